/*
 * Checks how queued input events become the state that the game reads in each frame. Events wait
 * in a queue until Step applies them: different controls may change in the same frame, but a
 * release queued behind its own press is held back a frame, so that a very short tap is still seen
 * as down and then up. Other tests cover how keys, sticks and pad buttons feed the axes and the
 * pointer. The last ones cover the calls made on the queue before a step, which take or drop
 * presses the game must not see.
 */
using Creamery.Platform.Tests.UI;

namespace Creamery.Platform.Tests.InputTests;

public class InputQueueTests
{
    [Fact]
    public void PressAndReleaseWithinOneFrameClickTheButton()
    {
        using var f = new UiFixture();
        // With no source attached, the events queued below are what drives the input.
        f.world.Input.Source = null;
        int clicks = 0;
        var button = f.ButtonAt("Tab", 0, 0);
        button.onClick.AddListener(() => clicks++);
        var at = f.Screen(0, 0);
        f.world.Step(1f / 60f);

        f.world.Input.Queue(InputEvent.Move(at));
        f.world.Input.Queue(InputEvent.Press(at));
        f.world.Input.Queue(InputEvent.Release(at));
        // Applies the move and the press but leaves the release in the queue. The click fires on
        // release, so it comes a frame later.
        f.world.Step(1f / 60f);
        Assert.True(f.world.Input.pointerDown);
        Assert.Equal(0, clicks);
        f.world.Step(1f / 60f);
        Assert.True(f.world.Input.pointerUp);
        Assert.Equal(1, clicks);

        // five instant clicks, one a frame, are five clicks: none is lost, each takes two frames to reach the game
        for (int i = 0; i < 5; i++)
        {
            f.world.Input.Queue(InputEvent.Press(at));
            f.world.Input.Queue(InputEvent.Release(at));
            f.world.Step(1f / 60f);
        }
        // The loop queues a click per frame while each needs two, so a backlog is left over. It is
        // run down here within 1 s of game time, and the total becomes 1 + 5 = 6.
        Assert.True(f.world.RunUntil(() => f.world.Input.Pending.Length == 0, 1f));
        f.world.Step(1f / 60f);
        Assert.Equal(6, clicks);
    }

    /// <summary>
    /// Each row holds a down event, its up event, and what must be true after the first and the
    /// second frame. The rows reach the state by different routes: the pointer, a plain key, a
    /// named button, an axis, and a pad button that acts as the pointer.
    /// </summary>
    public static TheoryData<InputEvent, InputEvent, Func<InputState, bool>, Func<InputState, bool>> Taps => new()
    {
        { InputEvent.Press(new(5, 5)), InputEvent.Release(new(5, 5)), s => s.pointerDown && s.pointerHeld, s => s.pointerUp && !s.pointerHeld },
        { InputEvent.KeyDown(Key.Escape), InputEvent.KeyUp(Key.Escape), s => s.GetKeyDown(Key.Escape), s => s.GetKeyUp(Key.Escape) },
        { InputEvent.KeyDown(Key.P), InputEvent.KeyUp(Key.P), s => s.GetButtonDown(InputNames.PourStart), s => s.GetButtonUp(InputNames.PourStart) },
        { InputEvent.KeyDown(Key.W), InputEvent.KeyUp(Key.W), s => s.GetAxis(InputNames.Vertical) == 1f && s.virtualTouch, s => s.GetAxis(InputNames.Vertical) == 0f && !s.virtualTouch },
        { InputEvent.PadDown(PadButton.FaceDown), InputEvent.PadUp(PadButton.FaceDown), s => s.pointerDown, s => s.pointerUp },
    };

    [Theory, MemberData(nameof(Taps))]
    public void ATapShorterThanAFrameReachesTheGameAsAPressThenARelease(InputEvent down, InputEvent up, Func<InputState, bool> pressed, Func<InputState, bool> released)
    {
        using var world = new World();
        world.Input.Queue(down);
        world.Input.Queue(up);
        world.Step(1f / 60f);
        Assert.True(pressed(world.Input));
        // The release is still waiting: had it been applied with the press, the game would never
        // have seen the control down.
        Assert.Equal(1, world.Input.Pending.Length);
        world.Step(1f / 60f);
        Assert.True(released(world.Input));
        Assert.Equal(0, world.Input.Pending.Length);
    }

    [Fact]
    public void EventsOfOtherControlsAreAppliedInTheSameFrame()
    {
        using var world = new World();
        var s = world.Input;
        s.Queue(InputEvent.Press(new(10, 20)));
        s.Queue(InputEvent.KeyDown(Key.D));
        // A move is not held back by the press before it, so the frame ends at the newer position.
        s.Queue(InputEvent.Move(new(30, 40)));
        s.Queue(InputEvent.KeyDown(Key.W));
        world.Step(1f / 60f);
        Assert.Equal(4, s.FrameEvents.Length);
        Assert.Equal(new Vector2(30, 40), s.pointerPosition);
        // Two keys at once give a direction of length 1, so each axis reads 1 / sqrt(2) = 0.7071
        // and walking diagonally is no faster.
        Assert.Equal(0.70710678f, s.GetAxis(InputNames.Horizontal), 5);
        Assert.Equal(0.70710678f, s.GetAxis(InputNames.Vertical), 5);
    }

