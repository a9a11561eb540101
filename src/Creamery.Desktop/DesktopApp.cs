using System.Diagnostics;
using Creamery.Game;
using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// The window: opens it, builds the scene, then steps the world once per frame with the frame time (at most
/// 0.1 s) while the world's render hook draws. A plain launch opens on the title screen and builds the shop only
/// when the player starts; runs driven by the command line go straight into the game. The menu lives in a small
/// world of its own over the same store, stepped instead of the game while it is open. Escape opens the pause menu
/// (the game stands still and gets the pause call); losing focus or minimising pauses, coming back resumes; F11
/// toggles full screen. The window's size, position and full screen are remembered between launches.
/// </summary>
internal sealed class DesktopApp
{
    private readonly World _world;
    private readonly GameOptions _options;
    private SceneRenderer _renderer = null!;
    private EdgeSmoothing? _smoothing;
    private RaylibAudio? _audio;
    private World _menuWorld = null!;
    private GameMenu _menu = null!;
    private bool _sceneLoaded;
    private bool _fullscreen;
    private (int w, int h, int x, int y) _placement;
    private int _placementStable;
    private readonly DesktopInput _input = new();
    private SessionRecorder? _recorder;
    private Func<World, SessionPlayer>? _makePlayer;
    private SessionPlayer? _player;
    private float _speed = 1f;
    private double _replayLag;
    private bool _replayDone;
    private int _frame;
    private bool _capture;
    private int _appliedFps = int.MinValue;
    private bool _everFocused;
    private bool _focusPaused;
    private bool _pictureDumped;
    private readonly string? _pictureDumpPath = Environment.GetEnvironmentVariable("CREAMERY_PICTURE_DUMP");

    /// <summary>How the replay ended (null while it runs or when none played).</summary>
    public ReplayDivergence? Divergence { get; private set; }

    /// <summary>Records the session from its first frame (the recorder begins once the scene is loaded).</summary>
    public DesktopApp WithRecorder(SessionRecorder? recorder)
    {
        _recorder = recorder;
        return this;
    }

    /// <summary>Plays a recording back at <paramref name="speed"/> times its real pace instead of reading the devices.</summary>
    public DesktopApp WithPlayer(Func<World, SessionPlayer> player, float speed)
    {
        _makePlayer = player;
        _speed = speed;
        return this;
    }

    public DesktopApp(World world, GameOptions options)
    {
        _world = world;
        _options = options;
    }

    public SceneRenderer Renderer => _renderer;

    /// <summary>Saves the next frame's picture to the screenshot file (when one is given).</summary>
    internal bool CaptureNext;

    /// <summary>The edge-smoothing pass the 3-D picture goes through (null with multisampling).</summary>
    internal EdgeSmoothing? Smoothing => _smoothing;

    /// <summary>Opens the window and prepares rendering, input and the scene.</summary>
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // a multisampled window only when asked for: under software rendering it costs more than the rest of
        // the frame, and the edge-smoothing pass looks nearly as good for a fraction of that
        Raylib.SetConfigFlags(_options.Msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        var store = _world.Store;
        // scripted runs keep their own size and leave the remembered placement alone
        var place = _options.SizeGiven || _options.Scripted
            ? new WindowPlacement.Placement(_options.Width, _options.Height, null, null)
            : WindowPlacement.Restore(store, _options.Width, _options.Height, 0, 0);
        Raylib.InitWindow(place.width, place.height, "Creamery");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!_options.Scripted) RestorePlacement(store, place);
        _renderer = new SceneRenderer();
        if (!_options.Msaa) _smoothing = new EdgeSmoothing();
        _world.Render = new RaylibRenderService(_renderer, _world);
        _input.Install();
        UiDrawer.Load();
        _world.RenderHook = DrawFrame;
        _world.QuietMoment = GcWatch.QuietMoment;
        _audio = new RaylibAudio(_world);
        _audio.Open();
        UpdateScreenSize();

