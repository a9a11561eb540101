namespace Creamery.Platform;

/// <summary>Clock of the current world. Inside fixed steps <see cref="deltaTime"/> is the fixed step.</summary>
public static class Time
{
    public static float deltaTime => World.Current.Clock.deltaTime;
    public static float unscaledDeltaTime => World.Current.Clock.unscaledDeltaTime;
    public static float fixedDeltaTime => World.Current.Clock.fixedDeltaTime;
    public static float time => World.Current.Clock.time;
    public static float unscaledTime => World.Current.Clock.unscaledTime;
    public static float fixedTime => World.Current.Clock.fixedTime;
    public static int frameCount => World.Current.Clock.frameCount;
    public static float realtimeSinceStartup => World.Current.Clock.unscaledTime;

    public static float timeScale
    {
        get => World.Current.Clock.timeScale;
        set => World.Current.Clock.timeScale = value;
    }

    /// <summary>The frame rate the desktop caps at (the game sets 60).</summary>
    public static int targetFrameRate
    {
        get => World.Current.Clock.targetFrameRate;
        set => World.Current.Clock.targetFrameRate = value;
    }
}

/// <summary>Per-world time state, advanced by <see cref="World.Step"/>.</summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;

    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = DefaultFixedStep;
    public float time;
    public float unscaledTime;
    public float fixedTime;

    // The clock runs in double: a float sum of 1/60 s frames drifts by whole fixed steps within minutes and by
    // whole frames within an hour; the float fields above are these values rounded once per frame.
    public double timeAsDouble;
    public double unscaledTimeAsDouble;
    public double fixedTimeAsDouble;
    public int frameCount;
    public float timeScale = 1f;
    public int targetFrameRate = -1;
    internal bool inFixedStep;
    internal float frameDeltaTime;
}
