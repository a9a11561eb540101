// Console output is captured per test; the process has one console, so this assembly runs its tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Creamery.Desktop.Tests;

/// <summary>The program as the shell runs it: exit codes and what it prints. Nothing here opens a window.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder name.
    /// Nothing is created here; a test or the run itself does that when needed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "creamery-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Calls Main inside the test process and returns its exit code with everything written to the
    /// two console streams. Console writers are process-wide, so two overlapping calls would mix
    /// their output.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            int code = Program.Main(args);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            // Restored even when Main throws; otherwise later tests would go on writing into this
            // call's string writers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Theory]
    [InlineData("--nope", "unknown argument \"--nope\"")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; drop --headless")]
    public void ABadCommandLineExitsWithTwoAfterTheMessageAndTheUsage(string args, string message)
    {
        // Splitting on single spaces means a row's values cannot contain spaces themselves.
        var (code, stdout, stderr) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal($"Creamery: {message}{Environment.NewLine}{CommandLine.Usage}{Environment.NewLine}", stderr);
    }

    [Fact]
    public void CheckingAMissingImageExitsWithOne()
    {
        // The folder has not been created, so the file is certain to be missing.
        string missing = Path.Combine(_dir, "none.png");
        var (code, _, stderr) = Run("--check-image", missing);
        Assert.Equal(1, code);
        Assert.Contains($"check-image: {missing} does not exist", stderr);
        Assert.False(Directory.Exists(_dir)); // checking touches no data folder
    }

    [Fact]
    public void AHeadlessRunWithAudioOutWritesTheMixOfItsSimulatedLengthAndTheEffectsLine()
    {
        string wav = Path.Combine(_dir, "a.wav");
        // A frame stands for 1/60 s of simulated time, so 120 frames must be reported, and
        // recorded, as 2.00 s.
        var (code, stdout, _) = Run("--headless", "--frames", "120", "--seed", "5", "--data-dir", _dir, "--audio-out", wav);
        Assert.Equal(0, code);
        Assert.Matches(@"effects: \d+ particles emitted, \d+ sounds played", stdout);
        Assert.Contains("audio: " + wav + ", 2.00 s, level ", stdout);
        Assert.Contains(", 0 clipped samples", stdout);
        var bytes = File.ReadAllBytes(wav);
        // The 44 bytes are the WAV header; 2 s × 2 bytes × 44100 samples adds 176400, giving
        // 176444 in total.
        Assert.Equal(44 + 2 * 2 * 44100, bytes.Length); // two seconds of 16-bit mono
    }

    [Fact]
    public void AHeadlessRunExitsWithZeroAndReportsItsFramesAndProgress()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "3", "--seed", "5", "--data-dir", _dir);
        Assert.Equal(0, code);
        // Three frames at 1/60 s each make the 0.05 s.
        Assert.Contains("headless: 3 frames, 0.05 s simulated in ", stdout);
        Assert.Contains("progress: Onboarding_Basic=", stdout);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json")), "the run's progress was not saved");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResetClearsTheStoredProgressAndItsBackupBeforeTheRun(bool reset)
    {
        Directory.CreateDirectory(_dir);
        const string marker = "old progress 12345";
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), marker);
        // The backup carries the marker too, so a reset that cleared only prefs.json would still
        // be caught.
        File.WriteAllText(Path.Combine(_dir, "prefs.json.bak"), marker);

        var args = new List<string> { "--headless", "--frames", "2", "--data-dir", _dir };
        if (reset) args.Add("--reset");
        var (code, stdout, _) = Run(args.ToArray());

        Assert.Equal(0, code);
        Assert.Equal(reset, stdout.Contains($"reset: progress in {_dir} cleared"));
        // Looks through all files directly in the folder, not just prefs.json, so the old text
        // counts as kept wherever the run left it. Without --reset it must survive somewhere; with
        // it, nowhere.
        bool markerKept = Directory.GetFiles(_dir).Any(f => File.ReadAllText(f).Contains(marker));
        Assert.Equal(!reset, markerKept);
    }

    [Fact]
    public void AnUnlistedSceneNameFallsBackToTheShopWithANote()
    {
        // Resolve is called directly rather than through Main, so Run cannot capture the note and
        // the error stream is swapped by hand. The exact match at the end also shows that
        // resolving "shop" prints nothing.
        var (oldErr, err) = (Console.Error, new StringWriter());
        Console.SetError(err);
        try
        {
            Assert.Same(SceneRegistry.Resolve("shop"), SceneRegistry.Resolve("lobby"));
        }
        finally { Console.SetError(oldErr); }
        Assert.Equal($"scene \"lobby\" not available yet; showing \"shop\"{Environment.NewLine}", err.ToString());
    }

    [Fact]
    public void ResetKeepsTheSettingsAndTheWindowPlacement()
    {
        // Seeds the folder through the store class, mixing progress keys with settings and window
        // keys, so the reset has to tell them apart.
        var before = new Platform.FilePreferenceStore(_dir, new Platform.Log(false));
        before.SetString("SaveFile", "{}");
        before.SetInt("Onboarding_Basic", 1);
        before.SetFloat("Settings_MusicVolume", 0.2f);
        before.SetInt("Settings_FlavourNames", 0);
        before.SetInt("Window_Width", 1280);
        before.Save();
        before.Save(); // a backup with the same progress

        var (code, stdout, _) = Run("--headless", "--frames", "2", "--reset", "--data-dir", _dir);

        Assert.Equal(0, code);
        // The key was stored as 1, so the dash shows that the run itself no longer saw the old
        // progress.
        Assert.Contains("progress: Onboarding_Basic=- ", stdout);
        // A new store reads what is on disk; the earlier one was filled before the reset.
        var after = new Platform.FilePreferenceStore(_dir, new Platform.Log(false));
        Assert.False(after.HasKey("Onboarding_Basic"));
        Assert.Equal(0.2f, after.GetFloat("Settings_MusicVolume"), 3);
        // The fallback of 1 differs from the stored 0, so a lost key cannot pass as a kept one.
        Assert.Equal(0, after.GetInt("Settings_FlavourNames", 1));
        Assert.Equal(1280, after.GetInt("Window_Width"));
        Assert.Empty(Directory.GetFiles(_dir, "*.kept"));
    }
}
