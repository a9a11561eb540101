/*
 * Checks the mesh from SceneRenderer.ShadowDisc against a unit square plane, once with 16 sides
 * and once with 6. Triangles are compared with the square's winding and their areas summed, then
 * vertices are checked for height and texture coordinates. Last, points around the circle are
 * tested against the rim edges, and the total area is bounded.
 */
using System.Numerics;

namespace Creamery.Desktop.Tests;

/// <summary>The blob shadow's polygon: it must show everything the square showed, and face the same way.</summary>
public sealed class ShadowDiscTests
{
    private static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Theory]
    [InlineData(16)]
    [InlineData(6)]
    public void Covers_the_whole_falloff_circle_with_the_squares_coordinates_and_less_area(int sides)
    {
        var disc = SceneRenderer.ShadowDisc(sides);
        var v = disc.vertices;
        var uv = disc.uv;
        var idx = disc.GetIndices(0);
        var square = Creamery.Platform.Primitives.Plane(1f, 1f);
        var sv = square.vertices;
        var si = square.GetIndices(0);
        // the square's winding, seen from above
        float squareTurn = Vector3.Cross(sv[si[1]] - sv[si[0]], sv[si[2]] - sv[si[0]]).Y;
        Assert.Equal(sides, idx.Length / 3);
        float area = 0f;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            float turn = Vector3.Cross(b - a, c - a).Y;
            Assert.True(MathF.Sign(turn) == MathF.Sign(squareTurn), $"triangle {t / 3} faces the other way");
            // For a flat triangle the cross product's Y is twice its signed area, hence the half.
            area += MathF.Abs(turn) * 0.5f;
        }
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(0f, v[i].Y);
            // Texture coordinates are the position shifted by half, putting the centre at (0.5,
            // 0.5).
            Assert.Equal(v[i].X + 0.5f, uv[i].X, 5);
            Assert.Equal(v[i].Z + 0.5f, uv[i].Y, 5);
        }
        // every point of the circle where the falloff reaches zero lies inside the polygon (rim vertices 1..n in order)
        for (int k = 0; k < 720; k++)
        {
            float a = k * MathF.Tau / 720;
            var p = new Vector2(0.4999f * MathF.Cos(a), 0.4999f * MathF.Sin(a));
            int inside = 0;
            for (int i = 1; i <= sides; i++)
            {
                var e0 = new Vector2(v[i].X, v[i].Z);
                // Wraps the last rim vertex to the first, skipping vertex 0: with 16 sides, 15
                // gives 16 and 16 gives 1.
                int j = i % sides + 1;
                var e1 = new Vector2(v[j].X, v[j].Z);
                if (Cross2(e1 - e0, p - e0) >= 0) inside++;
            }
            Assert.True(inside == sides, $"circle point at {a:F3} rad lies outside");
        }
        // The circle of radius 0.5 covers about 0.785, the least a covering polygon can have; both
        // upper limits stay below the square's 1.
        Assert.InRange(area, MathF.PI * 0.25f, sides >= 16 ? 0.8f : 0.9f);
    }
}
