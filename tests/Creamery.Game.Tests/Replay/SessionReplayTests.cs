using Creamery.Game;

namespace Creamery.Game.Tests.Replay;

public class SessionReplayTests
{
    /// <summary>
    /// Plays a minute as a person would with the keyboard and the mouse: walks with held keys and with joystick drags,
    /// taps keys and clicks shorter than a frame, pauses once, and runs at an uneven frame rate.
    /// </summary>
    private static void PlayByHand(World w)
    {
        var s = w.Input;
        var rng = new System.Random(3);
        var centre = new Vector2(270, 320);
        for (int f = 0; f < 3600; f++)
        {
            int phase = f % 600;
            if (phase == 30) s.Queue(InputEvent.KeyDown(Key.W));
            if (phase == 150) { s.Queue(InputEvent.KeyUp(Key.W)); s.Queue(InputEvent.KeyDown(Key.A)); }
            if (phase == 210) s.Queue(InputEvent.KeyUp(Key.A));
            if (phase == 260) { s.Queue(InputEvent.Move(centre)); s.Queue(InputEvent.Press(centre)); }
            if (phase > 260 && phase < 380) s.Queue(InputEvent.Move(centre + new Vector2(MathF.Sin(f * 0.05f) * 80, -60)));
            if (phase == 380) s.Queue(InputEvent.Release(centre + new Vector2(0, -60)));
            if (phase == 420) { s.Queue(InputEvent.KeyDown(Key.D)); s.Queue(InputEvent.KeyUp(Key.D)); }
            if (phase == 450) { var p = new Vector2(rng.Next(40, 500), rng.Next(40, 900)); s.Queue(InputEvent.Press(p)); s.Queue(InputEvent.Release(p)); }
            if (phase == 480) s.Queue(InputEvent.KeyDown(Key.S));
            if (phase == 560) s.Queue(InputEvent.KeyUp(Key.S));
            if (f == 2000) { w.SetPaused(true); w.SetPaused(false); }
            w.Step(f % 5 == 0 ? 0.025f : (float)(1.0 / 60 + rng.NextDouble() * 0.004));
        }
    }

    [Fact]
    public void AHandPlayedSessionReplaysToTheSameSaveByteForByte()
    {
        using var f = new SessionRecordingFixture();
        PlayByHand(f.Start(seed: 21));
        var rec = f.Finish();
        Assert.True(rec.Events.Count > 100);
        Assert.Contains(rec.Events, e => e.kind == InputEventKind.KeyUp && e.code == (byte)Key.D);

        var result = GameSession.Replay(rec, f.ReplayedDir);

        Assert.Null(result.Divergence);
        Assert.Equal(3600, result.Frames);
        Assert.True(result.Checks >= 3600 / rec.Header.HashInterval);
        Assert.Equal(f.PlayedSave, f.ReplayedSave);
    }

    [Fact]
    public void ABotSessionReplaysToTheSameSaveByteForByte()
    {
        using var f = new SessionRecordingFixture();
        var w = f.Start(seed: 9, autoplay: true);
        for (int i = 0; i < 4 * 3600; i++) w.Step(1f / 60f);
        Assert.Equal(1, w.Store.GetInt("Onboarding_Basic")); // it got through the basic onboarding, so progress is stored
        var rec = f.Finish();

        var result = GameSession.Replay(rec, f.ReplayedDir);

        Assert.Null(result.Divergence);
        Assert.Equal(4 * 3600, result.Frames);
        Assert.Equal(f.PlayedSave, f.ReplayedSave);
    }

    [Fact]
    public void ASessionFromAStoredSaveStartsFromThatSaveOnReplay()
    {
        using var f = new SessionRecordingFixture();
        // a first session leaves a save behind; the recorded second one starts from it
        var first = f.Start(seed: 4, autoplay: true);
        for (int i = 0; i < 4 * 3600; i++) first.Step(1f / 60f);
        Assert.Equal(1, first.Store.GetInt("Onboarding_Basic"));
        first.Quit();
        first.Dispose();
        var w = f.Start(seed: 4);
        Assert.NotNull(f.Recorder.Header.Prefs);
        PlayByHand(w);
        var rec = f.Finish();

        Assert.Null(GameSession.Replay(rec, f.ReplayedDir).Divergence);
        Assert.Equal(f.PlayedSave, f.ReplayedSave);

        // the same input from a fresh start is refused before its first frame
        rec.Header.Prefs = null;
        rec.Header.PrefsBackup = null;
        var other = GameSession.Replay(rec, Path.Combine(f.Root, "fresh"));
        Assert.NotNull(other.Divergence);
        Assert.Equal(0, other.Divergence!.Frame);
        Assert.Contains(StateHash.Store, other.Divergence.Parts);
    }
}
