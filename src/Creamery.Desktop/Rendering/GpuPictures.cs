using Raylib_cs;
using PTexture2D = Creamery.Platform.Texture2D;
using RTexture2D = Raylib_cs.Texture2D;

namespace Creamery.Desktop;

/// <summary>
/// Pictures rendered off-screen stay on the card: each platform texture a picture is rendered into keeps its render
/// target, drawn over by its next picture, and the interface samples that target directly. Its pixels are read
/// back only when something asks for them (a 3-D material, an export), so a 1024² picture costs no 4 MB array of
/// managed pixels and no read-back and upload again. Writing the texture's pixels and applying them afterwards
/// replaces the picture by those pixels. Rendering runs on one thread.
/// </summary>
internal static unsafe class GpuPictures
{
    private sealed class Entry
    {
        public readonly WeakReference<PTexture2D> owner;
        public RenderTexture2D target;
        /// <summary>The texture's version when the target was last drawn, and when its pixels were last read back.</summary>
        public int drawnVersion = int.MinValue, pixelsVersion = int.MinValue;
        public Entry(PTexture2D t) => owner = new WeakReference<PTexture2D>(t);
    }

    private static readonly List<Entry> Entries = new();

    private static Entry? Find(PTexture2D t)
    {
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].owner.TryGetTarget(out var o) && ReferenceEquals(o, t)) return Entries[i];
        return null;
    }

    /// <summary>The render target for <paramref name="t"/>'s next picture, made at its size on first use.</summary>
    public static RenderTexture2D TargetFor(PTexture2D t)
    {
        var e = Find(t);
        if (e is not null && (e.target.Texture.Width != t.width || e.target.Texture.Height != t.height))
        {
            Raylib.UnloadRenderTexture(e.target);
            Entries.Remove(e);
            e = null;
        }
        if (e is null)
        {
            ForgetDead();
            e = new Entry(t) { target = Raylib.LoadRenderTexture(t.width, t.height) };
            // sampled as an uploaded picture is
            Raylib.SetTextureFilter(e.target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.target.Texture, TextureWrap.Clamp);
            Entries.Add(e);
        }
        return e.target;
    }

    /// <summary>Within the target's texture mode, after the scene: every pixel's alpha to one (the picture is opaque).</summary>
    public static void MakeOpaque(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(false, false, false, true);
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Notes that <paramref name="t"/>'s target holds its picture as of its current version.</summary>
    public static void Drawn(PTexture2D t)
    {
        var e = Find(t);
        if (e is not null) e.drawnVersion = t.version;
    }

    /// <summary>The card's picture of <paramref name="t"/>, while it is the texture's current content.</summary>
    public static bool TryGet(PTexture2D t, out RTexture2D texture)
    {
        texture = default;
        if (Entries.Count == 0) return false;
        var e = Find(t);
        if (e is null || e.drawnVersion != t.version) return false;
        texture = e.target.Texture;
        return true;
    }

    /// <summary>Reads the card's picture into <paramref name="t"/>'s pixels when they are behind it (GL's rows come bottom first, as the texture keeps them).</summary>
    public static void SyncPixels(PTexture2D t)
    {
        var e = Find(t);
        if (e is null || e.drawnVersion != t.version || e.pixelsVersion == t.version) return;
        var img = Raylib.LoadImageFromTexture(e.target.Texture);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(img.Data, t.width * t.height * 4).CopyTo(t.pixels);
        Raylib.UnloadImage(img);
        e.pixelsVersion = t.version;
    }

    /// <summary>Frees the targets of pictures nothing holds any more.</summary>
    private static void ForgetDead()
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            if (Entries[i].owner.TryGetTarget(out _)) continue;
            Raylib.UnloadRenderTexture(Entries[i].target);
            Entries.RemoveAt(i);
        }
    }

    public static void Clear()
    {
        foreach (var e in Entries) Raylib.UnloadRenderTexture(e.target);
        Entries.Clear();
    }
}
