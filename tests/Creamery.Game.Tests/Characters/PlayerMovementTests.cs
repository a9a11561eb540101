/*
 * Drives the player with a simulated stick, held axes or a pointer press and checks how it moves,
 * turns, collides and reports touch. Each test builds its own CharacterFixture, steps once so the
 * scene is running before input arrives, then holds an input and advances simulated time. Input
 * stays held across steps until it is released, so the assertions read the player's state after
 * the time that has been run.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Characters;

public class PlayerMovementTests
{
    [Fact]
    public void PlayerWalksIntoATriggerAndStopsAtAWall()
    {
        using var f = new CharacterFixture(capacityLevel: 2, fillSpeedLevel: 1);
        // If the last vector is a full size, as it is for the wall, the area spans z 3 to 5. The
        // player stops near z 5.2, yet its 0.3 capsule reaches back to about 4.9, so it still
        // counts as inside when currentInteractionPoint is read.
        var area = f.AddPoint<UnlockableArea>("Area", new Vector3(0f, 1f, 4f), new Vector3(3f, 2f, 2f));
        area.data = new UnlockableAreaData { isUnlocked = true };
        f.AddWall(new Vector3(0f, 1f, 6f), new Vector3(6f, 2f, 1f)); // its near face at z = 5.5
        f.tw.Step();

        f.tw.HoldJoystick(0f, 1f);
        f.tw.RunFor(1f);
        Assert.True(f.player.isTouching);
        Assert.True(f.player.animator.GetBool("Moving"));
        Assert.True(f.player.transform.position.Z > 2f, $"walked to {f.player.transform.position}");

        f.tw.RunFor(3f);
        var p = f.player.transform.position;
        Assert.InRange(p.Z, 4.9f, 5.5f - 0.3f + 0.02f); // capsule radius 0.3 against the wall
        Assert.InRange(MathF.Abs(p.X), 0f, 0.05f);
        Assert.InRange(p.Y, -0.05f, 0.1f); // stands on the floor
        Assert.True(f.player.isGrounded);
        Assert.Same(area, f.player.currentInteractionPoint);

        f.tw.ReleaseJoystick();
        f.tw.RunFor(0.3f);
        Assert.False(f.player.animator.GetBool("Moving"));
        Assert.InRange(f.player.rb.velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void WalkingAslantIntoAWallSlidesAlongItAndStaysUpright()
    {
        using var f = new CharacterFixture();
        f.AddWall(new Vector3(0f, 1f, 2.5f), new Vector3(30f, 2f, 1f)); // near face at z = 2
        f.tw.Step();
        f.tw.HoldJoystick(0.7071f, 0.7071f);
        f.tw.RunFor(3f);
        var p = f.player.transform.position;
        // Touching the wall puts the centre at 2 - 0.3 = 1.7; the extra 0.02 allows slight
        // penetration.
        Assert.InRange(p.Z, 1.5f, 1.72f);
        // The sideways share of full speed is about 5 * 0.7071 = 3.5 a second, so 4 units in three
        // seconds leaves room for easing and contact losses but fails a player that sticks.
        Assert.True(p.X > 4f, $"slid only to {p}");
        Assert.Equal(0f, f.player.transform.eulerAngles.X, 1);
        Assert.Equal(0f, f.player.transform.eulerAngles.Z, 1);
        Assert.Equal("Player", f.player.tag);
    }

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0.7071f, 0.7071f, 45f)]
    public void PlayerTurnsToFaceTheStickAndWalksAlongItsFacing(float h, float v, float heading)
    {
        using var f = new CharacterFixture();
        f.tw.Step();
        f.tw.HoldJoystick(h, v);
        f.tw.RunFor(1.5f);
        // Heading 0 faces +Z and 90 faces +X, so stick (-1, 0) must read 270, not -90.
        Assert.Equal(heading, f.player.transform.eulerAngles.Y, 0);
        Assert.Equal(0f, f.player.transform.eulerAngles.X, 1);
        var flat = new Vector3(f.player.transform.position.X, 0f, f.player.transform.position.Z);
        // The position serves as the displacement from the origin. A dot product above 0.9 allows
        // roughly 25 degrees of deviation, which leaves room for the curve walked while turning.
        Assert.True(Vector3.Dot(Vector3.Normalize(flat), new Vector3(h, 0f, v)) > 0.9f);
    }

    [Fact]
    public void HalfDeflectionWalksAtHalfSpeed()
    {
        using var full = new CharacterFixture();
        using var half = new CharacterFixture();
        // Both fixtures are alive together, but one finishes its two seconds before the other
        // begins. That time lets the easing settle, so the speeds compared are the final ones.
        foreach (var f in new[] { full, half })
        {
            f.tw.Step();
            f.tw.HoldJoystick(0f, f == full ? 1f : 0.5f);
            f.tw.RunFor(2f);
        }
        Assert.Equal(5f, full.player.rb.velocity.Z, 1);
        Assert.Equal(2.5f, half.player.rb.velocity.Z, 1);
    }

    [Fact]
    public void VelocityEasesTowardsTheWalkingSpeed()
    {
        using var f = new CharacterFixture();
        f.tw.Step();
        f.tw.HoldJoystick(0f, 1f);
        f.tw.Step(4); // a few physics steps, each closing a tenth of the gap
        float early = f.player.rb.velocity.Z;
        // With a tenth of the gap closed per physics step, speed after n steps is 5 * (1 - 0.9^n):
        // 0.5 after one, 1.7 after four, 2.3 after six. The range therefore rejects both no
        // response and an instant jump to 5.
        Assert.InRange(early, 0.3f, 2.5f);
        f.tw.RunFor(1f);
        Assert.Equal(5f, f.player.rb.velocity.Z, 1);
    }

    [Fact]
    public void MovementKeysCountAsTouching()
    {
        using var f = new CharacterFixture();
        f.tw.Step();
        f.tw.Input.HoldAxes(0f, 1f); // keys: no finger, the axes held
        f.tw.Step();
        Assert.True(f.world.Input.virtualTouch);
        Assert.True(f.player.isTouching);
        f.tw.RunFor(1f);
        Assert.True(f.player.transform.position.Z > 1f);
        f.tw.Input.Release();
        f.tw.Step();
        Assert.False(f.player.isTouching);
    }

    [Fact]
    public void ResetTouchBlocksInputForATenthOfASecond()
    {
        using var f = new CharacterFixture();
        f.tw.Step();
        f.tw.HoldJoystick(0f, 1f);
        f.tw.Step(3);
        Assert.True(f.player.isTouching);

        f.player.ResetTouch();
        // The stick is still held here, which shows that the block overrides a live finger.
        f.tw.Step();
        Assert.False(f.player.canMove);
        Assert.False(f.player.isTouching);
        Assert.False(f.player.animator.GetBool("Moving"));
        Assert.True(f.player.IsInvoking(nameof(PlayerController.ResetMovementBool)));
        f.tw.RunFor(0.1f);
        // One more frame makes sure the delayed ResetMovementBool call has run, even if the 0.1
        // seconds end just short of it.
        f.tw.Step();
        Assert.True(f.player.canMove);
        Assert.False(f.player.isTouching); // the finger has to come down again
    }

    [Fact]
    public void APressOverTheInterfaceIsIgnored()
    {
        using var f = new CharacterFixture();
        var canvas = UiBuild.ScreenCanvas("UI");
        UiBuild.Image(UiBuild.Fill("Panel", canvas.transform), Color.white);
        f.tw.Step();
        f.tw.PressPointer(new Vector2(540f, 960f));
        f.tw.Step();
        // Checked first, so that isTouching cannot be false merely because the press missed the
        // panel.
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.False(f.player.isTouching);
    }
}
