/*
 * Judges a picture file by its pixels and returns a process-style result: 1 for a missing,
 * unreadable or nearly blank picture, 0 otherwise, with the reason for a 1 on standard error.
 */
using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// Tells a real picture from a blank one using raylib's CPU image functions only (no window): counts the
/// distinct colours and the pixels that differ clearly from the most common colour.
/// </summary>
internal static unsafe class ImageCheck
{
    public static int Run(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"check-image: {path} does not exist"); return 1; }
        var img = Raylib.LoadImage(path);
        if (img.Width <= 0 || img.Height <= 0) { Console.Error.WriteLine($"check-image: {path} is not a readable image"); return 1; }
        // The span below reads each pixel as one uint, so any other format must first become four
        // bytes per pixel.
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int n = img.Width * img.Height;
        var px = new ReadOnlySpan<uint>(img.Data, n);
        var counts = new Dictionary<uint, int>();
        foreach (var p in px) counts[p] = counts.TryGetValue(p, out var c) ? c + 1 : 1;
        uint bg = 0; int bgCount = 0;
        foreach (var (k, v) in counts) if (v > bgCount) { bg = k; bgCount = v; }
        int differing = 0;
        foreach (var p in px)
        {
            // Red is the lowest byte of the pixel. Alpha is left out of this distance, though it
            // does separate colours in the counts. A pixel 8 away in each channel sums to 24 and
            // still counts as background; 25 does not.
            int dr = Math.Abs((int)(p & 0xFF) - (int)(bg & 0xFF));
            int dg = Math.Abs((int)((p >> 8) & 0xFF) - (int)((bg >> 8) & 0xFF));
            int db = Math.Abs((int)((p >> 16) & 0xFF) - (int)((bg >> 16) & 0xFF));
            if (dr + dg + db > 24) differing++;
        }
        Raylib.UnloadImage(img);
        double share = (double)differing / n;
        Console.WriteLine($"check-image: {path}: {img.Width}x{img.Height}, {counts.Count} colours, {share:P1} away from the background");
        bool blank = counts.Count < 64 || share < 0.05;
        if (blank) Console.Error.WriteLine("check-image: the picture is (nearly) blank");
        return blank ? 1 : 0;
    }
}
