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
        _world.Input.Source = new DesktopInput();
        UiDrawer.Load();
        _world.RenderHook = DrawFrame;
        UpdateScreenSize();
        _world.LoadScene();
    }

    public int Run()
    {
        Open();
        while (!Raylib.WindowShouldClose() && !_world.QuitRequested)
        {
            HandleWindowEvents();
            ApplyFrameRate();
            UpdateScreenSize();
            _frame++;
            _capture = _options.Screenshot is not null && _options.Frames > 0 && _frame == _options.Frames;
            if (_overlay.IsOpen) DrawFrame();
            else _world.Step(MathF.Min(Raylib.GetFrameTime(), 0.1f));
            if (!_pictureDumped) DumpPicture();
            // the heap is watched from the second second on, past loading and the first frame's set-up
            if (_frame == WatchFrom) _gc = new GcWatch();
            _gc?.Frame();
            if (_options.Frames > 0 && _frame >= _options.Frames) break;
        }
        if (_gc is not null) { Console.WriteLine(_gc.Summary(_frame - WatchFrom)); _gc.Dispose(); }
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

    private void HandleWindowEvents()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) SetOverlay(!_overlay.IsOpen);

        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        // without a window manager (Xvfb) the window may never get focus; only a real loss counts
        bool away = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        if (away != _focusPaused)
        {
            _focusPaused = away;
            Console.WriteLine(away ? "window left: paused" : "window back: resumed");
            if (!_overlay.IsOpen) _world.SetPaused(away);
        }
    }

    private void SetOverlay(bool open)
    {
        if (_overlay.IsOpen == open) return;
        _overlay.IsOpen = open;
        Console.WriteLine(open ? "paused" : "resumed");
        if (!_focusPaused) _world.SetPaused(open);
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
        switch (_overlay.Draw(w, h))
        {
            case PauseOverlay.Choice.Resume: SetOverlay(false); break;
            case PauseOverlay.Choice.Quit: _world.RequestQuit(); break;
        }
        if (_capture) SaveScreenshot(_options.Screenshot!);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        LastTimes = (Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2));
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
