using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

/// <summary>How the player answers the movement keys.</summary>
public class SteeringTests
{
    /// <summary>
    /// Reversing on the keys turns the player about nearly on the spot: it strays sideways by less than a shoulder's
    /// width (a table is about two metres), and is walking back along the same line within half a second.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.70710678f, 0.70710678f)]
    public void ReversingOnTheKeysTurnsNearlyOnTheSpot(float h, float v)
    {
        using var f = new CharacterFixture();
        f.tw.Step();
        f.tw.Input.HoldAxes(h, v);
        f.tw.RunFor(1f);
        var start = f.player.transform.position;
        var along = Vector3.Normalize(new Vector3(h, 0f, v));
        var side = new Vector3(along.Z, 0f, -along.X);

        f.tw.Input.HoldAxes(-h, -v);
        float stray = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.tw.Step();
            stray = MathF.Max(stray, MathF.Abs(Vector3.Dot(f.player.transform.position - start, side)));
        }
        var velocity = f.player.rb.velocity;
        velocity.Y = 0f;
        f.tw.Input.Release();

        Assert.True(stray < 0.3f, $"strayed {stray:F2} m sideways");
        Assert.True(Vector3.Dot(velocity, -along) > 0.8f * velocity.Length() && velocity.Length() > 1f, $"velocity {velocity} half a second after reversing");
    }
}
