namespace Creamery.Desktop;

/// <summary>Draws the world's user interface over the 3-D picture.</summary>
public static class UiDrawer
{
    public static void Load() { }
    public static void Draw(World world, int width, int height) { }
    public static void Unload() { }
}
