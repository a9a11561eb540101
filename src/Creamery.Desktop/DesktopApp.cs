using System.Diagnostics;
using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// The window: opens it, builds the scene, then steps the world once per frame with the frame time (at most
/// 0.1 s) while the world's render hook draws. Escape opens the pause overlay (the world stands still and gets
/// the pause call); losing focus or minimising pauses, coming back resumes; F11 toggles full screen.
/// </summary>
internal sealed class DesktopApp
{
    private readonly World _world;
    private readonly GameOptions _options;
    private SceneRenderer _renderer = null!;
    private EdgeSmoothing? _smoothing;
    private readonly PauseOverlay _overlay = new();
    private readonly DesktopInput _input = new();
    private readonly PauseSwitch _pause = new();
    private SessionRecorder? _recorder;
    private SessionPlayer? _player;
    private float _speed = 1f;
    private double _replayLag;
    private bool _replayDone;

    /// <summary>How the replay ended (null while it runs or when none played).</summary>
    public ReplayDivergence? Divergence { get; private set; }
    private int _frame;
    private bool _capture;
    private int _appliedFps = int.MinValue;
    private bool _everFocused;
    private bool _focusPaused;
    private bool _pictureDumped;
    private readonly string? _pictureDumpPath = Environment.GetEnvironmentVariable("CREAMERY_PICTURE_DUMP");

    public DesktopApp(World world, GameOptions options)
    {
        _world = world;
        _options = options;
    }

    public SceneRenderer Renderer => _renderer;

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

    private Func<World, SessionPlayer>? _makePlayer;

    /// <summary>Opens the window and prepares rendering, input and the scene.</summary>
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // a multisampled window only when asked for: under software rendering it costs more than the rest of
        // the frame, and the edge-smoothing pass looks nearly as good for a fraction of that
        Raylib.SetConfigFlags(_options.Msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Creamery");
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer();
        if (!_options.Msaa) _smoothing = new EdgeSmoothing();
        _world.Render = new RaylibRenderService(_renderer, _world);
        _input.Install();
        UiDrawer.Load();
        _world.RenderHook = DrawFrame;
        UpdateScreenSize();
        if (_makePlayer is not null) _world.Input.screenWidth = _world.Input.screenHeight = 0; // the recording sets them
        _world.LoadScene();
        _recorder?.Begin(_world);
        if (_makePlayer is not null)
        {
            _player = _makePlayer(_world);
            Divergence = _player.Begin();
            _replayDone = Divergence is not null;
        }
    }

    public int Run()
    {
        Open();
        while (!Raylib.WindowShouldClose() && !_world.QuitRequested)
        {
            _input.Poll(_world.Input);
            HandleWindowEvents();
            ApplyFrameRate();
            if (_player is null) UpdateScreenSize();
            _frame++;
            _capture = _options.Screenshot is not null && _options.Frames > 0 && _frame == _options.Frames;
            if (_player is not null) { StepReplay(); if (_replayDone) break; }
            else if (_overlay.IsOpen)
            {
                DrawFrame();
                _world.Input.DropPendingPresses(); // what is pressed over the menu is not the game's
            }
            else _world.Step(MathF.Min(Raylib.GetFrameTime(), 0.1f));
            if (!_pictureDumped) DumpPicture();
            if (_options.Frames > 0 && _frame >= _options.Frames) break;
        }
        if (_options.Screenshot is not null && _options.Frames == 0)
        {
            _capture = true; // closed by hand: the last frame is this one
            DrawFrame();
        }
        Close();
        return 0;
    }

    public void Close()
    {
        _world.Quit();
        UiDrawer.Unload();
        TextureCache.Clear();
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
        var input = _world.Input;
        if (input.TakePresses(Key.F11) % 2 == 1) Raylib.ToggleBorderlessWindowed();
        if (_player is not null)
        {
            if (input.TakePresses(Key.Escape, PadButton.Start) % 2 == 1) _replayDone = true; // Escape ends a replay
        }
        else if (_pause.Poll(_world))
        {
            _overlay.IsOpen = _pause.IsOpen;
            Console.WriteLine(_pause.IsOpen ? "paused" : "resumed");
        }

        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        // without a window manager (Xvfb) the window may never get focus; only a real loss counts
        bool away = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        if (away != _focusPaused)
        {
            _focusPaused = away;
            _pause.HeldByWindow = away;
            Console.WriteLine(away ? "window left: paused" : "window back: resumed");
            if (!_overlay.IsOpen && _player is null) _world.SetPaused(away);
        }
    }

    private void SetOverlay(bool open)
    {
        if (_overlay.IsOpen == open) return;
        _pause.Set(_world, open);
        _overlay.IsOpen = open;
        Console.WriteLine(open ? "paused" : "resumed");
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
        _world.Input.screenWidth = Math.Max(1, Raylib.GetRenderWidth());
        _world.Input.screenHeight = Math.Max(1, Raylib.GetRenderHeight());
    }

    /// <summary>One picture: the 3-D pass, the interface, the overlay, and the screenshot if asked for.</summary>
    private void DrawFrame()
    {
        int w = _world.Input.screenWidth, h = _world.Input.screenHeight;
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var cam = Camera.main;
        if (cam is not null && _smoothing is not null)
        {
            var target = _smoothing.Begin(w, h);
            _renderer.DrawScene(_world, cam, w, h);
            _smoothing.End(target);
        }
        else if (cam is not null) _renderer.DrawScene(_world, cam, w, h);
        else Raylib.ClearBackground(new Raylib_cs.Color(252, 230, 214, 255));
        long t1 = Stopwatch.GetTimestamp();
        UiDrawer.Draw(_world, w, h);
        switch (_overlay.Draw(w, h, _world.Input.Pending))
        {
            case PauseOverlay.Choice.Resume: SetOverlay(false); break;
            case PauseOverlay.Choice.Quit: _world.RequestQuit(); break;
        }
        if (_capture) SaveScreenshot(_options.Screenshot!);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        LastTimes = (Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2));
    }

    /// <summary>Milliseconds of the last frame spent handing the scene to GL, drawing the interface, and finishing the picture.</summary>
    public (double scene, double ui, double present) LastTimes { get; private set; }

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

    private static void SaveScreenshot(string path)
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
