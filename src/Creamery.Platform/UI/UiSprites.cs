namespace Creamery.Platform;

/// <summary>Round sprites drawn in code, with soft edges: discs for knobs and icons, rings for radial progress.</summary>
public static class UiSprites
{
    /// <summary>A white disc filling a square texture of <paramref name="size"/> pixels.</summary>
    public static Sprite Disc(int size = 128) => Ring(size, 1f);

    /// <summary>
    /// A white ring: <paramref name="thickness"/> is the ring's width as a fraction of the radius (1 makes a disc).
    /// </summary>
    public static Sprite Ring(int size = 128, float thickness = 0.3f)
    {
        var tex = new Texture2D(size, size) { name = thickness >= 1f ? "disc" : "ring" };
        float r = size * 0.5f, inner = r * (1f - Math.Clamp(thickness, 0f, 1f));
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(r - 0.5f - d + 0.5f, 0f, 1f);
            if (thickness < 1f) a = MathF.Min(a, Math.Clamp(d - inner + 0.5f, 0f, 1f));
            int i = (y * size + x) * 4;
            tex.pixels[i] = tex.pixels[i + 1] = tex.pixels[i + 2] = 255;
            tex.pixels[i + 3] = (byte)MathF.Round(a * 255f);
        }
        tex.Apply();
        return new Sprite(tex, 0, 0, size, size) { name = tex.name };
    }
}
