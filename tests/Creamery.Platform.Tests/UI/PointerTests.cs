/*
 * Covers the way from a screen point to a reaction: first which graphic a raycast finds, then what
 * buttons, hold areas and sliders do with a press, a move and a release. Positions go through
 * f.Screen, where (0, 0) is the point on which the tests centre their boxes. The raycast tests
 * question UiSystem directly, and the others drive the fixture's pointer and count callbacks,
 * sounds or values. Many tests change one condition at a time on the same objects, so the order of
 * their steps matters.
 */
namespace Creamery.Platform.Tests.UI;

public class PointerTests
{
    [Fact]
    public void RayCastFindsTheTopMostTargetAndSkipsWhatCannotBeHit()
    {
        using var f = new UiFixture();
        var back = UiFixture.ImageOn(UiFixture.Box("back", f.root.transform, 0, 0, 400, 400));
        var front = UiFixture.ImageOn(UiFixture.Box("front", f.root.transform, 0, 0, 200, 200));
        var p = f.Screen(0, 0);
        var ui = f.world.Ui;

        Assert.True(ui.Raycast(p, out var hit));
        Assert.Same(front, hit.graphic);

        // Each way of making the front image unhittable is tried alone and undone before the next,
        // so the back image is found for that one reason.
        front.raycastTarget = false;
        ui.Raycast(p, out hit);
        Assert.Same(back, hit.graphic);
        front.raycastTarget = true;

        front.gameObject.layer = 0;
        ui.Raycast(p, out hit);
        Assert.Same(back, hit.graphic);
        front.gameObject.layer = RectTransform.UiLayer;

        front.gameObject.SetActive(false);
        ui.Raycast(p, out hit);
        Assert.Same(back, hit.graphic);
        front.gameObject.SetActive(true);

        var group = front.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        ui.Raycast(p, out hit);
        Assert.Same(back, hit.graphic);

        // The back image reaches only 200 units from the centre, so a point at 300 hits nothing.
        Assert.False(ui.Raycast(f.Screen(300, 0), out _));
        var all = new List<UiHit>();
        // The front image must block rays again to be listed; the list runs from the topmost hit
        // down.
        group.blocksRaycasts = true;
        ui.RaycastAll(p, all);
        Assert.Equal(new Graphic[] { front, back }, all.Select(h => h.graphic).ToArray());
    }

    [Fact]
    public void HigherSortingOrderCanvasIsHitFirstAndHiddenCanvasesNotAtAll()
    {
        using var f = new UiFixture();
        var low = UiFixture.ImageOn(UiFixture.Box("low", f.root.transform, 0, 0, 400, 400));
        var topGo = new GameObject("Top");
        var top = topGo.AddComponent<Canvas>();
        top.sortingOrder = 5;
        topGo.AddComponent<CanvasScaler>();
        var high = UiFixture.ImageOn(UiFixture.Box("high", topGo.transform, 0, 0, 400, 400));
        // Order 10 beats the other canvas's 5, so the image named low is hit first until its
        // canvas is hidden.
        f.canvas.sortingOrder = 10;
        Canvas.ForceUpdateCanvases();
        var ui = f.world.Ui;
        ui.Raycast(f.Screen(0, 0), out var hit);
        Assert.Same(low, hit.graphic);
        f.canvas.gameObject.SetActive(false);
        ui.Raycast(f.Screen(0, 0), out hit);
        Assert.Same(high, hit.graphic);
    }

