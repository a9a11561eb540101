/*
 * Opens a raylib window, fills a World with the showcase UI and a camera, then repeats one cycle
 * per frame: set the pointer, step the world, draw the 3D scene, draw the UI over it. Run drives
 * all of this, and its mode string selects the input source and any extra widgets. The two Add
 * methods look the canvas up by name, so they work only after ShowcaseUi.Build has made it. On the
 * last frame the picture can be saved to a file.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Image = Creamery.Platform.Image;

namespace Creamery.Desktop;

/// <summary>
/// A bare window that shows the showcase UI over a floor and a box, for looking at the UI on its own:
/// <c>UiPreview.Run(width, height, frames, screenshotPath, mode)</c>. Mode "drag": a scripted finger presses below
/// the panel and drags right, so the joystick shows; "press": it holds the Buy button down; anything else: the mouse
/// and keys. A tilted tag is added to see rotated images and text.
/// </summary>
public static class UiPreview
{
    /// <summary>
    /// Hangs a 260 by 90 tag from the canvas's top right corner. The text is a child of the tag, so
    /// it inherits the 12 degree turn and shows rotated glyphs and an inline sprite as well as a
    /// rotated image.
    /// </summary>
    private static void AddTiltedTag()
    {
        var canvas = GameObject.Find("ShowcaseCanvas")!.transform;
        var go = new GameObject("Tag");
        go.transform.SetParent(canvas, false);
        var rt = go.AddComponent<RectTransform>().Set(new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-170, -300), new(260, 90));
        go.transform.localRotation = Quaternion.Euler(0, 0, 12);
        var img = go.AddComponent<Image>();
        img.color = new Color(1f, 0.8f, 0.3f);
        img.cornerRadius = 20;
        var textGo = new GameObject("TagText");
        textGo.transform.SetParent(go.transform, false);
        textGo.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var t = textGo.AddComponent<Text>();
        t.text = "<b>SALE</b> <sprite=0>";
        t.fontSize = 48;
        t.color = new Color(0.35f, 0.2f, 0.1f);
        _ = rt;
    }

    /// <summary>
    /// Builds a 600 by 260 window onto three pages laid side by side; only mode "scroll" calls it.
    /// Run later finds the strip by the name "Content", so the two must keep the same name.
    /// </summary>
    private static void AddScrollView()
    {
        var canvas = GameObject.Find("ShowcaseCanvas")!.transform;
        var view = new GameObject("Kinds");
        view.transform.SetParent(canvas, false);
        view.AddComponent<RectTransform>().Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 80), new(600, 260));
        var bg = view.AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.6f);
        bg.cornerRadius = 24;
        // Clips the strip to the view; without it the pages beyond the 600 wide window would be
        // drawn across the canvas.
        view.AddComponent<RectMask>();
        var content = new GameObject("Content");
        content.transform.SetParent(view.transform, false);
        // The width is 3 pages of 600, so it must grow with the page count. Anchors from 0 to 1 in
        // y with a height of 0 make the strip as tall as the view.
        var crt = content.AddComponent<RectTransform>().Set(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(1800, 0));
        content.AddComponent<HorizontalLayoutGroup>().childAlignment = TextAnchor.MiddleLeft;
        var colors = new[] { new Color(0.96f, 0.55f, 0.66f), new Color(0.36f, 0.78f, 0.58f), new Color(0.45f, 0.65f, 0.95f) };
        for (int i = 0; i < 3; i++)
        {
            var page = new GameObject("Page" + i);
            page.transform.SetParent(content.transform, false);
            page.AddComponent<RectTransform>().Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 260));
            var img = page.AddComponent<Image>();
            img.color = colors[i];
            img.cornerRadius = 24;
            var t = new GameObject("Label");
            t.transform.SetParent(page.transform, false);
            t.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var text = t.AddComponent<Text>();
            text.text = "Kind " + (i + 1);
            text.fontSize = 60;
            text.bold = true;
        }
        var snap = view.AddComponent<ScrollSnap>();
        snap.content = crt;
        snap.startingPanel = 1;
        // leave it half-way between pages for the picture
        snap.snapSpeed = 0;
    }

    /// <summary>
    /// Runs for at most the given number of frames and returns 0. A window closed early, or a frame
    /// count of 0, leaves no screenshot, since that is written only on the last planned frame.
    /// </summary>
    public static int Run(int width, int height, int frames, string? screenshot, string mode)
    {
        // Multisampling is chosen when the window is created, so the flag has to be set before
        // InitWindow.
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, "Creamery UI preview");
        // Stops Escape, raylib's default exit key, from ending the preview.
        RL.SetExitKey(KeyboardKey.Null);
        UiDrawer.Load();
        using var world = new World();
        var input = new DesktopInput();
        var scripted = new SimulatedInput();
        bool scriptedMode = mode is "drag" or "press";
        // With the scripted source in place the loop also skips polling, so the real mouse cannot
        // disturb a scripted run.
        if (scriptedMode) world.Input.Source = scripted;
        world.Input.screenWidth = width;
        world.Input.screenHeight = height;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45;
        camGo.transform.position = new Vector3(0, 7, -9);
        camGo.transform.LookAt(new Vector3(0, 4.2f, 1.5f));
        ShowcaseUi.Build(world);
        AddTiltedTag();
        if (mode == "scroll") AddScrollView();

        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            if (mode == "press")
            {
                var buy = GameObject.Find("Buy")!.GetComponent<RectTransform>()!;
                var c = new Vector3[4];
                buy.GetWorldCorners(c);
                // Corners 0 and 2 are diagonal opposites, so their average is the button's centre:
                // x values of 100 and 300 give 200.
                scripted.PointerPosition = new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
                // Frames 0 to 4 hover without pressing, so the press begins as a visible change
                // from up to down.
                scripted.PointerHeld = f >= 5;
            }
            // Shifts the strip once by 250 of a 600 wide page; with a snap speed of 0 it stays
            // between pages.
            if (mode == "scroll" && f == 3)
            {
                var content = GameObject.Find("Content")!.GetComponent<RectTransform>()!;
                content.anchoredPosition += new Vector2(250, 0);
            }
            if (mode == "drag")
            {
                // press at the lower left (outside the UI), then drag to the right
                var start = new Vector2(width * 0.25f, height * 0.12f);
                scripted.PointerHeld = f >= 5;
                // The finger moves 0.6% of the width per frame and stops after 20 steps. At a
                // width of 1000 it presses at x 250 on frame 5 and rests at 370 from frame 25.
                scripted.PointerPosition = start + new Vector2(MathF.Min(f - 5, 20) * width * 0.006f, 0);
            }
            if (!scriptedMode) input.Poll(world.Input);
            // The fixed step makes a given frame number show the same moment of animation however
            // fast the machine draws.
            world.Step(1f / 60f);
            RL.BeginDrawing();
            RL.ClearBackground(new RColor((byte)246, (byte)238, (byte)226, (byte)255));
            var p = camGo.transform.position;
            // Camera3D wants a target point and not a direction, hence a point one unit ahead.
            var look = p + camGo.transform.forward;
            // the platform world is left-handed; mirror x into raylib's right-handed one
            var c3 = new Camera3D(new Vector3(-p.X, p.Y, p.Z), new Vector3(-look.X, look.Y, look.Z), Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
            RL.BeginMode3D(c3);
            RL.DrawPlane(Vector3.Zero, new Vector2(12, 12), new RColor((byte)222, (byte)214, (byte)205, (byte)255));
            RL.DrawCube(new Vector3(0, 0.5f, 0), 1.4f, 1f, 1.4f, new RColor((byte)150, (byte)210, (byte)230, (byte)255));
            RL.DrawCubeWires(new Vector3(0, 0.5f, 0), 1.4f, 1f, 1.4f, new RColor((byte)90, (byte)140, (byte)170, (byte)255));
            RL.EndMode3D();
            UiDrawer.Draw(world, RL.GetScreenWidth(), RL.GetScreenHeight());
            if (f == frames - 1 && screenshot is not null)
            {
                // raylib queues its drawing, so the batch is flushed first or the last UI shapes
                // could be missing from the picture. The capture also comes before EndDrawing,
                // which swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var img = RL.LoadImageFromScreen();
                RL.ExportImage(img, screenshot);
                RL.UnloadImage(img);
            }
            RL.EndDrawing();
        }
        UiDrawer.Unload();
        RL.CloseWindow();
        return 0;
    }
}
