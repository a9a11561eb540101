using Raylib_cs;
using PTexture2D = Creamery.Platform.Texture2D;
using RTexture2D = Raylib_cs.Texture2D;

namespace Creamery.Desktop;

/// <summary>
/// GPU copies of platform textures, uploaded on first use and again when the texture's version changes.
/// Platform textures store the bottom row first, raylib images the top row first, so rows are flipped here.
/// </summary>
public static unsafe class TextureCache
{
    private sealed class Entry { public RTexture2D texture; public int version; }

    private static readonly Dictionary<PTexture2D, Entry> Entries = new();

    public static RTexture2D Get(PTexture2D t)
    {
        if (Entries.TryGetValue(t, out var e) && e.version == t.version) return e.texture;
        if (e is not null) Raylib.UnloadTexture(e.texture);
        GpuPictures.SyncPixels(t);
        var img = Raylib.GenImageColor(t.width, t.height, new Raylib_cs.Color(0, 0, 0, 0));
        var dst = new Span<byte>(img.Data, t.width * t.height * 4);
        int row = t.width * 4;
        for (int y = 0; y < t.height; y++)
            t.pixels.AsSpan((t.height - 1 - y) * row, row).CopyTo(dst.Slice(y * row, row));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
        Entries[t] = new Entry { texture = tex, version = t.version };
        return tex;
    }

    /// <summary>Writes a platform texture as a PNG (the right way up).</summary>
    public static void Export(PTexture2D t, string path)
    {
        GpuPictures.SyncPixels(t);
        var img = Raylib.GenImageColor(t.width, t.height, new Raylib_cs.Color(0, 0, 0, 0));
        var dst = new Span<byte>(img.Data, t.width * t.height * 4);
        int row = t.width * 4;
        for (int y = 0; y < t.height; y++)
            t.pixels.AsSpan((t.height - 1 - y) * row, row).CopyTo(dst.Slice(y * row, row));
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    public static void Clear()
    {
        foreach (var e in Entries.Values) Raylib.UnloadTexture(e.texture);
        Entries.Clear();
    }
}
