/*
 * Checks that a session recorded from a world replays to the same state, and that unusable
 * recordings are refused. Small behaviours turn input, frame times and random numbers into
 * positions and stored values, so that a replay that strays shows in the state hashes. A test
 * records by calling Begin on the recorder before the first Step and saving at the end, then plays
 * the file into a fresh world made with the same seed. SessionPlayer compares hashes on the way
 * and returns a divergence, or null while all agrees.
 */
namespace Creamery.Platform.Tests.Replay;

public class RecordingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "creamery-rec-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests do not create the folder themselves, saving does, so it may be missing if a
        // test fails early.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>Walks with the axes, counts clicks and pauses into the store, and draws from the generator every frame.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// From this frame on Update takes one extra random number per frame, which shifts the
        /// draws that follow. The default keeps that from happening.
        /// </summary>
        public int divergeAtFrame = int.MaxValue;

        protected internal override void Update()
        {
            var w = world;
            var step = new Vector3(w.Input.GetAxis(InputNames.Horizontal), 0, w.Input.GetAxis(InputNames.Vertical)) * w.Clock.deltaTime;
            // The random part ties the position to the generator: a replay with other draws ends
            // up elsewhere, even with the same input.
            transform.localPosition += step + new Vector3(w.Random.Range(-0.01f, 0.01f), 0, 0);
            if (w.Input.pointerDown) w.Store.SetInt("clicks", w.Store.GetInt("clicks") + 1);
            if (w.Input.GetKeyDown(Key.Space)) w.Store.SetFloat("x", transform.localPosition.X);
            if (w.Clock.frameCount >= divergeAtFrame) w.Random.NextUInt();
        }

        protected internal override void OnApplicationPause(bool paused) => world.Store.SetInt("pauses", world.Store.GetInt("pauses") + 1);
    }

    private static World NewWorld(int seed, int divergeAt = int.MaxValue)
    {
        var w = new World(new WorldOptions { Seed = seed });
        new GameObject("walker").AddComponent<Walker>().divergeAtFrame = divergeAt;
        return w;
    }

    /// <summary>Records 10 s of varied frame times and input: walking keys, clicks (some shorter than a frame), a pause.</summary>
    private string RecordSession(int seed = 5, int chunks = 0, int chunkSize = RecordingBuffer.DefaultChunkSize, int frames = 600)
    {
        using var w = NewWorld(seed);
        var header = new SessionHeader { Seed = seed, HashInterval = 60 };
        header.Set("scene", "test");
        header.Prefs = "{\"int\":{}}"u8.ToArray();
        // With the default of 0 chunks the whole session is kept; a positive count makes a ring
        // that drops its oldest chunks.
        var rec = new SessionRecorder(header, new StateHash(), new RecordingBuffer(chunks, chunkSize));
        rec.Begin(w);
        for (int f = 0; f < frames; f++)
        {
            var s = w.Input;
            // Press and release are queued before the same Step, a click shorter than a frame,
            // which must still be seen as pointerDown. It happens at frames 10, 107, 204 and so on
            // up to 592, 7 times in 600 frames.
            if (f % 97 == 10) { s.Queue(InputEvent.Press(new(f, 2 * f))); s.Queue(InputEvent.Release(new(f, 2 * f))); }
            if (f % 150 == 20) s.Queue(InputEvent.KeyDown(Key.D));
            if (f % 150 == 80) { s.Queue(InputEvent.KeyUp(Key.D)); s.Queue(InputEvent.KeyDown(Key.Space)); s.Queue(InputEvent.KeyUp(Key.Space)); }
            if (f % 40 == 0) s.Queue(InputEvent.Move(new(f * 0.5f, 100.25f)));
            if (f == 300) { w.SetPaused(true); w.SetPaused(false); }
            if (f == 400) { s.screenWidth = 1280; s.screenHeight = 720; }
            // Nearly every frame gets a time of its own, so a replay that used a fixed step would
            // drift: frame 100 lasts 1/60 + 0.0001 s, frame 105 lasts 0.021 s.
            w.Step(f % 7 == 0 ? 0.021f : 1f / 60f + f * 1e-6f);
        }
        Assert.True(w.Store.GetInt("clicks") > 3);
        string path = Path.Combine(_dir, $"s{seed}-{chunks}{RecordingFile.Extension}");
        rec.Save(path);
        return path;
    }

    /// <summary>
    /// Builds the world from the seed in the recording's header and steps until the first
    /// divergence or the end. Begin already compares the starting state, so a divergence can come
    /// back before any frame is played. The caller disposes the returned world.
    /// </summary>
    private static (ReplayDivergence? d, SessionPlayer p, World w) Replay(SessionRecording rec, int divergeAt = int.MaxValue)
    {
        var w = NewWorld(rec.Header.Seed, divergeAt);
        var p = new SessionPlayer(w, rec, new StateHash());
        var d = p.Begin();
        while (d is null && !p.Finished) d = p.Step();
        return (d, p, w);
    }

    [Fact]
    public void ARecordedSessionReplaysFrameForFrame()
    {
        var rec = RecordingFile.Read(RecordSession());
        Assert.Equal(600, rec.FrameCount);
        Assert.Equal("test", rec.Header.Get("scene"));
        Assert.Equal("{\"int\":{}}", System.Text.Encoding.UTF8.GetString(rec.Header.Prefs!));
        Assert.Equal(11, rec.Hashes.Count); // before the first frame and every 60
        var (d, p, w) = Replay(rec);
        using (w)
        {
            Assert.Null(d);
            Assert.Equal(600, p.Frame);
            Assert.Equal(11, p.Checks);
            Assert.Equal(2, w.Store.GetInt("pauses"));
            Assert.Equal((1280, 720), (w.Input.screenWidth, w.Input.screenHeight));
        }
    }

    /// <summary>
    /// Frame 100 is no multiple of 60, so its hash is the one taken at the quit. The pause has
    /// written to the store by then; a replay that applied it after the last comparison, or not at
    /// all, would report a divergence.
    /// </summary>
    [Fact]
    public void APauseBetweenTheLastFrameAndTheQuitIsReplayedBeforeTheLastHash()
    {
        string path = Path.Combine(_dir, "quit" + RecordingFile.Extension);
        using (var w = NewWorld(8))
        {
            var rec = new SessionRecorder(new SessionHeader { Seed = 8, HashInterval = 60 }, new StateHash(), new RecordingBuffer());
            rec.Begin(w);
            for (int f = 0; f < 100; f++) w.Step(1f / 60f);
            w.SetPaused(true); // a pause menu's Quit: the world pauses, then quits without another frame
            w.Quit();
            rec.Save(path);
        }
        var recording = RecordingFile.Read(path);
        Assert.True(recording.Hashes.ContainsKey(100));
        var (d, p, again) = Replay(recording);
        using (again)
        {
            Assert.Null(d);
            Assert.Equal(1, again.Store.GetInt("pauses"));
        }
    }

    /// <summary>
    /// Hashes are 60 frames apart, so a change at 250 is first seen at 300. By then the extra draws
    /// have changed the generator and, through it, the position. The store still agrees: x is
    /// written at frames 80 and 230, before the change, and the clicks do not depend on the
    /// generator.
    /// </summary>
    [Fact]
    public void TheFirstDivergenceIsReportedWithItsFrameAndWhatDiffered()
    {
        var rec = RecordingFile.Read(RecordSession());
        var (d, _, w) = Replay(rec, divergeAt: 250);
        w.Dispose();
        Assert.NotNull(d);
        Assert.Equal(300, d!.Frame); // the first hash after the change
        Assert.Contains(StateHash.Generator, d.Parts);
        Assert.Contains(StateHash.Transforms, d.Parts);
        Assert.DoesNotContain(StateHash.Store, d.Parts);
        Assert.Contains("frame 300", d.ToString());
    }

    /// <summary>
    /// The replay world is built from the changed seed 6, while the hash taken before the first
    /// frame comes from seed 5, so Begin reports the difference with no frame played.
    /// </summary>
    [Fact]
    public void ARecordingWithAChangedSeedIsRefusedBeforeTheFirstFrame()
    {
        var path = RecordSession();
        var rec = RecordingFile.Read(path);
        rec.Header.Seed = 6;
        rec.Write(path);
        var (d, p, w) = Replay(RecordingFile.Read(path));
        w.Dispose();
        Assert.NotNull(d);
        Assert.Equal(0, d!.Frame);
        Assert.Equal(0, p.Frame);
        Assert.Contains(StateHash.Generator, d.Parts);
        Assert.Contains("does not start as recorded", d.ToString());
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "cut", "damaged" },
        { "flip", "damaged" },
        { "magic", "not a recording" },
        { "version", "version 7" },
        { "empty", "not a recording" },
    };

    [Theory, MemberData(nameof(Damage))]
    public void ADamagedRecordingIsRefusedWithAClearMessage(string how, string message)
    {
        var bytes = File.ReadAllBytes(RecordSession());
        switch (how)
        {
            case "cut": bytes = bytes[..(bytes.Length * 2 / 3)]; break;
            // Flips a single bit in the middle, which leaves the length and the start of the file
            // as they were; only a check of the contents can find it.
            case "flip": bytes[bytes.Length / 2] ^= 0x10; break;
            case "magic": bytes[0] = (byte)'X'; break;
            case "version": bytes[4] = 7; break;
            case "empty": bytes = Array.Empty<byte>(); break;
        }
        var e = Assert.Throws<InvalidDataException>(() => RecordingFile.Read(bytes, "the file"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("the file", e.Message);
    }

    /// <summary>
    /// Three chunks of 512 bytes cannot hold 600 frames, so the oldest are dropped. What is left
    /// runs to the end: a StartFrame of 400 would leave 200 frames. With no state to start from in
    /// the middle, the player refuses it in its constructor.
    /// </summary>
    [Fact]
    public void ARingKeepsTheLastChunksWholeAndItsRecordingIsReadableButNotReplayable()
    {
        var rec = RecordingFile.Read(RecordSession(chunks: 3, chunkSize: 512));
        Assert.False(rec.IsWhole);
        Assert.True(rec.Header.StartFrame > 0);
        Assert.Equal(600 - rec.Header.StartFrame, rec.Frames.Count);
        Assert.All(rec.Frames.Skip(1), f => Assert.True(f.dt > 0f));
        using var w = NewWorld(rec.Header.Seed);
        var e = Assert.Throws<InvalidDataException>(() => new SessionPlayer(w, rec, new StateHash()));
        Assert.Contains("not at the start", e.Message);
    }
}

/// <summary>
/// Checks that a session is kept only if an error was logged, and that its replay runs into the
/// same error. Fragile throws from Update, and the test goes on stepping after that, so the world
/// has to log the exception and carry on rather than let it out of Step.
/// </summary>
public class FaultRecordingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "creamery-fault-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>Throws on the first click after frame 100: a fault that only the input leads to.</summary>
    private sealed class Fragile : Behaviour
    {
        protected internal override void Update()
        {
            if (world.Input.pointerDown && world.Clock.frameCount > 100) throw new InvalidOperationException("boom at " + world.Clock.frameCount);
        }
    }

    private static World NewWorld()
    {
        var w = new World(new WorldOptions { Seed = 3 });
        new GameObject("fragile").AddComponent<Fragile>();
        return w;
    }

    [Fact]
    public void ASessionThatLoggedAnErrorIsKeptAndItsReplayMeetsTheSameFault()
    {
        string? kept;
        string message;
        using (var w = NewWorld())
        {
            var rec = new SessionRecorder(new SessionHeader { Seed = 3 }, new StateHash(), new RecordingBuffer(64));
            rec.Begin(w);
            for (int f = 0; f < 300; f++)
            {
                // Clicks come every 50 frames from 0 to 250. Those at 0 and 50 are harmless, as
                // Fragile throws only beyond frame 100.
                if (f % 50 == 0) { w.Input.Queue(InputEvent.Press(new(f, f))); w.Input.Queue(InputEvent.Release(new(f, f))); }
                w.Step(1f / 60f);
            }
            using (var clean = new World())
                Assert.Null(new SessionRecorder(new SessionHeader(), new StateHash(), new RecordingBuffer()).KeepIfFaulted(clean, _dir, null, DateTime.UtcNow));
            // The second world was made in between, so w is made the current one again before its
            // recorder is used.
            w.MakeCurrent();
            kept = rec.KeepIfFaulted(w, _dir, null, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            message = w.Log.Entries.First(e => e.Level == LogLevel.Error).Message;
        }
        Assert.Equal(Path.Combine(_dir, "recordings", "session-20260102T030405Z" + RecordingFile.Extension), kept);

        var recording = RecordingFile.Read(kept!);
        using var again = NewWorld();
        var p = new SessionPlayer(again, recording, new StateHash());
        Assert.Null(p.Begin());
        while (!p.Finished) Assert.Null(p.Step());
        // Only the first lines are compared; what follows in the message may differ between the
        // two runs.
        Assert.Contains(again.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Split('\n')[0] == message.Split('\n')[0]);
    }
}
