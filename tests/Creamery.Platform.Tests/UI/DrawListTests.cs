/*
 * Checks what UiSystem puts in its draw list: each graphic's final colour, its transform to screen
 * pixels, its place in the order and whether it appears at all. Tests lay out canvases, call
 * BuildDrawList after each change and read the items back, turning local points into pixels
 * through toScreen. The last test instead repeats whole input and drawing frames, to show that the
 * joystick and the buttons keep working together over many rounds.
 */
namespace Creamery.Platform.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Finds the first item drawn for a graphic. It throws with the graphic's name when there is
    /// none, so a missing item fails the test clearly.
    /// </summary>
    private static UiDrawItem ItemOf(UiSystem ui, Graphic g)
    {
        foreach (var it in ui.DrawList) if (it.graphic == g) return it;
        throw new Xunit.Sdk.XunitException($"{g.name} is not in the draw list");
    }

    [Fact]
    public void GroupsFadeTheirSubtreeAndAHeldButtonShrinksAroundItsPivot()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("panel", f.root.transform, 0, 0, 800, 800);
        var panelImg = UiFixture.ImageOn(panel);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var button = f.ButtonAt("buy", 100, 0);
        button.transform.SetParent(panel.transform, false);
        var img = button.GetComponent<Image>()!;
        img.color = new Color(1, 0, 0, 0.8f);
        var ui = f.world.Ui;

        // The button sits at (100, 0) on the canvas, so this press lands on its centre and holds
        // it.
        f.Press(f.Screen(100, 0));
        ui.BuildDrawList();
        var it = ItemOf(ui, img);
        // The group's alpha multiplies the graphic's own: 0.5 × 0.8 = 0.4. The panel's image, on
        // the same object as the group, fades to 0.5 as well.
        Assert.Equal(0.4f, it.color.a, 4);
        Assert.Equal(0.5f, ItemOf(ui, panelImg).color.a, 4);
        // Local zero is the pivot. It must stay in place while a point 100 units away comes in to
        // 95% of its distance.
        var c = Vector2.Transform(Vector2.Zero, it.toScreen);
        var edge = Vector2.Transform(new Vector2(100, 0), it.toScreen);
        Assert.Equal(f.Screen(100, 0).X, c.X, 3);
        Assert.Equal(0.95f * 100f * f.canvas.scaleFactor, edge.X - c.X, 3);
        f.Release();
        ui.BuildDrawList();
        it = ItemOf(ui, img);
        Assert.Equal(100f * f.canvas.scaleFactor, Vector2.Transform(new Vector2(100, 0), it.toScreen).X - Vector2.Transform(Vector2.Zero, it.toScreen).X, 3);
    }

    [Fact]
    public void WorldSpaceLabelFacesTheCameraAndShrinksWithDistance()
    {
        using var f = new UiFixture(1080, 1920);
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 0, -10);
        var labelGo = new GameObject("label");
        var canvas = labelGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        labelGo.transform.position = new Vector3(0, 0, 0);
        // At this scale 100 canvas units span one world unit, which the size checks below rely on.
        labelGo.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        labelGo.transform.rotation = Quaternion.Euler(0, 40, 0); // turned away: still drawn facing the camera
        var text = UiFixture.Box("t", labelGo.transform, 0, 0, 300, 100).gameObject.AddComponent<Text>();
        text.text = "<sprite=0> 380";
        var ui = f.world.Ui;

        ui.BuildDrawList();
        var near = ItemOf(ui, text);
        var centre = Vector2.Transform(Vector2.Zero, near.toScreen);
        Assert.Equal(540, centre.X, 2);
        Assert.Equal(960, centre.Y, 2);
        // 100 units = 1 world unit at distance 10 with a 60° view over 1920 pixels
        float ppu = 1920f / (2f * 10f * MathF.Tan(30f * MathF.PI / 180f));
        // The full width shows that the canvas's turn of 40° is not drawn; a turned label would be
        // foreshortened to roughly cos 40° ≈ 0.77 of it.
        Assert.Equal(ppu, Vector2.Transform(new Vector2(100, 0), near.toScreen).X - centre.X, 2);

        camGo.transform.position = new Vector3(0, 0, -20);
        ui.BuildDrawList();
        var far = ItemOf(ui, text);
        // Twice the distance halves the size on screen.
        Assert.Equal(ppu / 2, Vector2.Transform(new Vector2(100, 0), far.toScreen).X - Vector2.Transform(Vector2.Zero, far.toScreen).X, 2);

        camGo.transform.position = new Vector3(0, 0, 10); // label behind the camera
        ui.BuildDrawList();
        foreach (var it in ui.DrawList) Assert.NotSame(text, it.graphic);
        Assert.False(canvas.raycastable);
    }

    [Fact]
    public void CanvasesDrawInSortingOrderAfterWorldSpaceOnes()
    {
        using var f = new UiFixture();
        var a = UiFixture.ImageOn(UiFixture.Box("a", f.root.transform, 0, 0, 10, 10));
        // The canvas with the higher order was made first, so creation order alone would give the
        // opposite list.
        f.canvas.sortingOrder = 3;
        var otherGo = new GameObject("other");
        otherGo.AddComponent<Canvas>().sortingOrder = -1;
        var b = UiFixture.ImageOn(UiFixture.Box("b", otherGo.transform, 0, 0, 10, 10));
        var ui = f.world.Ui;
        ui.BuildDrawList();
        var order = new List<Graphic>();
        foreach (var it in ui.DrawList) order.Add(it.graphic);
        Assert.Equal(new Graphic[] { b, a }, order);
    }

    [Fact]
    public void RepeatedJoystickDragsAndClicksKeepWorking()
    {
        using var f = new UiFixture();
        var row = UiFixture.Box("row", f.root.transform, 0, 0, 1000, 200);
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        int clicks = 0;
        for (int i = 0; i < 5; i++)
        {
            var b = f.ButtonAt("b" + i, 0, 0);
            b.transform.SetParent(row.transform, false);
            if (i == 0) b.onClick.AddListener(() => clicks++);
        }
        var label = UiFixture.Box("label", f.root.transform, 0, 400, 300, 80).gameObject.AddComponent<Text>();
        label.text = "<sprite=0> 1.5K";
        new GameObject("joy").AddComponent<Joystick>();
        var ui = f.world.Ui;

        // Plays one frame in the order input, UI pass, draw list. Reading label.runs is done for
        // the access alone, and its value is dropped.
        void Frame(Vector2 p, bool held)
        {
            f.input.PointerPosition = p;
            f.input.PointerHeld = held;
            f.world.SampleInput(); // samples, then runs the UI pass
            ui.BuildDrawList();
            _ = label.runs;
        }

        var joy = ui.joystick!;
        var onButton = f.Screen(-400, 50); // the first button of the row
        // One round is a full joystick drag followed by one click on the first button. The
        // joystick part is far below the row, so each round adds exactly one click; i moves the
        // end of the drag a little each time.
        void Round(int i)
        {
            Frame(f.Screen(-300, -600), true);          // joystick press
            Frame(f.Screen(-250 + i, -600), true);      // drag
            Frame(f.Screen(-250 + i, -600), false);     // release
            Frame(onButton, true);                      // press a button
            Frame(onButton, false);                     // click
        }
        for (int i = 0; i < 3; i++) Round(i);
        Assert.Equal(3, clicks);
        Frame(f.Screen(-300, -600), true);
        Frame(f.Screen(-225, -600), true);
        Assert.True(joy.isTouching);
        // A drag of 75 canvas units to the right reads as half deflection on the axis.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
        // Releases the joystick first, so that the next round begins with a new press.
        Frame(f.Screen(-225, -600), false);
        for (int i = 0; i < 50; i++) Round(i);
        // 3 + 50 rounds; the joystick drag between them adds no click.
        Assert.Equal(53, clicks);
    }
}
