namespace Creamery.Platform;

/// <summary>Screen size of the current world in pixels (the desktop window, or 1080×1920 headless).</summary>
public static class Screen
{
    public static int width => World.Current.Input.screenWidth;
    public static int height => World.Current.Input.screenHeight;
}
