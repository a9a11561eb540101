namespace Creamery.Game;

/// <summary>
/// What a recorded session of the game is made of beyond its input: the option names it keeps, the state it
/// hashes (the platform's parts and the money), and the shop scenes it can rebuild without a window.
/// </summary>
public static class GameSession
{
    public const string SceneOption = "scene";
    public const string AutoplayOption = "autoplay";
    public const string DevOption = "dev";
    public const string MoneyPart = "money";

    /// <summary>The state hashes of a game session: transforms, save tree, generator and the money owned.</summary>
    public static StateHash Hashes() => new StateHash().Add(MoneyPart, static () =>
        GameManager.Instance is { } gm ? (ulong)BitConverter.DoubleToInt64Bits(gm.moneyOwned) : 0UL);

    /// <summary>The builder of a shop scene by its command-line name, or null for scenes only the desktop has.</summary>
    public static Action<World>? ShopScene(string name) => name switch
    {
        "shop" => static w => ShopContent.Build(w, ShopVariant.Regular),
        "vip-only" => static w => ShopContent.Build(w, new ShopVariant(spawnOnlyVIPs: true)),
        "crowd" => static w => ShopContent.Build(w, new ShopVariant(isGlowingScene: true)),
        "two-kinds" => static w => ShopContent.Build(w, new ShopVariant(isPoopScene: true)),
        _ => null,
    };

    /// <summary>A header for a session about to start from the preference files now in <paramref name="dataDir"/>.</summary>
    public static SessionHeader NewHeader(string scene, int seed, bool autoplay, string dataDir, bool dev = false)
    {
        var h = new SessionHeader { Seed = seed };
        h.Set(SceneOption, scene);
        h.Set(AutoplayOption, autoplay ? "1" : "0");
        h.Set(DevOption, dev ? "1" : "0");
        h.CapturePrefs(dataDir);
        return h;
    }

    /// <summary>
    /// Builds the world a recording starts from: its starting preference files written into
    /// <paramref name="dataDir"/>, a file store over them, its seed, and its scene through
    /// <paramref name="sceneBuilder"/> (the bot attached if it played).
    /// </summary>
    public static World NewWorld(SessionRecording recording, string dataDir, Action<World> sceneBuilder, bool echoLog = false)
    {
        var h = recording.Header;
        h.RestorePrefs(dataDir);
        var world = new World(new WorldOptions
        {
            Seed = h.Seed,
            EchoLog = echoLog,
            StoreFactory = log => new FilePreferenceStore(dataDir, log),
        });
        bool autoplay = h.Get(AutoplayOption) == "1", dev = h.Get(DevOption) == "1";
        world.SceneLoader = w =>
        {
            sceneBuilder(w);
            if (autoplay) AutoplayBot.Attach();
            if (dev) DevKeys.Attach();
        };
        world.Input.screenWidth = h.ScreenWidth;
        world.Input.screenHeight = h.ScreenHeight;
        world.LoadScene();
        return world;
    }

    /// <summary>
    /// Replays a whole recording headless into <paramref name="dataDir"/> and quits the world at its end (the
    /// save written as the session wrote it); the first divergence, or null when every hash matched.
    /// </summary>
    /// <param name="stopAtDivergence">False plays on to the end after a divergence (a regression run that checks outcomes).</param>
    public static ReplayResult Replay(SessionRecording recording, string dataDir, Action<World>? sceneBuilder = null, bool stopAtDivergence = true)
    {
        string scene = recording.Header.Get(SceneOption) ?? "shop";
        sceneBuilder ??= ShopScene(scene) ?? throw new InvalidDataException($"the recording's scene \"{scene}\" needs the desktop to be rebuilt");
        using var world = NewWorld(recording, dataDir, sceneBuilder);
        var player = new SessionPlayer(world, recording, Hashes());
        var d = player.Begin();
        while ((d is null || !stopAtDivergence) && !player.Finished)
        {
            var next = player.Step();
            d ??= next;
        }
        world.Quit();
        return new ReplayResult(d, player.Frame, player.Checks);
    }
}

/// <summary>How a replay ended: the first divergence (null when none), the frames played and the hashes that matched.</summary>
public sealed record ReplayResult(ReplayDivergence? Divergence, int Frames, int Checks);
