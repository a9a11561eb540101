namespace Creamery.Game;

/// <summary>
/// The window's size and position remembered between launches under "Window_*" keys (full screen is the
/// "Settings_Fullscreen" setting). A stored placement is checked against the monitor before it is used: a damaged
/// or out-of-range value falls back to the default size, and a window that would open off the monitor is moved back.
/// </summary>
public static class WindowPlacement
{
    public const string WidthKey = "Window_Width";
    public const string HeightKey = "Window_Height";
    public const string XKey = "Window_X";
    public const string YKey = "Window_Y";

    public const int MinSize = 320;
    /// <summary>At least this much of the window stays on the monitor, so its title bar can still be grabbed.</summary>
    public const int KeepVisible = 120;

    public readonly record struct Placement(int width, int height, int? x, int? y);

    /// <summary>
    /// The placement to open with: the stored one on a monitor of <paramref name="monitorWidth"/> by
    /// <paramref name="monitorHeight"/> pixels (0 when unknown), else <paramref name="defaultWidth"/> by
    /// <paramref name="defaultHeight"/> with no position.
    /// </summary>
    public static Placement Restore(PreferenceStore s, int defaultWidth, int defaultHeight, int monitorWidth, int monitorHeight)
    {
        int w = s.GetInt(WidthKey, 0), h = s.GetInt(HeightKey, 0);
        int maxW = monitorWidth > 0 ? monitorWidth : 8192, maxH = monitorHeight > 0 ? monitorHeight : 8192;
        if (w < MinSize || h < MinSize || w > 8192 || h > 8192) return new Placement(defaultWidth, defaultHeight, null, null);
        w = Math.Min(w, maxW);
        h = Math.Min(h, maxH);
        if (!s.HasKey(XKey) || !s.HasKey(YKey)) return new Placement(w, h, null, null);
        int x = s.GetInt(XKey), y = s.GetInt(YKey);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            x = Math.Clamp(x, KeepVisible - w, monitorWidth - KeepVisible);
            y = Math.Clamp(y, 0, monitorHeight - KeepVisible);
        }
        return new Placement(w, h, x, y);
    }

    /// <summary>Stores a windowed placement (a full-screen window's size is the monitor's and is not kept).</summary>
    public static void Remember(PreferenceStore s, int width, int height, int x, int y)
    {
        if (width < MinSize || height < MinSize) return;
        s.SetInt(WidthKey, width);
        s.SetInt(HeightKey, height);
        s.SetInt(XKey, x);
        s.SetInt(YKey, y);
    }
}