    [Fact]
    public void TheLeftStickWalksWithADeadZoneAndTheRightStickMovesThePointer()
    {
        using var world = new World();
        var s = world.Input;
        // 0.1 lies inside the dead zone, so the stick counts as centred and no virtual touch
        // begins.
        s.Queue(InputEvent.PadMove(PadAxis.LeftX, 0.1f));
        world.Step(1f / 60f);
        Assert.Equal(0f, s.GetAxis(InputNames.Horizontal));
        Assert.False(s.virtualTouch);
        s.Queue(InputEvent.PadMove(PadAxis.LeftX, 1f));
        world.Step(1f / 60f);
        Assert.Equal(1f, s.GetAxis(InputNames.Horizontal));
        Assert.True(s.virtualTouch);
        s.Queue(InputEvent.PadMove(PadAxis.LeftX, 0f));
        world.Step(1f / 60f);
        Assert.Equal(0f, s.GetAxis(InputNames.Horizontal));
        Assert.False(s.virtualTouch);

        s.Queue(InputEvent.Move(new(100, 100)));
        s.Queue(InputEvent.PadMove(PadAxis.RightY, 1f));
        // A stick pushed fully moves the pointer by its speed times the frame time, here half a
        // second's worth, starting from the position set by the move queued just before.
        world.Step(0.5f);
        Assert.Equal(new Vector2(100, 100 + 0.5f * s.padPointerSpeed), s.pointerPosition);
    }

    [Fact]
    public void EveryEscapeOrStartTapIsTakenByTheApplicationAndNeverReachesTheGame()
    {
        using var world = new World();
        var s = world.Input;
        s.Queue(InputEvent.KeyDown(Key.W));
        s.Queue(InputEvent.KeyDown(Key.Escape));
        s.Queue(InputEvent.KeyUp(Key.Escape));
        s.Queue(InputEvent.PadDown(PadButton.Start));
        s.Queue(InputEvent.PadUp(PadButton.Start));
        s.Queue(InputEvent.KeyDown(Key.Escape));

        // Two Escape presses and one Start press make three; releases are not counted. Taking them
        // empties the queue of these controls, so a second call finds none.
        Assert.Equal(3, s.TakePresses(Key.Escape, PadButton.Start)); // the window opens and closes its pause menu per tap
        Assert.Equal(0, s.TakePresses(Key.Escape, PadButton.Start));
        Assert.Equal(1, s.Pending.Length); // the walking key stays the game's
        world.Step(1f / 60f);
        Assert.False(s.GetKey(Key.Escape));
        Assert.False(s.GetPadButton(PadButton.Start));
        Assert.True(s.GetKey(Key.W));
    }

    [Fact]
    public void AKeyHeldOverFromAnotherWorldIsDownButNotAPress()
    {
        // Escape still down from opening the pause menu reaches the menu's world held: it must not close the menu
        using var world = new World();
        var s = world.Input;
        // A held event sets the control as down without counting as a press, so TakePresses passes
        // over it.
        s.Queue(InputEvent.KeyHeld(Key.Escape));
        s.Queue(InputEvent.PadHeld(PadButton.Start));
        s.Queue(InputEvent.KeyHeld(Key.Up));
        Assert.Equal(0, s.TakePresses(Key.Escape, PadButton.Start));
        Assert.Equal(0, s.TakePresses(Key.Up));

        s.Queue(InputEvent.KeyHeld(Key.W));
        s.Queue(InputEvent.KeyUp(Key.Escape));
        s.Queue(InputEvent.KeyDown(Key.Escape));
        Assert.Equal(1, s.TakePresses(Key.Escape)); // a real press after it still counts
        world.Step(1f / 60f);
        Assert.True(s.GetKey(Key.W)); // held over keeps walking
        Assert.True(InputEvent.KeyHeld(Key.W).IsHeldOver);
        Assert.False(InputEvent.KeyDown(Key.W).IsHeldOver);
    }

    [Fact]
    public void WhatIsPressedUnderAMenuIsDroppedButReleasesStay()
    {
        using var world = new World();
        var s = world.Input;
        s.Queue(InputEvent.KeyDown(Key.W));
        world.Step(1f / 60f);
        Assert.True(s.virtualTouch);
        s.Queue(InputEvent.Press(new(1, 1)));
        s.Queue(InputEvent.KeyUp(Key.W));
        s.Queue(InputEvent.KeyDown(Key.D));
        // Removes the pointer press and the D key but keeps the release of W. Without that release
        // W would stay down after the menu closes and the player would go on walking.
        s.DropPendingPresses();
        world.Step(1f / 60f);
        Assert.False(s.virtualTouch);
        Assert.False(s.pointerHeld);
        Assert.Equal(0f, s.GetAxis(InputNames.Horizontal));
    }
}