    [Fact]
    public void PointerIsOverUIOnlyAboveATargetOnTheUiLayer()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("buy", 0, 0);
        f.input.PointerPosition = f.Screen(0, 0);
        // The position is set directly on the input, so a world step has to run before the query
        // can reflect it.
        f.world.Step(1f / 60f);
        Assert.True(EventSystem.IsPointerOverUI());
        f.input.PointerPosition = f.Screen(0, 500);
        f.world.Step(1f / 60f);
        Assert.False(EventSystem.IsPointerOverUI());
        button.gameObject.layer = 0;
        f.input.PointerPosition = f.Screen(0, 0);
        f.world.Step(1f / 60f);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void ButtonClicksOnlyWhenPressedAndReleasedOverItselfWhileInteractable()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("buy", 0, 0);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The press alone must not click; the count goes up on release.
        f.Press(f.Screen(10, 10));
        Assert.True(button.isPressed);
        Assert.Equal(0, clicks);
        f.Release();
        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);

        // Pressed on the button but released 400 units above it: no click.
        f.Press(f.Screen(0, 0));
        f.MoveTo(f.Screen(0, 400));
        f.Release();
        Assert.Equal(1, clicks);

        // The reverse, pressed outside and released on the button, does not count either.
        f.Press(f.Screen(0, 400));
        f.MoveTo(f.Screen(0, 0));
        f.Release();
        Assert.Equal(1, clicks);

        button.interactable = false;
        f.Press(f.Screen(0, 0));
        f.Release();
        Assert.Equal(1, clicks);

        button.interactable = true;
        // The button itself is interactable again here, so only the group can be what stops the
        // click.
        var group = button.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        f.Press(f.Screen(0, 0));
        f.Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AClickPlaysTheButtonsSoundAndAMissPlaysNone()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("buy", 0, 0);
        var audio = f.world.Audio;
        f.Press(f.Screen(0, 0));
        f.MoveTo(f.Screen(0, 400));
        f.Release();
        Assert.Equal(0, audio.SoundsPlayed);
        f.Press(f.Screen(0, 0));
        f.Release();
        // The button has a click sound without one being set here, and it is counted under the
        // name "button".
        Assert.Equal(1, audio.CountOf("button"));
        button.clickSound = null;
        f.Press(f.Screen(0, 0));
        f.Release();
        // The total counts from the start of the test, so staying at 1 means the last click was
        // silent.
        Assert.Equal(1, audio.SoundsPlayed);
    }

    [Fact]
    public void PressOnALabelInsideAButtonClicksTheButtonAndTintsIt()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("buy", 0, 0);
        var label = UiFixture.Box("label", button.transform, 0, 0, 100, 50).gameObject.AddComponent<Text>();
        // The label lies over the button and takes the ray itself, so the press has to find its
        // way up to the button in its parent.
        label.raycastTarget = true;
        label.text = "Buy";
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Press(f.Screen(0, 0));
        // The tint is checked only after the draw list has been built for the new state.
        f.world.Ui.BuildDrawList();
        var img = button.GetComponent<Image>()!;
        Assert.Equal(button.pressedColor, img.tint);
        f.Release();
        Assert.Equal(1, clicks);
        button.interactable = false;
        f.world.Ui.BuildDrawList();
        Assert.Equal(button.disabledColor, img.tint);
        // The state colour goes into tint, and the image's own colour is left as it was.
        Assert.Equal(Color.white, img.color);
    }

    [Fact]
    public void ClonedButtonRunsItsOwnCopyOfTheActions()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("buy", 0, 0);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The clone starts with the listener present at this moment. Adding to it afterwards
        // leaves the source at one action, and invoking the clone runs both of its own: 1 + 10 =
        // 11.
        var copy = Object.Instantiate(button, f.root.transform);
        copy.onClick.AddListener(() => clicks += 10);
        Assert.Equal(1, button.onClick.Count);
        Assert.Equal(2, copy.onClick.Count);
        copy.onClick.Invoke();
        Assert.Equal(11, clicks);
    }

    [Fact]
    public void PointerEventsReportPressAndReleaseForHoldButtons()
    {
        using var f = new UiFixture();
        var tap = UiFixture.Box("tap", f.root.transform, 0, 0, 200, 200);
        UiFixture.ImageOn(tap);
        var ev = tap.gameObject.AddComponent<PointerEvents>();
        var log = new List<string>();
        ev.onPointerDown.AddListener(() => log.Add("down"));
        ev.onPointerUp.AddListener(() => log.Add("up"));
        f.Press(f.Screen(0, 0));
        // Still inside the 200 by 200 box, so the move adds nothing to the log.
        f.MoveTo(f.Screen(0, 50));
        f.Release();
        Assert.Equal(new[] { "down", "up" }, log);
    }

    [Fact]
    public void SliderFollowsThePointerAndMovesItsFill()
    {
        using var f = new UiFixture();
        var sliderRt = UiFixture.Box("slider", f.root.transform, 0, 0, 400, 40);
        UiFixture.ImageOn(sliderRt);
        // Stretched anchors and no extra size make the fill exactly as wide as its anchor span, so
        // the slider can size it through anchorMax: 60 of 100 gives 0.6, or 240 of 400 units.
        var fill = UiFixture.Node("fill", sliderRt.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiFixture.ImageOn(fill);
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.maxValue = 100;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = 60;
        Assert.Equal(new Vector2(0.6f, 1), fill.anchorMax);
        Assert.Equal(240, fill.rect.width, 3);

        // The slider spans -200 to 200, so -100 lies a quarter of the way along and gives 25. The
        // next move, to 300, is past the end and stops at 100.
        f.Press(f.Screen(-100, 0));
        Assert.Equal(25, slider.value, 3);
        f.MoveTo(f.Screen(300, 0));
        Assert.Equal(100, slider.value, 3);
        f.Release();
        // Setting the value from code is reported as well as dragging, hence the leading 60.
        Assert.Equal(new[] { 60f, 25f, 100f }, seen.Select(v => MathF.Round(v, 3)).ToArray());

        slider.value = 250;
        Assert.Equal(100, slider.value);
    }
}
