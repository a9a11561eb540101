using Raylib_cs;
using PTexture2D = Creamery.Platform.Texture2D;
using RTexture2D = Raylib_cs.Texture2D;

namespace Creamery.Desktop;

/// <summary>
/// Pictures rendered off-screen stay on the card: each platform texture a picture is rendered into keeps a texture
/// of its own there, which the interface draws. The picture is rendered into a render target, read back into native
/// memory and loaded into that texture (a plain texture: sampling the render target itself made the interface's
/// drawing several times slower under software GL). Its pixels reach the platform texture only when something asks
/// for them (a 3-D material, an export), so a 1024² picture costs no 4 MB array of managed pixels. Writing the
/// texture's pixels and applying them afterwards replaces the picture by those pixels. Rendering runs on one thread.
/// </summary>
internal static unsafe class GpuPictures
{
    private sealed class Entry
    {
        public readonly WeakReference<PTexture2D> owner;
        public RTexture2D texture;
        /// <summary>The platform texture's version when the picture was last loaded, and when its pixels were last read back.</summary>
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

    /// <summary>Within a render target's texture mode, after the scene: every pixel's alpha to one (the picture is opaque).</summary>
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

    /// <summary>
    /// Takes the picture in <paramref name="target"/> (GL's rows come bottom first, as the platform texture keeps
    /// them) as <paramref name="t"/>'s current content.
    /// </summary>
    public static void Take(PTexture2D t, RenderTexture2D target)
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var e = Find(t);
        if (e is not null && (e.texture.Width != t.width || e.texture.Height != t.height))
        {
            Raylib.UnloadTexture(e.texture);
            Entries.Remove(e);
            e = null;
        }
        if (e is null)
        {
            ForgetDead();
            e = new Entry(t) { texture = Raylib.LoadTextureFromImage(img) };
            // sampled as an uploaded picture is
            Raylib.SetTextureFilter(e.texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.texture, TextureWrap.Clamp);
            Entries.Add(e);
        }
        else Raylib.UpdateTexture(e.texture, img.Data);
        Raylib.UnloadImage(img);
        e.drawnVersion = t.version;
    }

    /// <summary>The card's picture of <paramref name="t"/>, while it is the texture's current content.</summary>
    public static bool TryGet(PTexture2D t, out RTexture2D texture)
    {
        texture = default;
        if (Entries.Count == 0) return false;
        var e = Find(t);
        if (e is null || e.drawnVersion != t.version) return false;
        texture = e.texture;
        return true;
    }

    /// <summary>Reads the card's picture into <paramref name="t"/>'s pixels when they are behind it.</summary>
    public static void SyncPixels(PTexture2D t)
    {
        var e = Find(t);
        if (e is null || e.drawnVersion != t.version || e.pixelsVersion == t.version) return;
        var img = Raylib.LoadImageFromTexture(e.texture);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(img.Data, t.width * t.height * 4).CopyTo(t.pixels);
        Raylib.UnloadImage(img);
        e.pixelsVersion = t.version;
    }

    /// <summary>Frees the textures of pictures nothing holds any more.</summary>
    private static void ForgetDead()
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            if (Entries[i].owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(Entries[i].texture);
            Entries.RemoveAt(i);
        }
    }

    public static void Clear()
    {
        foreach (var e in Entries) Raylib.UnloadTexture(e.texture);
        Entries.Clear();
    }
}
