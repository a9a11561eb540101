namespace Creamery.Desktop;

/// <summary>Everything the command line decides, handed to the scene builders and the game.</summary>
public sealed record GameOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public int? Seed { get; init; }
    public bool Reset { get; init; }
    public string Scene { get; init; } = SceneRegistry.DefaultScene;
    /// <summary>True when --scene was given.</summary>
    public bool SceneGiven { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Quit after this many frames; 0 runs until closed.</summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>True when --width or --height was given: the remembered window size is not used.</summary>
    public bool SizeGiven { get; init; }
    public bool BenchRender { get; init; }
    /// <summary>A multisampled window instead of the edge-smoothing pass (cheap on graphics cards, dear under software rendering).</summary>
    public bool Msaa { get; init; }
    /// <summary>Writes the session's recording here when it ends.</summary>
    public string? Record { get; init; }
    /// <summary>Plays this recording back instead of reading the devices.</summary>
    public string? Replay { get; init; }
    /// <summary>How many times its real pace a windowed replay runs.</summary>
    public float Speed { get; init; } = 1f;
    /// <summary>A headless run mixes its sounds and music into this WAV file (16-bit, 44.1 kHz, of the simulated length).</summary>
    public string? AudioOut { get; init; }
    /// <summary>Developer keys (F9 money, F10 character model) are live.</summary>
    public bool Dev { get; init; }
    /// <summary>Print a line at every write of the store (game time, money, checksum of the save tree), for the crash test.</summary>
    public bool TraceSaves { get; init; }
    /// <summary>Checks a PNG for a real picture instead of running the game.</summary>
    public string? CheckImage { get; init; }

    /// <summary>A run driven by the command line (a scene, the bot, a frame count, a screenshot, a recording): no title screen.</summary>
    public bool Scripted => SceneGiven || Autoplay || Headless || Frames > 0 || Screenshot is not null || BenchRender || Record is not null;

    /// <summary>A plain launch opens on the title screen.</summary>
    public bool ShowsTitle => !Scripted;

    /// <summary>$XDG_DATA_HOME/creamery, or ~/.local/share/creamery.</summary>
    public static string DefaultDataDir() => DataFolders.Default();
}
