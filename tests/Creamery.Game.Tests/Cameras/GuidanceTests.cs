/*
 * Checks what leads the player's eye: the edge pointer, the fixed arrow, labels that face the
 * camera and the test for a pointer over the interface. PointerFixture supplies the camera, canvas
 * and a hidden pointer; a test places a target, calls TogglePointer and steps once, since angle,
 * position and icon are worked out in the frame update. Positions are pixels from the screen
 * centre, so the edges lie at 540 across and 960 up.
 */
using Creamery.Game;
using Image = Creamery.Platform.Image;

namespace Creamery.Game.Tests.Cameras;

/// <summary>A camera at the origin looking along +z on a 1080×1920 screen, and a quest pointer on a pixel canvas.</summary>
internal sealed class PointerFixture : IDisposable
{
    public readonly TestWorld tw = new();
    public readonly QuestPointer pointer;
    public readonly Camera cam;

    public PointerFixture(float magnitude, float padding)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var canvas = UiBuild.ScreenCanvas("PointerCanvas");
        // One canvas unit is one pixel, so the tests can compare anchored positions directly with
        // pixel values.
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        var rt = UiBuild.Rect("Pointer", canvas.transform, UiBuild.Centre, Vector2.Zero, new(72, 72));
        pointer = rt.gameObject.AddComponent<QuestPointer>();
        pointer.rect = rt;
        pointer.icon = UiBuild.Image(UiBuild.Fill("Icon", rt.transform), Color.white);
        pointer.magnitude = magnitude;
        pointer.padding = padding;
        // Hidden once its fields are wired; TogglePointer is what shows it.
        rt.gameObject.SetActive(false);
    }

    /// <summary>A target with a 1 m box collider at a world position.</summary>
    public (Transform target, Collider box) Target(Vector3 at)
    {
        var go = new GameObject("Target");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        return (go.transform, box);
    }

    public void Dispose() => tw.Dispose();
}

