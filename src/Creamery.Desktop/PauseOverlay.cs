/*
 * Paints the menu and decides its clicks in one pass: Draw works out the button rectangles from
 * the window size on each call, paints them, then tests the pending events against those same
 * rectangles. The button under the last press is remembered between calls, so press and release
 * may arrive in different frames. Draw reads IsOpen but does not change it; closing the menu is
 * left to whoever acts on the returned choice.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Creamery.Desktop;

/// <summary>
/// The small Escape menu: a dimmed screen with Resume and Quit. Its buttons read the pointer's queued presses and
/// releases, so a click shorter than a frame still counts.
/// </summary>
internal sealed class PauseOverlay
{
    public enum Choice { None, Resume, Quit }

    public bool IsOpen;
    private Choice _pressed;

    /// <summary>Draws the overlay and reports a click (press and release on the same button) among <paramref name="pending"/>.</summary>
    public Choice Draw(int width, int height, ReadOnlySpan<InputEvent> pending)
    {
        // Forgetting the press here keeps one made before closing from pairing with a release
        // after reopening.
        if (!IsOpen) { _pressed = Choice.None; return Choice.None; }
        Raylib.DrawRectangle(0, 0, width, height, new RColor(60, 40, 50, 120));
        // The tighter side sets the scale, never below 1: 1080 by 1920 gives 2 and a 600 by 460
        // panel, 540 by 1920 gives 1.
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
        Button(resume, "Resume", new RColor(160, 222, 198, 255), s);
        Button(quit, "Quit", new RColor(255, 184, 170, 255), s);
        var choice = Choice.None;
        foreach (var e in pending)
        {
            if (e.kind is not (InputEventKind.PointerPress or InputEventKind.PointerRelease)) continue;
            var p = new System.Numerics.Vector2(e.x, height - e.y); // events count from the bottom
            var hit = Raylib.CheckCollisionPointRec(p, resume) ? Choice.Resume : Raylib.CheckCollisionPointRec(p, quit) ? Choice.Quit : Choice.None;
            if (e.kind == InputEventKind.PointerPress) _pressed = hit;
            else
            {
                // Pressing on Resume and releasing on Quit chooses nothing. If several clicks
                // complete in one batch, the last one wins.
                if (hit != Choice.None && hit == _pressed) choice = hit;
                _pressed = Choice.None;
            }
        }
        return choice;
    }

    private static void Button(Rectangle r, string label, RColor fill, float s)
    {
        var mouse = Raylib.GetMousePosition();
        bool over = Raylib.CheckCollisionPointRec(mouse, r);
        // The cap comes before the cast because 255 + 20 = 275 would wrap to 19 as a byte and
        // darken the button.
        var c = over ? new RColor((byte)Math.Min(255, fill.R + 20), (byte)Math.Min(255, fill.G + 20), (byte)Math.Min(255, fill.B + 20), fill.A) : fill;
        Raylib.DrawRectangleRounded(r, 0.4f, 8, c);
        int size = (int)(30 * s);
        int tw = Raylib.MeasureText(label, size);
        Raylib.DrawText(label, (int)(r.X + (r.Width - tw) / 2f), (int)(r.Y + (r.Height - size) / 2f), size, new RColor(80, 60, 70, 255));
    }
}