        _menuWorld = new World(new WorldOptions { Store = store, Seed = 1, TimesStoreWrites = false, Audio = _world.Audio });
        _menu = MenuContent.Build(_menuWorld, store);
        UpdateScreenSize();
        _world.MakeCurrent();
        if (_options.ShowsTitle && _makePlayer is null)
        {
            SoundContent.Install(_world); // the title's buttons and tune; the shop takes the same sounds over
            _menu.Open(MenuPage.Title);
        }
        else LoadGame();
    }

    private void LoadGame()
    {
        _world.MakeCurrent();
        if (_recorder is not null)
        {
            // the title's "New game" may have changed the save since the recorder was made: start from the file as it is now
            _world.Store.Save();
            _recorder.Header.CapturePrefs(_options.DataDir);
        }
        _world.LoadScene();
        _renderer.Prepare(_world);
        GcWatch.SettleAfterLoad();
        _sceneLoaded = true;
        _recorder?.Begin(_world);
        if (_makePlayer is not null)
        {
            _player = _makePlayer(_world);
            Divergence = _player.Begin();
            _replayDone = Divergence is not null;
        }
    }

    /// <summary>Moves the window to its remembered place (kept on the monitor) and brings back full screen.</summary>
    private void RestorePlacement(PreferenceStore store, WindowPlacement.Placement place)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var checkedPlace = WindowPlacement.Restore(store, place.width, place.height, mw, mh);
        if (checkedPlace.width != place.width || checkedPlace.height != place.height)
            Raylib.SetWindowSize(checkedPlace.width, checkedPlace.height);
        if (checkedPlace.x is int x && checkedPlace.y is int y) Raylib.SetWindowPosition(x, y);
        if (PlayerSettings.Fullscreen(store)) ApplyFullscreen(true);
        _placement = CurrentPlacement();
    }

    private static (int w, int h, int x, int y) CurrentPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Stores the windowed placement once it has stood still for half a second (not every frame of a drag), and at
    /// quit; scripted runs and full screen store nothing.
    /// </summary>
    private void TrackPlacement(bool now)
    {
        if (_options.Scripted || _fullscreen) return;
        var p = CurrentPlacement();
        if (p != _placement) { _placement = p; _placementStable = 0; if (!now) return; }
        if (_placementStable++ == 30 || now) WindowPlacement.Remember(_world.Store, p.w, p.h, p.x, p.y);
    }

    private void ApplyFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on) TrackPlacement(now: true); // the windowed placement to come back to
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = on;
        Console.WriteLine(on ? "full screen: on" : "full screen: off");
        _placement = CurrentPlacement();
        _placementStable = 31;
    }

    public int Run()
    {
        Open();
        using var signals = new QuitSignals();
        while (!Raylib.WindowShouldClose() && !_world.QuitRequested && !signals.Requested)
            if (!Frame(MathF.Min(Raylib.GetFrameTime(), 0.1f))) break;
        if (_gc is not null) { Console.WriteLine(_gc.Summary(_frame - WatchFrom)); _gc.Dispose(); }
        if (signals.Requested) Console.WriteLine($"window: {signals.Name} received; quitting");
        if (_options.Screenshot is not null && _options.Frames == 0 && !signals.Requested)
        {
            _capture = true; // closed by hand: the last frame is this one
            DrawFrame();
        }
        Close();
        return 0;
    }

    /// <summary>One turn of the window's loop with a frame of <paramref name="dt"/> seconds; false when the loop should end.</summary>
    internal bool Frame(float dt)
    {
        // the devices feed whichever world runs this frame: the menu's while it is open, else the game's
        _input.Poll(_menu.IsOpen ? _menuWorld.Input : _world.Input);
        HandleWindowEvents();
        ApplyFrameRate();
        UpdateScreenSize();
        _frame++;
        _capture = _options.Screenshot is not null && (_options.Frames > 0 && _frame == _options.Frames || CaptureNext);
        CaptureNext = false;
        if (_player is not null)
        {
            StepReplay();
            _audio?.Pump();
            return !_replayDone;
        }
        if (_menu.IsOpen)
        {
            _menuWorld.Step(dt);
            // a changed setting goes to the disk at once; the game's saving keeps its own rhythm
            _menuWorld.Store.FlushIfDirty();
            HandleMenuAction();
            DrawFrame();
        }
        else _world.Step(dt);
        ApplyFullscreen(PlayerSettings.Fullscreen(_world.Store));
        TrackPlacement(now: false);
        _audio?.Pump();
        if (!_pictureDumped) DumpPicture();
        // the heap is watched from the second second on, past loading and the first frame's set-up
        if (_frame == WatchFrom) _gc = new GcWatch();
        _gc?.Frame();
        return !(_options.Frames > 0 && _frame >= _options.Frames);
    }

    public void Close()
    {
        if (!_fullscreen) TrackPlacement(now: true);
        _menuWorld.Dispose();
        _world.MakeCurrent();
        _world.Quit();
        _audio?.Dispose();
        UiDrawer.Unload();
        TextureCache.Clear();
        GpuPictures.Clear();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Plays recorded frames until the recorded time catches up with the real time since the last drawn frame
    /// (times the speed); only the last of them draws. The devices are not the game's during a replay.
    /// </summary>
    private void StepReplay()
    {
        var player = _player!;
        _world.Input.DropPendingPresses();
        _replayLag += MathF.Min(Raylib.GetFrameTime(), 0.25f) * _speed;
        _world.RenderHook = null;
        for (int steps = 0; !player.Finished && player.NextDt <= _replayLag && steps < 240; steps++)
        {
            _replayLag -= player.NextDt;
            var d = player.Step();
            if (d is not null) { Divergence = d; _replayDone = true; break; }
        }
        _world.RenderHook = DrawFrame;
        DrawFrame();
        if (player.Finished) _replayDone = true;
    }

    private void HandleWindowEvents()
    {
        // the application's keys are taken out of the queue before the game sees it: every tap counts, also one
        // pressed and let go within a frame
        var input = _menu.IsOpen ? _menuWorld.Input : _world.Input;
        if (input.TakePresses(Key.F11) % 2 == 1) PlayerSettings.SetFullscreen(_world.Store, !_fullscreen);
        for (int n = input.TakePresses(Key.Escape, PadButton.Start); n > 0; n--)
        {
            if (_player is not null) _replayDone = true; // Escape ends a replay
            else if (_menu.IsOpen) _menu.Back();
            else if (_sceneLoaded) { _menu.Open(MenuPage.Pause); SetGamePaused(); input = _menuWorld.Input; }
        }
        if (_menu.IsOpen)
        {
            // the menu's keys: up and down move the focus, Enter or Space (or the pad's bottom face button) presses the focused button
            for (int n = input.TakePresses(Key.Down) + input.TakePresses(Key.S) + input.TakePresses(Key.Tab); n > 0; n--) _menu.MoveFocus(1);
            for (int n = input.TakePresses(Key.Up) + input.TakePresses(Key.W); n > 0; n--) _menu.MoveFocus(-1);
            for (int n = input.TakePresses(Key.Enter) + input.TakePresses(Key.Space); n > 0; n--) _menu.ActivateFocused();
        }

        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        // without a window manager (Xvfb) the window may never get focus; only a real loss counts
        bool away = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        if (away != _focusPaused)
        {
            _focusPaused = away;
            Console.WriteLine(away ? "window left: paused" : "window back: resumed");
            if (!_menu.IsOpen && _sceneLoaded && _player is null) _world.SetPaused(away);
        }
        HandleMenuAction();
    }

    private bool _gamePaused;

    /// <summary>Gives the game the pause call once when the pause menu opens, and the resume call when it closes.</summary>
    private void SetGamePaused()
    {
        bool paused = _menu.IsOpen;
        if (paused == _gamePaused || !_sceneLoaded) return;
        _gamePaused = paused;
        Console.WriteLine(paused ? "paused" : "resumed");
        if (!_focusPaused) _world.SetPaused(paused);
    }

    /// <summary>Carries out what the player chose in the menu.</summary>
    private void HandleMenuAction()
    {
        var store = _world.Store;
        switch (_menu.TakeAction())
        {
            case MenuAction.Continue:
                if (!_sceneLoaded) LoadGame();
                break;
            case MenuAction.NewGame:
                PlayerSettings.ClearProgress(store);
                store.Save();
                Console.WriteLine("new game: progress cleared");
                LoadGame();
                break;
            case MenuAction.ResetProgress:
                if (_sceneLoaded) _world.RequestSceneReload(w => PlayerSettings.ClearProgress(w.Store));
                else { PlayerSettings.ClearProgress(store); store.Save(); }
                Console.WriteLine("reset: progress cleared");
                break;
            case MenuAction.Quit:
                _world.RequestQuit();
                break;
        }
        SetGamePaused();
    }

    private void ApplyFrameRate()
    {
        int fps = _options.BenchRender ? 0 : (_world.Clock.targetFrameRate > 0 ? _world.Clock.targetFrameRate : 60);
        if (fps == _appliedFps) return;
        Raylib.SetTargetFPS(fps);
        _appliedFps = fps;
    }

    private void UpdateScreenSize()
    {
        if (_makePlayer is not null) return; // a replay keeps the recorded screen size
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        _world.Input.screenWidth = w;
        _world.Input.screenHeight = h;
        if (_menuWorld is null) return;
        _menuWorld.Input.screenWidth = w;
        _menuWorld.Input.screenHeight = h;
    }

    /// <summary>One picture: the 3-D pass, the interface, the overlay, and the screenshot if asked for.</summary>
    private void DrawFrame()
    {
        int w = _world.Input.screenWidth, h = _world.Input.screenHeight;
        long t0 = Stopwatch.GetTimestamp();
        _world.MakeCurrent();
        Raylib.BeginDrawing();
        var cam = Camera.main;
        if (cam is not null && _smoothing is not null)
        {
            var target = _smoothing.Begin(w, h);
            _renderer.DrawScene(_world, cam, w, h);
            _smoothing.EndScene();
            // the interface's layout runs while the driver's threads rasterise the scene, before the smoothing pass waits for them
            long p0 = Stopwatch.GetTimestamp();
            UiDrawer.Prepare(_world);
            long p1 = Stopwatch.GetTimestamp();
            _smoothing.Present(target);
            LastPrepare = (Ms(p1 - p0), Ms(Stopwatch.GetTimestamp() - p1));
        }
        else if (cam is not null) _renderer.DrawScene(_world, cam, w, h);
        else Raylib.ClearBackground(new Raylib_cs.Color(252, 230, 214, 255));
        long t1 = Stopwatch.GetTimestamp();
        UiDrawer.Draw(_world, w, h);
        _renderer.Particles.DrawOverInterface(_world, w, h);
        if (_menu.IsOpen)
        {
            _menuWorld.MakeCurrent();
            UiDrawer.Draw(_menuWorld, w, h);
            _world.MakeCurrent();
        }
        if (_capture) SaveScreenshot(_options.Screenshot!);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        LastTimes = (Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2));
        LastDrawSpan = (t0, t3);
        if (!_firstShown) ReportFirstFrame();
    }

    private bool _firstShown;
    private GcWatch? _gc;
    private const int WatchFrom = 60;

    /// <summary>One line when the first picture is on screen: how long after the process started.</summary>
    private void ReportFirstFrame()
    {
        _firstShown = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first frame: {since.TotalMilliseconds:F0} ms after start");
    }

    /// <summary>Milliseconds of the last frame spent handing the scene to GL, drawing the interface, and finishing the picture.</summary>
    public (double scene, double ui, double present) LastTimes { get; private set; }

    /// <summary>Milliseconds of the last frame's interface layout done ahead, and of the smoothing pass after it (mostly waiting for the scene's rasterisation).</summary>
    public (double layout, double smoothing) LastPrepare { get; private set; }

    /// <summary>Stopwatch timestamps of the last picture's start and end, to tell the world step's own time from it.</summary>
    public (long start, long end) LastDrawSpan { get; private set; }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Writes the showcase's off-screen picture when CREAMERY_PICTURE_DUMP names a file (for checking it).</summary>
    private void DumpPicture()
    {
        var path = _pictureDumpPath;
        if (string.IsNullOrEmpty(path)) return;
        var pic = _world.FindObjectOfType<ShowcasePicture>()?.picture;
        if (pic is null) return;
        _pictureDumped = true;
        TextureCache.Export(pic, Path.GetFullPath(path));
        Console.WriteLine($"picture: {path}");
    }

    internal static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // pending 2-D draws must reach the back buffer first
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(img, path)) Console.WriteLine($"screenshot: {path}");
            else Console.Error.WriteLine($"screenshot: could not write {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screenshot: could not write {path}: {e.Message}");
        }
        Raylib.UnloadImage(img);
    }
}
