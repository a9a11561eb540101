namespace Creamery.Game;

/// <summary>
/// One pattern per flavour, so a flavour is told apart by more than its colour: dots, diagonal stripes, bars,
/// checks, columns, zigzags, rings and crosses, drawn white on a round mask and tinted by the image showing them.
/// Flavours past the eighth repeat the patterns in order.
/// </summary>
public static class FlavourPatterns
{
    public const int Count = 8;
    public static readonly string[] Names = { "dots", "stripes", "bars", "checks", "columns", "zigzag", "rings", "crosses" };

    private const int Size = 96;
    [ThreadStatic] private static Sprite?[]? s_sprites;

    /// <summary>The pattern of flavour <paramref name="flavour"/> (an index into the flavour list).</summary>
    public static int IndexOf(int flavour) => ((flavour % Count) + Count) % Count;

    /// <summary>The round sprite of the flavour's pattern, made once per thread.</summary>
    public static Sprite For(int flavour)
    {
        var sprites = s_sprites ??= new Sprite?[Count];
        int k = IndexOf(flavour);
        return sprites[k] ??= Draw(k);
    }

    /// <summary>Whether the pattern covers the point (u, v) of the unit square.</summary>
    public static bool Covers(int pattern, float u, float v)
    {
        const float cells = 4f;
        float cu = u * cells, cv = v * cells;
        float fu = cu - MathF.Floor(cu), fv = cv - MathF.Floor(cv);
        switch (pattern)
        {
            case 0: return (fu - 0.5f) * (fu - 0.5f) + (fv - 0.5f) * (fv - 0.5f) < 0.09f;
            case 1: { float d = (u + v) * cells; return d - MathF.Floor(d) < 0.4f; }
            case 2: return fv < 0.38f;
            case 3: return ((int)MathF.Floor(cu) + (int)MathF.Floor(cv)) % 2 == 0;
            case 4: return fu < 0.38f;
            case 5:
            {
                float wave = MathF.Abs(fu - 0.5f) * 0.8f;
                float d = fv - wave;
                d -= MathF.Floor(d);
                return d < 0.3f;
            }
            case 6:
            {
                float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * cells * 1.6f;
                return r - MathF.Floor(r) < 0.42f;
            }
            default:
                return (MathF.Abs(fu - 0.5f) < 0.14f && MathF.Abs(fv - 0.5f) < 0.38f)
                       || (MathF.Abs(fv - 0.5f) < 0.14f && MathF.Abs(fu - 0.5f) < 0.38f);
        }
    }

    private static Sprite Draw(int pattern)
    {
        var tex = new Texture2D(Size, Size) { name = "pattern-" + Names[pattern] };
        var px = tex.pixels;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // 3 × 3 samples a pixel for soft edges
            int hits = 0;
            for (int sy = 0; sy < 3; sy++)
            for (int sx = 0; sx < 3; sx++)
            {
                float u = (x + (sx + 0.5f) / 3f) / Size, v = (y + (sy + 0.5f) / 3f) / Size;
                float du = u - 0.5f, dv = v - 0.5f;
                if (du * du + dv * dv <= 0.25f && Covers(pattern, u, v)) hits++;
            }
            int i = (y * Size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(hits * 255 / 9);
        }
        tex.Apply();
        return new Sprite(tex, 0, 0, Size, Size) { name = tex.name };
    }

    /// <summary>
    /// The colour a pattern is drawn in over <paramref name="under"/>: dark ink over light colours, white over dark
    /// ones, so it shows on every flavour.
    /// </summary>
    public static Color InkOver(Color under)
    {
        float luminance = 0.2126f * under.r + 0.7152f * under.g + 0.0722f * under.b;
        return luminance > 0.55f ? new Color(0.30f, 0.18f, 0.26f, 0.55f) : new Color(1f, 1f, 1f, 0.7f);
    }
}
