/*
 * Drives a small canvas with scripted pointer input to measure the UI's cost per interaction.
 * Setup builds a row of buttons, a label and a joystick, then finds where the first button landed
 * on screen. Round plays a fixed series of pointer states, and Frame pushes each one through input
 * sampling and draw list building.
 */
using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.UI;

/// <summary>
/// One round of five UI frames on a warm canvas: a joystick press, drag and release, then a button press and click,
/// each frame sampling input, running the UI pass and building the draw list. Goal: no allocations.
/// </summary>
[ShortRunJob, MemoryDiagnoser, MedianColumn]
public class UiFrameBenchmark
{
    private World _world = null!;
    private SimulatedInput _input = null!;
    private UiSystem _ui = null!;
    private Vector2 _button;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _input = new SimulatedInput();
        _world.Input.Source = _input;
        var canvas = UiBuild.ScreenCanvas("Canvas");
        var row = UiBuild.Rect("Row", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(1000, 200));
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        for (int i = 0; i < 5; i++)
        {
            var rt = UiBuild.Rect("Button" + i, row.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 120));
            UiBuild.Button(rt, Color.white, "Buy <sprite=0> 250", 40, Color.black, out _, 20f);
        }
        UiBuild.Label(UiBuild.Rect("Money", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(300, 80)),
            "<sprite=0> 1.5K", 48, Color.white);
        new GameObject("Joystick").AddComponent<Joystick>();
        _ui = _world.Ui;
        // A full step runs before the button's rectangle is read, because the layout group has to
        // place the row's children first.
        _world.Step(1f / 60f);
        var first = row.transform.GetChild(0).GetComponent<RectTransform>()!.GetScreenRect();
        _button = first.center;
        // Twenty unmeasured rounds let buffers and caches fill before timing starts.
        for (int i = 0; i < 20; i++) Round();
    }

    private void Frame(Vector2 p, bool held)
    {
        _input.PointerPosition = p;
        _input.PointerHeld = held;
        _world.SampleInput();
        _ui.BuildDrawList();
    }

    [Benchmark]
    public void Round()
    {
        // The drag's end cycles through 50 positions, x = 250 to 299, so successive rounds don't
        // repeat the same drag.
        float dx = (_round++ % 50);
        Frame(new Vector2(200, 300), true);
        Frame(new Vector2(250 + dx, 300), true);
        Frame(new Vector2(250 + dx, 300), false);
        // Press and release share one point, so they count as a click on the button.
        Frame(_button, true);
        Frame(_button, false);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
