using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RTexture = Raylib_cs.Texture2D;
using Image = Creamery.Platform.Image;
using Texture2D = Creamery.Platform.Texture2D;

namespace Creamery.Desktop;

/// <summary>
/// Draws the UI of a world over the 3-D picture: every shown root canvas in order (world-space labels projected
/// and facing the camera, then screen-space canvases by sorting order), then the joystick. Geometry is built in
/// each element's local units and sent through its screen matrix, so rotation, scale, the pressed look and
/// world-space distance scaling all come out of one path. Sprites are uploaded once per texture version.
/// Call <see cref="Load"/> after the window opens and <see cref="Draw"/> between BeginDrawing and EndDrawing,
/// outside 3-D mode.
/// </summary>
public static class UiDrawer
{
    // two atlas sizes: small text samples the small one, so it stays crisp without mipmaps
    private static readonly int[] AtlasSizes = { 32, 96 };

    private static RFont[] _regular = Array.Empty<RFont>();
    private static RFont[] _bold = Array.Empty<RFont>();
    private static bool _ownFonts;
    private static bool _loaded;
    private static TextMarkup.Measure? _previousMeasure;
    private static readonly Dictionary<Texture2D, (RTexture tex, int version, int used)> Textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>A texture not drawn for this many frames is unloaded (and forgotten, so its pixels can go too).</summary>
    private const int UnusedFrames = 600;
    private static readonly List<Texture2D> Unused = new();
    private static int _frame;
    private static readonly List<Vector2> Poly = new(64);
    private static readonly List<Vector2> PolyB = new(64);
    private static int _height;
    private static bool _scissor;
    private static Rect _scissorRect;

    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var cps = Codepoints();
        // a font of this machine (fontconfig, or the usual font folders); the search warns once if there is none
        if (FontSearch.FindForThisMachine(Console.Error) is { } found)
        {
            _ownFonts = true;
            _regular = LoadSizes(found.regular, cps);
            _bold = found.bold is not null ? LoadSizes(found.bold, cps) : _regular;
        }
        else _regular = _bold = new[] { RL.GetFontDefault() };
        _previousMeasure = Text.measure;
        Text.measure = Measure;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        foreach (var (tex, _, _) in Textures.Values) RL.UnloadTexture(tex);
        Textures.Clear();
        if (_ownFonts)
        {
            foreach (var f in _regular) RL.UnloadFont(f);
            if (!ReferenceEquals(_bold, _regular)) foreach (var f in _bold) RL.UnloadFont(f);
        }
        _regular = _bold = Array.Empty<RFont>();
        GlyphIndex.Clear(); // texture ids come back for other fonts
        if (_previousMeasure is not null) Text.measure = _previousMeasure;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.Add(0x20AC);
        return list.ToArray();
    }

    private static RFont[] LoadSizes(string path, int[] cps)
    {
        var fonts = new RFont[AtlasSizes.Length];
        for (int i = 0; i < fonts.Length; i++)
        {
            fonts[i] = RL.LoadFontEx(path, AtlasSizes[i], cps, cps.Length);
            RL.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        return fonts;
    }

    private static RFont FontFor(bool bold, float pixelSize)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < set.Length; i++)
            if (i < AtlasSizes.Length && AtlasSizes[i] >= pixelSize * 1.1f) return set[i];
        return set[^1];
    }

    private static Vector2 Measure(string s, float size, bool bold)
    {
        if (_regular.Length == 0) return new Vector2(s.Length * size * 0.55f, size);
        var v = RL.MeasureTextEx(FontFor(bold, size), s, size, 0);
        return new Vector2(v.X, size);
    }

    // ---- frame ----

    public static void Draw(World world, int width, int height)
    {
        if (!_loaded) Load();
        var rec = Recording;
        Recording = null;
        if (rec is not null) rec.Start();
        _height = height;
        var ui = world.Ui;
        if (!ReferenceEquals(_prepared, ui)) Prepare(world);
        _prepared = null;
        Rlgl.DisableBackfaceCulling();
        var items = ui.DrawList;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            SetClip(it.clipped, it.clip);
            switch (it.graphic)
            {
                case Image img: DrawImage(img, it); break;
                case Text txt: DrawText(txt, it); break;
            }
        }
        SetClip(false, default);
        DrawJoystick(ui.joystick);
        _recording?.Take(false, default);
        long h0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        LastHandOverMs = (System.Diagnostics.Stopwatch.GetTimestamp() - h0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Rlgl.EnableBackfaceCulling();
        if (rec is not null) rec.Stop();
        if ((++_frame & 255) == 0) ForgetUnused();
    }

    private static UiSystem? _prepared;

    /// <summary>Milliseconds the last <see cref="Draw"/> spent handing its last batch to GL (the driver's vertex work runs there).</summary>
    public static double LastHandOverMs { get; private set; }

    /// <summary>
    /// Lays the world's interface out and builds its draw list ahead of <see cref="Draw"/>, which then only makes the
    /// vertices: the window calls it while the driver's threads still rasterise the 3-D picture.
    /// </summary>
    public static void Prepare(World world)
    {
        var ui = world.Ui;
        ui.UpdateLayout();
        ui.BuildDrawList();
        _prepared = ui;
    }

    /// <summary>
    /// Unloads the textures nothing has drawn for a while: pictures replaced by newer ones (the designer makes two
    /// large ones a day) would otherwise stay on the card, and their pixels in memory, for the whole session.
    /// </summary>
    private static void ForgetUnused()
    {
        Unused.Clear();
        foreach (var (t, e) in Textures)
            if (_frame - e.used > UnusedFrames) Unused.Add(t);
        foreach (var t in Unused)
        {
            RL.UnloadTexture(Textures[t].tex);
            Textures.Remove(t);
        }
        Unused.Clear();
    }

    private static void SetClip(bool on, Rect r)
    {
        if (on == _scissor && (!on || r == _scissorRect)) return;
        _recording?.Take(_scissor, ScissorBox(_scissorRect));
        if (_scissor) RL.EndScissorMode();
        _scissor = on;
        _scissorRect = r;
        if (on)
        {
            var b = ScissorBox(r);
            RL.BeginScissorMode(b.x, b.y, b.w, b.h);
        }
    }

    private static (int x, int y, int w, int h) ScissorBox(Rect r) =>
        ((int)MathF.Floor(r.x), (int)MathF.Floor(_height - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

    /// <summary>When set, the next <see cref="Draw"/> copies every batch it hands to GL into it (then it is cleared).</summary>
    internal static UiDrawRecord? Recording;
    private static UiDrawRecord? _recording;

    /// <summary>
    /// The interface's draws of one frame as GL receives them: each batch between two scissor changes, with its draw
    /// calls (mode, texture) and their vertices, for the render benchmark to hand to GL again the same way.
    /// </summary>
    internal sealed unsafe class UiDrawRecord : IDisposable
    {
        public readonly record struct Call(DrawMode Mode, uint Texture, Vector3[] Positions, Vector2[] TexCoords, RColor[] Colors);
        public readonly record struct Segment(bool Clipped, (int x, int y, int w, int h) Box, Call[] Calls);

        public readonly List<Segment> Segments = new();
        // rlgl keeps the pointer while the batch is active: it lives outside the managed heap
        private RenderBatch* _batch;

        public int Vertices => Segments.Sum(s => s.Calls.Sum(c => c.Positions.Length));

        internal void Start()
        {
            Segments.Clear();
            // a batch of the default size of our own, so its memory can be read before each hand-over
            if (_batch == null)
            {
                _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
                *_batch = Rlgl.LoadRenderBatch(1, 8192);
            }
            Rlgl.SetRenderBatchActive(_batch);
            _recording = this;
        }

        internal void Stop()
        {
            _recording = null;
            Rlgl.SetRenderBatchActive(null);
        }

        /// <summary>Copies what the batch holds now (it is about to be handed to GL under this scissor state).</summary>
        internal void Take(bool clipped, (int x, int y, int w, int h) box)
        {
            var vb = _batch->VertexBuffer;
            var calls = new List<Call>();
            int offset = 0;
            for (int i = 0; i < _batch->DrawCounter; i++)
            {
                var d = _batch->Draws[i];
                if (d.VertexCount > 0)
                {
                    var pos = new Vector3[d.VertexCount];
                    var uv = new Vector2[d.VertexCount];
                    var col = new RColor[d.VertexCount];
                    for (int v = 0; v < d.VertexCount; v++)
                    {
                        int k = offset + v;
                        pos[v] = new Vector3(vb->Vertices[k * 3], vb->Vertices[k * 3 + 1], vb->Vertices[k * 3 + 2]);
                        uv[v] = new Vector2(vb->TexCoords[k * 2], vb->TexCoords[k * 2 + 1]);
                        col[v] = new RColor(vb->Colors[k * 4], vb->Colors[k * 4 + 1], vb->Colors[k * 4 + 2], vb->Colors[k * 4 + 3]);
                    }
                    calls.Add(new Call(d.Mode, d.TextureId, pos, uv, col));
                }
                offset += d.VertexCount + d.VertexAlignment;
            }
            if (calls.Count > 0) Segments.Add(new Segment(clipped, box, calls.ToArray()));
        }

        /// <summary>Hands the recorded batches to GL again through the same immediate-mode calls, scissor by scissor.</summary>
        public void Replay()
        {
            Rlgl.DisableBackfaceCulling();
            foreach (var seg in Segments)
            {
                if (seg.Clipped) RL.BeginScissorMode(seg.Box.x, seg.Box.y, seg.Box.w, seg.Box.h);
                foreach (var c in seg.Calls)
                {
                    Rlgl.CheckRenderBatchLimit(c.Positions.Length);
                    Rlgl.SetTexture(c.Texture);
                    Rlgl.Begin(c.Mode);
                    for (int v = 0; v < c.Positions.Length; v++)
                    {
                        var col = c.Colors[v];
                        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                        Rlgl.TexCoord2f(c.TexCoords[v].X, c.TexCoords[v].Y);
                        Rlgl.Vertex3f(c.Positions[v].X, c.Positions[v].Y, c.Positions[v].Z);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
                if (seg.Clipped) RL.EndScissorMode();
                else Rlgl.DrawRenderBatchActive();
            }
            Rlgl.EnableBackfaceCulling();
        }

        public void Dispose()
        {
            if (_batch == null) return;
            Rlgl.UnloadRenderBatch(*_batch);
            System.Runtime.InteropServices.NativeMemory.Free(_batch);
            _batch = null;
        }
    }

    private static Vector2 ToScreen(Vector2 local, in Matrix3x2 m)
    {
        var p = Vector2.Transform(local, m);
        return new Vector2(p.X, _height - p.Y);
    }

    private static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

    private static RColor ToRay(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));

    // ---- images ----

    private static void DrawImage(Image img, in UiDrawItem it)
    {
        var r = it.rect;
        if (r.width <= 0 || r.height <= 0) return;
        if (img.preserveAspect && img.sprite is { } sp && sp.width > 0 && sp.height > 0)
        {
            float ar = sp.width / sp.height;
            if (r.width / r.height > ar) { float w = r.height * ar; r = new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height); }
            else { float h = r.width / ar; r = new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h); }
        }
        var shadow = img.GetComponent<Shadow>();
        if (shadow is not null && shadow.enabled)
        {
            var sc = shadow.effectColor;
            sc.a *= it.groupAlpha * (shadow.useGraphicAlpha ? img.color.a : 1f);
            var m = Matrix3x2.CreateTranslation(shadow.effectDistance) * it.toScreen;
            ImageShape(img, r, m, sc);
        }
        ImageShape(img, r, it.toScreen, it.color);
    }

    private static void ImageShape(Image img, Rect r, in Matrix3x2 m, Color color)
    {
        if (color.a <= 0.001f) return;
        var sprite = img.sprite;
        uint tex = sprite is null ? Rlgl.GetTextureIdDefault() : TextureOf(sprite.texture).Id;
        if (img.type == ImageType.Sliced && sprite is not null && img.sliceBorder != Vector4.Zero)
        {
            DrawSliced(img, sprite, r, m, color, tex);
            return;
        }
        Poly.Clear();
        bool radial = img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360;
        if (radial) { RadialFan(r, img); }
        else
        {
            float rad = MathF.Min(img.cornerRadius, MathF.Min(r.width, r.height) * 0.5f);
            if (rad > 0.01f) RoundedRect(r, rad, ScaleOf(m));
            else { Poly.Add(r.min); Poly.Add(new Vector2(r.xMax, r.yMin)); Poly.Add(r.max); Poly.Add(new Vector2(r.xMin, r.yMax)); }
            if (img.type == ImageType.Filled && img.fillAmount < 1f)
            {
                if (img.fillAmount <= 0f) return;
                int axis = img.fillMethod == FillMethod.Horizontal ? 0 : 1;
                bool fromMax = img.fillOrigin == 1;
                float lo = axis == 0 ? r.xMin : r.yMin, size = axis == 0 ? r.width : r.height;
                float cut = fromMax ? lo + size * (1 - img.fillAmount) : lo + size * img.fillAmount;
                ClipHalfPlane(axis, cut, keepBelow: !fromMax);
            }
        }
        if (Poly.Count < 3) return;
        FanFromCentre(radial, r, m, color, tex, sprite);
    }

    private static void FanFromCentre(bool firstIsCentre, Rect r, in Matrix3x2 m, Color color, uint tex, Sprite? sprite)
    {
        var c = ToRay(color);
        Vector2 centre = firstIsCentre ? Poly[0] : Centroid();
        int start = firstIsCentre ? 1 : 0;
        int n = Poly.Count;
        Rlgl.CheckRenderBatchLimit(4 * n);
        // rlgl keeps a texture only on quad draws, so each triangle goes out as a quad with its last corner twice
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        int last = firstIsCentre ? n - 1 : n;
        for (int i = start; i < last; i++)
        {
            var a = Poly[i];
            var b = Poly[firstIsCentre ? i + 1 : (i + 1) % n];
            Vertex(centre, r, m, sprite);
            Vertex(a, r, m, sprite);
            Vertex(b, r, m, sprite);
            Vertex(b, r, m, sprite);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Centroid()
    {
        var s = Vector2.Zero;
        for (int i = 0; i < Poly.Count; i++) s += Poly[i];
        return s / Poly.Count;
    }

    private static void Vertex(Vector2 local, Rect r, in Matrix3x2 m, Sprite? sprite)
    {
        if (sprite is not null)
        {
            float fx = (local.X - r.x) / r.width, fy = (local.Y - r.y) / r.height;
            var t = sprite.texture;
            // texture rows run bottom-up, as uploaded, so v needs no flip
            Rlgl.TexCoord2f((sprite.x + fx * sprite.width) / t.width, (sprite.y + fy * sprite.height) / t.height);
        }
        else Rlgl.TexCoord2f(0, 0);
        var p = ToScreen(local, m);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void RoundedRect(Rect r, float rad, float pxScale)
    {
        int seg = Math.Clamp((int)(rad * pxScale / 3f), 3, 16);
        AddArc(new Vector2(r.xMin + rad, r.yMin + rad), rad, 180, 270, seg);
        AddArc(new Vector2(r.xMax - rad, r.yMin + rad), rad, 270, 360, seg);
        AddArc(new Vector2(r.xMax - rad, r.yMax - rad), rad, 0, 90, seg);
        AddArc(new Vector2(r.xMin + rad, r.yMax - rad), rad, 90, 180, seg);
    }

    private static void AddArc(Vector2 c, float rad, float a0, float a1, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (a0 + (a1 - a0) * i / seg) * Mathf.Deg2Rad;
            Poly.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
        }
    }

    /// <summary>Keeps the part of the convex polygon on one side of an axis line.</summary>
    private static void ClipHalfPlane(int axis, float cut, bool keepBelow)
    {
        PolyB.Clear();
        int n = Poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = Poly[i];
            var b = Poly[(i + 1) % n];
            float da = (axis == 0 ? a.X : a.Y) - cut, db = (axis == 0 ? b.X : b.Y) - cut;
            if (!keepBelow) { da = -da; db = -db; }
            bool ina = da <= 0, inb = db <= 0;
            if (ina) PolyB.Add(a);
            if (ina != inb)
            {
                float t = da / (da - db);
                PolyB.Add(a + (b - a) * t);
            }
        }
        Poly.Clear();
        Poly.AddRange(PolyB);
    }

    /// <summary>Centre, then the rectangle's outline from the start angle through the swept corners to the end.</summary>
    private static void RadialFan(Rect r, Image img)
    {
        float fill = img.fillAmount;
        if (fill <= 0f) return;
        var c = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float start = img.fillOrigin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => 270f };
        float sweep = 360f * fill * (img.fillClockwise ? -1f : 1f);
        Poly.Add(c);
        Poly.Add(c + Edge(start, hw, hh));
        // corners sit at these angles; walk them in sweep order
        float cornerA = MathF.Atan2(hh, hw) * Mathf.Rad2Deg;
        Span<float> corners = stackalloc float[] { cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA };
        float dir = MathF.Sign(sweep), total = MathF.Abs(sweep);
        Span<float> offs = stackalloc float[8];
        int k = 0;
        for (int turn = 0; turn < 2; turn++)
            foreach (var ca in corners)
            {
                float d = dir > 0 ? Mathf.Repeat(ca - start, 360f) : Mathf.Repeat(start - ca, 360f);
                d += turn * 360f;
                if (d > 0.001f && d < total - 0.001f && k < offs.Length) offs[k++] = d;
            }
        var sorted = offs[..k];
        sorted.Sort();
        foreach (var d in sorted) Poly.Add(c + Edge(start + dir * d, hw, hh));
        Poly.Add(c + Edge(start + sweep, hw, hh));
    }

    private static Vector2 Edge(float deg, float hw, float hh)
    {
        float a = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    private static void DrawSliced(Image img, Sprite sprite, Rect r, in Matrix3x2 m, Color color, uint tex)
    {
        var b = img.sliceBorder; // left, bottom, right, top in sprite pixels (one canvas unit each)
        float l = MathF.Min(b.X, r.width * 0.5f), rr = MathF.Min(b.Z, r.width * 0.5f);
        float bo = MathF.Min(b.Y, r.height * 0.5f), to = MathF.Min(b.W, r.height * 0.5f);
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - to, r.yMax };
        Span<float> us = stackalloc float[] { sprite.x, sprite.x + b.X, sprite.x + sprite.width - b.Z, sprite.x + sprite.width };
        Span<float> vs = stackalloc float[] { sprite.y, sprite.y + b.Y, sprite.y + sprite.height - b.W, sprite.y + sprite.height };
        var c = ToRay(color);
        var t = sprite.texture;
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
            SlicedVertex(xs[i], ys[j], us[i], vs[j], t, m);
            SlicedVertex(xs[i + 1], ys[j], us[i + 1], vs[j], t, m);
            SlicedVertex(xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1], t, m);
            SlicedVertex(xs[i], ys[j + 1], us[i], vs[j + 1], t, m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SlicedVertex(float x, float y, float u, float v, Texture2D t, in Matrix3x2 m)
    {
        Rlgl.TexCoord2f(u / t.width, v / t.height);
        var p = ToScreen(new Vector2(x, y), m);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RTexture TextureOf(Texture2D t)
    {
        if (GpuPictures.TryGet(t, out var picture)) return picture;
        if (Textures.TryGetValue(t, out var e) && e.version == t.version)
        {
            if (e.used != _frame) Textures[t] = (e.tex, e.version, _frame);
            return e.tex;
        }
        if (e.tex.Id != 0) RL.UnloadTexture(e.tex);
        RTexture tex;
        unsafe
        {
            fixed (byte* p = t.pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        Textures[t] = (tex, t.version, _frame);
        return tex;
    }

    // ---- text ----

    private static void DrawText(Text txt, in UiDrawItem it)
    {
        var runs = txt.runs;
        if (runs.Count == 0) return;
        var r = it.rect;
        float size = txt.EffectiveFontSize(r);
        var shadow = txt.GetComponent<Shadow>();
        if (shadow is not null && shadow.enabled)
        {
            var sc = shadow.effectColor;
            sc.a *= it.groupAlpha * (shadow.useGraphicAlpha ? txt.color.a : 1f);
            TextPass(txt, r, size, Matrix3x2.CreateTranslation(shadow.effectDistance) * it.toScreen, sc, true, 0);
        }
        if (txt.outlineWidth > 0)
        {
            var oc = txt.outlineColor;
            oc.a *= it.color.a;
            TextPass(txt, r, size, it.toScreen, oc, true, txt.outlineWidth);
        }
        TextPass(txt, r, size, it.toScreen, it.color, false, 0);
    }

    /// <summary>
    /// Lays the runs out line by line in local units and draws them; <paramref name="flat"/> draws every run and icon
    /// in one colour (shadows, outlines), and a positive <paramref name="outline"/> repeats the pass around each point.
    /// </summary>
    private static void TextPass(Text txt, Rect r, float size, in Matrix3x2 m, Color baseColor, bool flat, float outline)
    {
        float scale = ScaleOf(m);
        float px = size * scale;
        if (px < 1f) return;
        float rotation = -MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        bool axisAligned = MathF.Abs(rotation) < 0.01f;
        float lineH = size * txt.lineSpacing;
        var placed = txt.GetLayout(size, r.width, out var lineWidths);
        float total = lineWidths.Count * lineH;
        float ay = txt.alignment.AlignY(), ax = txt.alignment.AlignX();
        float top = r.yMax - (r.height - total) * (1 - ay);
        int passes = outline > 0 ? 8 : 1;
        for (int i = 0; i < placed.Count; i++)
        {
            var run = placed[i];
            float lineLeft = r.x + (r.width - lineWidths[Math.Min(run.line, lineWidths.Count - 1)]) * ax;
            float x = lineLeft + run.x;
            float glyphTop = top - run.line * lineH - (lineH - size) * 0.5f;
            if (run.kind == TextRunKind.Sprite)
            {
                var centre = new Vector2(x + run.width * 0.5f, glyphTop - size * 0.52f);
                for (int p = 0; p < passes; p++)
                {
                    var off = outline > 0 ? OutlineOffset(p) * outline : Vector2.Zero;
                    DrawCoin(ToScreen(centre + off, m), size * 0.44f * scale, baseColor, flat, baseColor.a);
                }
                continue;
            }
            var font = FontFor(txt.bold || run.bold, px);
            var col = flat ? baseColor : run.hasColor ? run.color.WithAlpha(run.color.a * baseColor.a) : baseColor;
            var rc = ToRay(col);
            for (int p = 0; p < passes; p++)
            {
                var off = outline > 0 ? OutlineOffset(p) * outline : Vector2.Zero;
                var pos = ToScreen(new Vector2(x, glyphTop) + off, m);
                if (axisAligned) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                if (rotation == 0f) DrawGlyphs(font, run.text, pos, px, rc);
                else RL.DrawTextPro(font, run.text, pos, Vector2.Zero, rotation, px, 0, rc);
            }
        }
    }

    /// <summary>Glyph indices of each font by code point (-1: not looked up yet), so a glyph is found without a search.</summary>
    private static readonly Dictionary<uint, int[]> GlyphIndex = new();

    /// <summary>
    /// An unrotated run, glyph by glyph as raylib's text drawing lays it (the same quads, texture coordinates and
    /// order), without its per-call text conversion and glyph search, in one quad batch.
    /// </summary>
    private static unsafe void DrawGlyphs(RFont font, string text, Vector2 pos, float fontSize, RColor tint)
    {
        if (text.Contains('\n') || font.Texture.Id == 0) { RL.DrawTextPro(font, text, pos, Vector2.Zero, 0f, fontSize, 0, tint); return; }
        if (!GlyphIndex.TryGetValue(font.Texture.Id, out var table))
        {
            table = new int[0x20AD];
            Array.Fill(table, -1);
            GlyphIndex[font.Texture.Id] = table;
        }
        float scale = fontSize / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float offsetX = 0f;
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            else if (char.IsSurrogate(text[i])) cp = 0xFFFD;
            int index;
            if (cp < table.Length)
            {
                index = table[cp];
                if (index < 0) index = table[cp] = RL.GetGlyphIndex(font, cp);
            }
            else index = RL.GetGlyphIndex(font, cp);
            var g = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                // in the run's own frame first, then moved to its place: the same roundings as raylib's
                float x = offsetX + g.OffsetX * scale - pad * scale;
                float y = g.OffsetY * scale - pad * scale;
                float w = (rec.Width + 2f * pad) * scale, h = (rec.Height + 2f * pad) * scale;
                float x0 = x + pos.X, x1 = (x + w) + pos.X, y0 = y + pos.Y, y1 = (y + h) + pos.Y;
                float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2f * pad, sh = rec.Height + 2f * pad;
                Rlgl.TexCoord2f(sx / tw, sy / th);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(sx / tw, (sy + sh) / th);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f((sx + sw) / tw, (sy + sh) / th);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f((sx + sw) / tw, sy / th);
                Rlgl.Vertex2f(x1, y0);
            }
            offsetX += g.AdvanceX == 0 ? rec.Width * scale : g.AdvanceX * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 OutlineOffset(int i)
    {
        float a = i * MathF.PI / 4f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>The inline money icon: a round gold coin with a rim, a lighter face and a shine.</summary>
    private static void DrawCoin(Vector2 c, float radius, Color tint, bool flat, float alpha)
    {
        if (radius < 0.5f) return;
        if (flat)
        {
            RL.DrawCircleV(c, radius, ToRay(tint));
            return;
        }
        byte a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255);
        RL.DrawCircleV(c, radius, new RColor((byte)196, (byte)124, (byte)16, a));
        RL.DrawCircleV(c, radius * 0.86f, new RColor((byte)255, (byte)196, (byte)40, a));
        RL.DrawCircleV(c, radius * 0.62f, new RColor((byte)240, (byte)170, (byte)28, a));
        RL.DrawCircleV(c + new Vector2(-radius * 0.28f, -radius * 0.30f), radius * 0.20f, new RColor((byte)255, (byte)240, (byte)170, a));
    }

    // ---- joystick ----

    private static void DrawJoystick(Joystick? j)
    {
        if (j is null || !j.shouldDraw) return;
        float r = j.radiusPixels;
        var ring = new Vector2(j.ringPosition.X, _height - j.ringPosition.Y);
        var knob = new Vector2(j.knobPosition.X, _height - j.knobPosition.Y);
        RL.DrawCircleV(ring, r, new RColor((byte)0, (byte)0, (byte)0, (byte)40));
        RL.DrawRing(ring, r - MathF.Max(2f, r * 0.06f), r, 0, 360, 64, new RColor((byte)255, (byte)255, (byte)255, (byte)170));
        RL.DrawCircleV(knob, r * 0.42f, new RColor((byte)0, (byte)0, (byte)0, (byte)50));
        RL.DrawCircleV(knob, r * 0.38f, new RColor((byte)255, (byte)255, (byte)255, (byte)220));
    }
}
