namespace Creamery.Platform;

/// <summary>
/// A headless world for tests: an in-memory preference store (unless one is given), scripted input, and helpers that
/// drive whole frames at a fixed 1/60 s. Every call makes this world the current one of the calling thread, so tests
/// that build several worlds stay independent.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public readonly World World;
    public readonly SimulatedInput Input = new();

    /// <param name="scene">Builds the scene now and again on every scene reload.</param>
    /// <param name="store">Makes the store from the world's log; the default keeps everything in memory.</param>
    public TestWorld(Action<World>? scene = null, int seed = 12345, Func<Log, PreferenceStore>? store = null,
        string? resourceFolder = null, bool echoLog = false)
    {
        World = new World(new WorldOptions { Seed = seed, EchoLog = echoLog, StoreFactory = store });
        if (resourceFolder is not null) World.Resources = new ResourceLoader(resourceFolder, World.Log);
        World.Input.Source = Input;
        if (scene is not null)
        {
            World.SceneLoader = scene;
            World.LoadScene();
        }
    }

    public PreferenceStore Store => World.Store;
    public Clock Clock => World.Clock;
    public Log Log => World.Log;

    // ---- running ----

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames = 1, float dt = FrameTime)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds, float dt = FrameTime)
    {
        World.MakeCurrent();
        World.RunFor(seconds, dt);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="timeout"/> seconds.</summary>
    public bool RunUntil(Func<bool> condition, float timeout, float dt = FrameTime)
    {
        World.MakeCurrent();
        return World.RunUntil(condition, timeout, dt);
    }

    // ---- what happened ----

    /// <summary>Every log line so far, oldest first.</summary>
    public IReadOnlyList<string> LogLines => Lines(null);

    public IReadOnlyList<string> Warnings => Lines(LogLevel.Warning);
    public IReadOnlyList<string> Errors => Lines(LogLevel.Error);

    private List<string> Lines(LogLevel? level)
    {
        var r = new List<string>();
        foreach (var e in World.Log.Entries)
            if (level is null || e.Level == level) r.Add(e.Message);
        return r;
    }

    public IReadOnlyList<HapticPulse> HapticPulses => World.Haptics.Pulses;

    // ---- input ----

    /// <summary>Where a finger steering the joystick rests: the lower middle of the screen, away from the interface.</summary>
    public Vector2 JoystickPointerPosition => new(World.Input.screenWidth * 0.5f, World.Input.screenHeight * 0.25f);

    /// <summary>Holds the on-screen joystick at (h, v) in −1..1: the finger is down on the play area and the axes are set.</summary>
    public void HoldJoystick(float horizontal, float vertical)
    {
        if (!Input.PointerHeld) Input.PointerPosition = JoystickPointerPosition;
        Input.PointerHeld = true;
        Input.HoldAxes(Math.Clamp(horizontal, -1f, 1f), Math.Clamp(vertical, -1f, 1f));
    }

    /// <summary>Lifts the finger off the joystick: the axes return to zero.</summary>
    public void ReleaseJoystick()
    {
        Input.PointerHeld = false;
        Input.Release();
    }

    /// <summary>Puts the finger down at a screen position (pixels, (0,0) bottom-left); it stays down until released.</summary>
    public void PressPointer(Vector2 screenPosition)
    {
        Input.PointerPosition = screenPosition;
        Input.PointerHeld = true;
    }

    public void ReleasePointer() => Input.PointerHeld = false;

    public void Dispose() => World.Dispose();
}
