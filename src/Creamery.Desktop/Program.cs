namespace Creamery.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var world = new World();
        world.RunFor(1f);
        return 0;
    }
}
