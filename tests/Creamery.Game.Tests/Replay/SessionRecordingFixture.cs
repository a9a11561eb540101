using Creamery.Game;

namespace Creamery.Game.Tests.Replay;

/// <summary>
/// A recorded game session as the desktop makes one: a file store in its own folder, the shop scene, the
/// recorder begun once the scene is loaded; and a replay of it into a second folder.
/// </summary>
internal sealed class SessionRecordingFixture : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "creamery-session-" + Guid.NewGuid().ToString("N"));
    public string PlayedDir => Path.Combine(Root, "played");
    public string ReplayedDir => Path.Combine(Root, "replayed");
    public string RecordingPath => Path.Combine(Root, "session" + RecordingFile.Extension);

    public World World = null!;
    public SessionRecorder Recorder = null!;

    public World Start(int seed, bool autoplay = false, string scene = "shop", Action<string>? preparePrefs = null)
    {
        Directory.CreateDirectory(PlayedDir);
        preparePrefs?.Invoke(PlayedDir);
        var header = GameSession.NewHeader(scene, seed, autoplay, PlayedDir);
        Recorder = new SessionRecorder(header, GameSession.Hashes(), new RecordingBuffer());
        string dir = PlayedDir;
        World = new World(new WorldOptions { Seed = seed, StoreFactory = log => new FilePreferenceStore(dir, log) });
        var build = GameSession.ShopScene(scene)!;
        World.SceneLoader = w =>
        {
            build(w);
            if (autoplay) AutoplayBot.Attach();
        };
        World.Input.screenWidth = 540;
        World.Input.screenHeight = 960;
        World.LoadScene();
        Recorder.Begin(World);
        return World;
    }

    /// <summary>Ends the played session as the desktop does (quit, then the recording written).</summary>
    public SessionRecording Finish()
    {
        World.Quit();
        World.Dispose();
        Recorder.Save(RecordingPath);
        return RecordingFile.Read(RecordingPath);
    }

    public byte[] PlayedSave => File.ReadAllBytes(Path.Combine(PlayedDir, FilePreferenceStore.FileName));
    public byte[] ReplayedSave => File.ReadAllBytes(Path.Combine(ReplayedDir, FilePreferenceStore.FileName));

    public void Dispose()
    {
        World?.Dispose();
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}