public class GuidanceTests
{
    /// <summary>
    /// The half width 540 less the padding 80 leaves 460. A magnitude of 300 fits and is kept,
    /// while 2000 is cut to 460.
    /// </summary>
    [Theory]
    [InlineData(300f, 80f, 300f)]
    [InlineData(2000f, 80f, 460f)]
    public void ATargetOffToTheRightTurnsThePointerAQuarterAndPutsItOnTheMiddleRight(float magnitude, float padding, float x)
    {
        using var f = new PointerFixture(magnitude, padding);
        var (target, box) = f.Target(new Vector3(200f, 0f, 10f));

        f.pointer.TogglePointer(true, target, box);
        f.tw.Step();

        Assert.True(f.pointer.icon!.enabled);
        // The pointer's zero angle is up and angles grow anticlockwise, so right is -90.
        Assert.Equal(-90f, NormalisedZ(f.pointer.transform), 2);
        Assert.Equal(x, f.pointer.rect.anchoredPosition.X, 2);
        Assert.Equal(0f, f.pointer.rect.anchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void ALongPointerTowardTheTopOrBottomStaysPaddingAwayFromTheEdge(float side)
    {
        using var f = new PointerFixture(5000f, 80f);
        var (target, box) = f.Target(new Vector3(0f, side * 500f, 10f));

        f.pointer.TogglePointer(true, target, box);
        f.tw.Step();

        // The half height 960 less the padding gives 880 above or below the centre, far short of
        // the magnitude of 5000.
        Assert.Equal(side * (960f - 80f), f.pointer.rect.anchoredPosition.Y, 2);
    }

    [Fact]
    public void APartlyVisibleTargetCountsAsVisibleAndHidesTheIcon()
    {
        using var f = new PointerFixture(300f, 80f);
        // the camera's half width at 10 m is about 3.25 m; the 1 m box straddles the edge
        float edge = 10f * MathF.Tan(30f * MathF.PI / 180f) * (1080f / 1920f);
        // The centre lies at about 3.55 m, outside the view, but the box reaches in to about 3.05
        // m. A test of the centre point alone would call this target hidden.
        var (target, box) = f.Target(new Vector3(edge + 0.3f, 0f, 10f));

        f.pointer.TogglePointer(true, target, box);
        f.tw.Step();

        Assert.True(f.pointer.IsVisible());
        Assert.False(f.pointer.icon!.enabled);
    }

    [Fact]
    public void OnlyTheCurrentTargetCanSwitchThePointerOff()
    {
        using var f = new PointerFixture(300f, 80f);
        var (a, boxA) = f.Target(new Vector3(50f, 0f, 10f));
        var (b, boxB) = f.Target(new Vector3(-50f, 0f, 10f));

        f.pointer.TogglePointer(true, a, boxA);
        // Switching off on behalf of b must be ignored, or a place that finishes late would remove
        // the pointer now leading to another.
        f.pointer.TogglePointer(false, b, boxB);
        Assert.True(f.pointer.gameObject.activeSelf);
        Assert.Same(a, f.pointer.currentTarget);

        f.pointer.TogglePointer(false, a, boxA);
        Assert.False(f.pointer.gameObject.activeSelf);
    }

    [Fact]
    public void APointerWithoutATargetHidesItself()
    {
        using var f = new PointerFixture(300f, 80f);
        // Switching on without a target is accepted; the pointer turns itself off at its next
        // update.
        f.pointer.TogglePointer(true, null, null);
        f.tw.Step();
        Assert.False(f.pointer.gameObject.activeSelf);
    }

    [Fact]
    public void TheFixedArrowAlwaysPointsWithoutAVisibilityTest()
    {
        using var f = new PointerFixture(300f, 80f);
        var (target, _) = f.Target(new Vector3(0f, 0f, 10f));
        var rt = UiBuild.Rect("Arrow", f.pointer.transform.parent!, UiBuild.Centre, Vector2.Zero, new(50, 50));
        var arrow = rt.gameObject.AddComponent<ArrowTest>();
        arrow.goTarget = target.gameObject;
        arrow.magnitude = 300f;
        arrow.padding = 80f;
        // Moved after the arrow is wired, so the arrow must use the target's position at update
        // time. 300 is within the limit of 460, so the magnitude is kept, to the left.
        target.position = new Vector3(-200f, 0f, 10f);

        f.tw.Step();

        Assert.Equal(90f, NormalisedZ(rt.transform), 2);
        Assert.Equal(-300f, rt.anchoredPosition.X, 2);
    }

    [Fact]
    public void FacingARootSwapsTheFirstAndThirdAngles()
    {
        using var tw = new TestWorld();
        var root = new GameObject("Root").transform;
        root.localEulerAngles = new Vector3(10f, 20f, 30f);
        var label = new GameObject("Label");
        var face = label.AddComponent<FaceTowardsCamera>();
        face.root = root;
        face.cam = new GameObject("Cam").transform;

        tw.Step();

        var e = label.transform.localEulerAngles;
        // The root's (10, 20, 30) becomes (-30, -20, -10): first and third trade places, and all
        // three change sign.
        var expected = Quaternion.Euler(-30f, -20f, -10f);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, label.transform.localRotation)) > 0.9999f, $"angles {e}");
    }

    [Fact]
    public void WithoutARootTheLabelTurnsItsFaceToTheCamera()
    {
        using var tw = new TestWorld();
        var cam = new GameObject("Cam").transform;
        cam.position = new Vector3(0f, 5f, -5f);
        var label = new GameObject("Label");
        label.AddComponent<FaceTowardsCamera>().cam = cam;

        tw.Step();

        // The label's forward axis points at the camera, not away from it.
        var toCam = Vector3.Normalize(cam.position - label.transform.position);
        Assert.True(Vector3.Dot(label.transform.forward, toCam) > 0.9999f);
    }

    [Fact]
    public void ThePointerTestSeesButtonsOnTheInterfaceLayerOnly()
    {
        using var tw = new TestWorld();
        var canvas = UiBuild.ScreenCanvas("Canvas");
        var rt = UiBuild.Rect("Button", canvas.transform, UiBuild.Centre, Vector2.Zero, new(300, 300));
        UiBuild.Button(rt, Color.white, "Buy", 40, Color.black, out _);
        tw.Step();

        // The middle of the 1080×1920 screen, inside the 300 unit button; (100, 100) below is a
        // corner well clear of it. The step after each move lets the interface take in the new
        // position.
        tw.Input.PointerPosition = new Vector2(540, 960);
        tw.Step();
        Assert.True(Utils.IsPointerOnUI());

        tw.Input.PointerPosition = new Vector2(100, 100);
        tw.Step();
        Assert.False(Utils.IsPointerOnUI());
    }

    /// <summary>
    /// Maps 0 to 360 onto -180 to 180, so a right turn that reads back as 270 compares as -90.
    /// </summary>
    private static float NormalisedZ(Transform t)
    {
        float z = t.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }
}
