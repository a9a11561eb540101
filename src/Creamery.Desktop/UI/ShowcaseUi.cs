namespace Creamery.Desktop;

/// <summary>The interface of the showcase scene.</summary>
public static class ShowcaseUi
{
    public static void Build(World world) { }
}
