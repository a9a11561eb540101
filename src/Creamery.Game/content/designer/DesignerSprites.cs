namespace Creamery.Game;

/// <summary>Sprites of the designer's interface drawn in code.</summary>
public static class DesignerSprites
{
    /// <summary>A white five-pointed star pointing up, with soft edges (4 × 4 samples a pixel).</summary>
    public static Sprite Star(int size = 128)
    {
        var tex = new Texture2D(size, size) { name = "star" };
        Span<float> px = stackalloc float[10];
        Span<float> py = stackalloc float[10];
        float c = size * 0.5f, outer = size * 0.49f, inner = outer * 0.45f;
        for (int k = 0; k < 10; k++)
        {
            float angle = MathF.PI * 0.5f + k * MathF.PI / 5f;
            float r = k % 2 == 0 ? outer : inner;
            px[k] = c + r * MathF.Cos(angle);
            // rows run bottom-up, the star's centre sits a little low so the points balance
            py[k] = c * 0.94f + r * MathF.Sin(angle);
        }
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int inside = 0;
            for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
                if (Inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f, px, py)) inside++;
            int i = (y * size + x) * 4;
            tex.pixels[i] = tex.pixels[i + 1] = tex.pixels[i + 2] = 255;
            tex.pixels[i + 3] = (byte)(inside * 255 / 16);
        }
        tex.Apply();
        return new Sprite(tex, 0, 0, size, size) { name = tex.name };
    }

    /// <summary>A white chevron, a thick open arrow head pointing right (or left) with soft edges.</summary>
    public static Sprite Chevron(int size = 64, bool pointsLeft = false)
    {
        var tex = new Texture2D(size, size) { name = pointsLeft ? "chevron-left" : "chevron-right" };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int inside = 0;
            for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
            {
                float u = (x + (sx + 0.5f) / 4f) / size, v = (y + (sy + 0.5f) / 4f) / size;
                if (pointsLeft) u = 1f - u;
                // the strokes run from (0.3, 0.1) to the tip (0.7, 0.5) and back to (0.3, 0.9)
                float across = MathF.Abs(u - (0.7f - MathF.Abs(v - 0.5f))) * 0.707f;
                if (across < 0.09f && v > 0.06f && v < 0.94f) inside++;
            }
            int i = (y * size + x) * 4;
            tex.pixels[i] = tex.pixels[i + 1] = tex.pixels[i + 2] = 255;
            tex.pixels[i + 3] = (byte)(inside * 255 / 16);
        }
        tex.Apply();
        return new Sprite(tex, 0, 0, size, size) { name = tex.name };
    }

    /// <summary>Even-odd test of a point against a closed polygon.</summary>
    private static bool Inside(float x, float y, ReadOnlySpan<float> px, ReadOnlySpan<float> py)
    {
        bool inside = false;
        for (int i = 0, j = px.Length - 1; i < px.Length; j = i++)
        {
            if ((py[i] > y) != (py[j] > y) && x < (px[j] - px[i]) * (y - py[i]) / (py[j] - py[i]) + px[i]) inside = !inside;
        }
        return inside;
    }
}
