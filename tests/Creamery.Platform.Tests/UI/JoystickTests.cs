/*
 * Presses, moves and releases a simulated pointer through UiFixture and reads what the Joystick
 * makes of it from Input.GetAxis. A press sets the ring, later moves set the knob and the axes,
 * and a release returns the axes to zero. The fixture has to exist before the joystick is created,
 * and it is disposed when each test ends.
 */
namespace Creamery.Platform.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Full deflection is 150 pixels on a 1080 wide screen and scales with the width. So 75 / 150
    /// and, at 540 wide, 37.5 / 75 both give 0.5, while 400 is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 75f, 0.5f)]
    [InlineData(540, 960, 37.5f, 0.5f)]
    [InlineData(1080, 1920, 400f, 1f)]
    public void DragRightFromWhereThePressStartedGivesHorizontal(int w, int h, float dx, float expected)
    {
        using var f = new UiFixture(w, h);
        var joy = new GameObject("Joystick").AddComponent<Joystick>();
        var start = new Vector2(w * 0.3f, h * 0.2f);
        f.Press(start);
        Assert.True(joy.isTouching);
        f.MoveTo(start + new Vector2(dx, 0));
        Assert.Equal(expected, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Input.GetAxis("Vertical"), 4);
        Assert.Equal(start, joy.ringPosition);
        Assert.True(Vector2.Distance(joy.knobPosition, start + new Vector2(MathF.Min(dx, 150f * w / 1080f), 0)) < 0.01f);
        f.Release();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.False(joy.isTouching);
    }

    [Fact]
    public void PressOverAButtonStartsNoJoystick()
    {
        using var f = new UiFixture();
        var joy = new GameObject("Joystick").AddComponent<Joystick>();
        f.ButtonAt("buy", 0, 0);
        f.Press(f.Screen(0, 0));
        f.MoveTo(f.Screen(0, 0) + new Vector2(75, 75));
        Assert.False(joy.isTouching);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void HiddenJoystickStillSteersAndADisabledOneDoesNot()
    {
        using var f = new UiFixture();
        var joy = new GameObject("Joystick").AddComponent<Joystick>();
        // An inactive object is only not drawn; the drag of 75 pixels down still gives -75 / 150 =
        // -0.5.
        joy.gameObject.SetActive(false);
        f.Press(new Vector2(500, 500));
        f.MoveTo(new Vector2(500, 425));
        Assert.Equal(-0.5f, Input.GetAxis("Vertical"), 4);
        Assert.False(joy.shouldDraw);
        joy.gameObject.SetActive(true);
        Assert.True(joy.shouldDraw);

        // Disabling the component in mid-drag zeroes the axis, and later presses are ignored too.
        joy.enabled = false;
        f.MoveTo(new Vector2(500, 400));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        f.Release();
        f.Press(new Vector2(500, 500));
        f.MoveTo(new Vector2(575, 500));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void ScriptedAxesCountAsTouchingAndAreLeftAlone()
    {
        using var f = new UiFixture();
        var joy = new GameObject("Joystick").AddComponent<Joystick>();
        // Held axes involve no pointer, so touching turns true while isTouching stays false.
        f.input.HoldAxes(0, 1);
        f.world.Step(1f / 60f);
        Assert.True(joy.touching);
        Assert.False(joy.isTouching);
        Assert.Equal(1f, joy.Vertical);
        f.input.Release();
        f.world.Step(1f / 60f);
        Assert.False(joy.touching);
    }
}
