namespace Creamery.Platform;

public sealed partial class UiSystem
{
    private readonly List<LabelKeepOut> _keepOuts = new();
    private readonly List<Rect> _taken = new();
    private readonly List<Rect> _keepOutRects = new();

    /// <summary>Gap in pixels between a moved label and what it was moved clear of.</summary>
    public const float LabelGap = 4f;
    /// <summary>A label is hidden rather than moved further than this many of its own heights.</summary>
    public const float MaxLabelShift = 2.5f;

    internal void Register(LabelKeepOut k) { if (!_keepOuts.Contains(k)) _keepOuts.Add(k); }
    internal void Unregister(LabelKeepOut k) => _keepOuts.Remove(k);

    /// <summary>
    /// Where a world label of <paramref name="bounds"/> (screen pixels) may be drawn: inside the screen, clear of
    /// <paramref name="obstacles"/>, moved only up or down (and sideways to stay on the screen); false when no
    /// such place lies within <see cref="MaxLabelShift"/> of its heights.
    /// </summary>
    public static bool FindLabelPlace(Rect bounds, float screenWidth, float screenHeight, List<Rect> obstacles, out Rect placed)
    {
        placed = OnScreen(bounds, screenWidth, screenHeight);
        float limit = MaxLabelShift * MathF.Max(bounds.height, 1f);
        // try the label where it is, then stepped above and below each obstacle it meets, nearest first
        Span<float> tries = stackalloc float[1 + 2 * Math.Min(obstacles.Count, 15)];
        int n = 0;
        tries[n++] = placed.y;
        for (int i = 0; i < obstacles.Count && n + 2 <= tries.Length; i++)
        {
            var o = obstacles[i];
            if (o.xMax <= placed.xMin || o.xMin >= placed.xMax) continue;
            tries[n++] = o.yMax + LabelGap;
            tries[n++] = o.yMin - LabelGap - placed.height;
        }
        var list = tries[..n];
        float bestShift = float.MaxValue;
        Rect best = default;
        for (int i = 0; i < list.Length; i++)
        {
            float y = list[i];
            if (y < 0 || y + placed.height > screenHeight) continue;
            float shift = MathF.Abs(y - bounds.y);
            if (shift >= bestShift || shift > limit) continue;
            var r = new Rect(placed.x, y, placed.width, placed.height);
            if (Overlaps(r, obstacles)) continue;
            bestShift = shift;
            best = r;
        }
        if (bestShift == float.MaxValue) return false;
        placed = best;
        return true;
    }

    private static Rect OnScreen(Rect r, float w, float h)
    {
        float x = r.width >= w ? (w - r.width) * 0.5f : Math.Clamp(r.x, 0, w - r.width);
        float y = r.height >= h ? (h - r.height) * 0.5f : Math.Clamp(r.y, 0, h - r.height);
        return new Rect(x, y, r.width, r.height);
    }

    private static bool Overlaps(Rect r, List<Rect> others)
    {
        foreach (var o in others)
            if (r.xMin < o.xMax && r.xMax > o.xMin && r.yMin < o.yMax && r.yMax > o.yMin) return true;
        return false;
    }

    /// <summary>
    /// Moves the world labels of this frame's draw list clear of the keep-outs and of each other, nearer labels
    /// first; a label with no room nearby is hidden for the frame. Labels wholly off the screen are left alone.
    /// </summary>
    private void PlaceWorldLabels()
    {
        _keepOutRects.Clear();
        for (int i = 0; i < _keepOuts.Count; i++)
        {
            var k = _keepOuts[i];
            if (k.destroyed || !k.isActiveAndEnabled) continue;
            if (k.ScreenRect(out var r)) _keepOutRects.Add(r);
        }
        float w = _world.Input.screenWidth, h = _world.Input.screenHeight;
        _taken.Clear();
        _taken.AddRange(_keepOutRects);
        // world roots are first in drawing order, far to near: walk them near to far
        for (int ri = _rootCount - 1; ri >= 0; ri--)
        {
            ref var e = ref _roots[ri];
            if (e.canvas.renderMode != RenderMode.WorldSpace || !e.canvas.keepClear) continue;
            if (!ContentBounds(e.first, e.end, out var b)) continue;
            if (b.xMax <= 0 || b.xMin >= w || b.yMax <= 0 || b.yMin >= h) continue;
            if (FindLabelPlace(b, w, h, _taken, out var placed))
            {
                Shift(e.first, e.end, placed.x - b.x, placed.y - b.y);
                _taken.Add(placed);
            }
            else Hide(e.first, e.end);
        }
    }

    /// <summary>The screen bounds of what a canvas draws: its visible images and non-empty texts.</summary>
    private bool ContentBounds(int first, int end, out Rect bounds)
    {
        bounds = default;
        bool any = false;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        for (int i = first; i < end; i++)
        {
            ref readonly var it = ref _items[i];
            if (it.color.a <= 0.01f) continue;
            if (it.graphic is Text t && string.IsNullOrEmpty(t.text)) continue;
            var r = UiMath.Bounds(it.rect, it.toScreen);
            if (r.width <= 0 || r.height <= 0) continue;
            if (!any) { x0 = r.xMin; y0 = r.yMin; x1 = r.xMax; y1 = r.yMax; any = true; }
            else { x0 = MathF.Min(x0, r.xMin); y0 = MathF.Min(y0, r.yMin); x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax); }
        }
        if (any) bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
        return any;
    }

    private void Shift(int first, int end, float dx, float dy)
    {
        if (dx == 0 && dy == 0) return;
        for (int i = first; i < end; i++)
        {
            _items[i].toScreen.M31 += dx;
            _items[i].toScreen.M32 += dy;
            if (_items[i].clipped) _items[i].clip = new Rect(_items[i].clip.x + dx, _items[i].clip.y + dy, _items[i].clip.width, _items[i].clip.height);
        }
    }

    private void Hide(int first, int end)
    {
        for (int i = first; i < end; i++)
        {
            _items[i].color.a = 0;
            _items[i].groupAlpha = 0;
            _items[i].hittable = false;
        }
    }
}
