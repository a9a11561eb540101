using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Creamery.Desktop;

/// <summary>
/// A bare window that shows the showcase UI over a floor and a box, for looking at the UI on its own:
/// <c>UiPreview.Run(width, height, frames, screenshotPath, dragDemo)</c>. With the drag demo a scripted finger
/// presses below the panel and drags right, so the joystick shows in the screenshot.
/// </summary>
public static class UiPreview
{
    public static int Run(int width, int height, int frames, string? screenshot, bool dragDemo)
    {
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, "Creamery UI preview");
        RL.SetExitKey(KeyboardKey.Null);
        UiDrawer.Load();
        using var world = new World();
        var input = new DesktopInput();
        var scripted = new SimulatedInput();
        world.Input.Source = dragDemo ? scripted : input;
        world.Input.screenWidth = width;
        world.Input.screenHeight = height;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45;
        camGo.transform.position = new Vector3(0, 7, -9);
        camGo.transform.LookAt(new Vector3(0, 4.2f, 1.5f));
        ShowcaseUi.Build(world);

        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            if (dragDemo)
            {
                // press at the lower left (outside the UI), then drag to the right
                var start = new Vector2(width * 0.25f, height * 0.12f);
                scripted.PointerHeld = f >= 5;
                scripted.PointerPosition = start + new Vector2(MathF.Min(f - 5, 20) * width * 0.006f, 0);
            }
            world.Step(1f / 60f);
            RL.BeginDrawing();
            RL.ClearBackground(new RColor((byte)246, (byte)238, (byte)226, (byte)255));
            var p = camGo.transform.position;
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
