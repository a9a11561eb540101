using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Creamery.Desktop;

/// <summary>The small Escape menu: a dimmed screen with Resume and Quit.</summary>
internal sealed class PauseOverlay
{
    public enum Choice { None, Resume, Quit }

    public bool IsOpen;

    /// <summary>Draws the overlay and reports a click on one of its buttons.</summary>
    public Choice Draw(int width, int height)
    {
        if (!IsOpen) return Choice.None;
        Raylib.DrawRectangle(0, 0, width, height, new RColor(60, 40, 50, 120));
        float s = MathF.Max(1f, MathF.Min(width / 540f, height / 960f));
        int pw = (int)(300 * s), ph = (int)(230 * s);
        var panel = new Rectangle((width - pw) / 2f, (height - ph) / 2f, pw, ph);
        Raylib.DrawRectangleRounded(panel, 0.15f, 8, new RColor(255, 246, 236, 245));
        int title = (int)(40 * s);
        string text = "Paused";
        int tw = Raylib.MeasureText(text, title);
        Raylib.DrawText(text, (int)(panel.X + (pw - tw) / 2f), (int)(panel.Y + 22 * s), title, new RColor(120, 80, 90, 255));
        var resume = new Rectangle(panel.X + 30 * s, panel.Y + 80 * s, pw - 60 * s, 52 * s);
        var quit = new Rectangle(panel.X + 30 * s, panel.Y + 148 * s, pw - 60 * s, 52 * s);
        var choice = Choice.None;
        if (Button(resume, "Resume", new RColor(160, 222, 198, 255), s)) choice = Choice.Resume;
        if (Button(quit, "Quit", new RColor(255, 184, 170, 255), s)) choice = Choice.Quit;
        return choice;
    }

    private static bool Button(Rectangle r, string label, RColor fill, float s)
    {
        var mouse = Raylib.GetMousePosition();
        bool over = Raylib.CheckCollisionPointRec(mouse, r);
        var c = over ? new RColor((byte)Math.Min(255, fill.R + 20), (byte)Math.Min(255, fill.G + 20), (byte)Math.Min(255, fill.B + 20), fill.A) : fill;
        Raylib.DrawRectangleRounded(r, 0.4f, 8, c);
        int size = (int)(30 * s);
        int tw = Raylib.MeasureText(label, size);
        Raylib.DrawText(label, (int)(r.X + (r.Width - tw) / 2f), (int)(r.Y + (r.Height - size) / 2f), size, new RColor(80, 60, 70, 255));
        return over && Raylib.IsMouseButtonPressed(MouseButton.Left);
    }
}
