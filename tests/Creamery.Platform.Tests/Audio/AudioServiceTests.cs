/*
 * Checks a software mixer that plays clips from a bank, either by calling the service directly or
 * by stepping a World that owns one. Play takes a voice and returns its id, or 0 when nothing
 * sounds, and Mix renders the active voices and music into a buffer of samples. Update brings in
 * volumes from the preference store and picks up a bank loaded in the background. Most clips hold
 * one constant value, so an expected sample is simply that value times the volumes, and positions
 * in a buffer stand for moments in time.
 */
namespace Creamery.Platform.Tests;

public class AudioServiceTests
{
    /// <summary>
    /// Used to turn times into sample counts: Rate / 5 is 0.2 s and Rate / 20 is 0.05 s.
    /// </summary>
    private const int Rate = AudioService.SampleRate;

    /// <summary>
    /// A flat signal makes the result independent of the playback position, so a change in the
    /// output can only come from volume, fading or the clip's end.
    /// </summary>
    private static SoundClip Constant(string name, int samples, float value)
    {
        var s = new float[samples];
        Array.Fill(s, value);
        return new SoundClip(name, s);
    }

    /// <summary>
    /// All volumes are set to 1 so that the tests can work out levels from the clip and the play
    /// call alone.
    /// </summary>
    private static AudioService Service(params SoundClip[] clips)
    {
        var a = new AudioService { MasterVolume = 1f, EffectsVolume = 1f, MusicVolume = 1f };
        foreach (var c in clips) a.Bank.Add(c);
        return a;
    }

    [Fact]
    public void AOneShotSoundsForItsLengthAtItsVolumeThenItsVoiceFrees()
    {
        var a = Service(Constant("beep", 1000, 0.5f));
        int id = a.Play("beep", volume: 0.8f);
        var buf = new float[1500];
        a.Mix(buf);
        // 0.5 times 0.8 gives 0.4. The samples checked lie just inside both ends of the
        // 1000-sample clip, and index 1200 lies past its end.
        Assert.Equal(0.4f, buf[10], 4);
        Assert.Equal(0.4f, buf[990], 4);
        Assert.Equal(0f, buf[1200]);
        Assert.False(a.IsPlaying(id));
        Assert.Equal(0, a.ActiveVoices);
    }

    [Fact]
    public void PitchTwoPlaysTwiceAsFast()
    {
        var a = Service(Constant("beep", 1000, 0.5f));
        a.Play("beep", pitch: 2f);
        var buf = new float[1000];
        a.Mix(buf);
        // At pitch 2 the 1000 samples last for 500 of output, so the checks sit just before and
        // just after that point.
        Assert.NotEqual(0f, buf[490]);
        Assert.Equal(0f, buf[520]);
    }

    [Fact]
    public void ALoopKeepsSoundingUntilStopped()
    {
        var a = Service(Constant("hum", 100, 0.25f));
        int id = a.PlayLoop("hum");
        var buf = new float[1000];
        a.Mix(buf);
        // The clip is only 100 samples long, so index 999 is the last sample of its tenth pass.
        Assert.Equal(0.25f, buf[999], 4);
        a.Stop(id);
        a.Mix(buf);
        // The buffer still holds 0.25 from the first mix, so a zero here also shows that Mix
        // overwrites the buffer and does not add to it.
        Assert.Equal(0f, buf[0]);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0, 0.5f * 0.5f)]
    [InlineData(0.5f, 1f, 0, 0.5f * 0.5f)]
    [InlineData(1f, 1f, 1, 0f)]
    [InlineData(float.NaN, 2f, 0, 0.5f)]          // damaged: the master falls back to 1, the effects clamp to 1
    [InlineData(1f, float.PositiveInfinity, 0, 0.5f * 0.8f)] // the effects fall back to 0.8
    public void VolumesAndMuteComeFromThePreferenceStore(float master, float effects, int mute, float expected)
    {
        var store = new PreferenceStore(new Log(false));
        store.SetFloat(AudioService.KeyMasterVolume, master);
        store.SetFloat(AudioService.KeyEffectsVolume, effects);
        store.SetInt(AudioService.KeyMute, mute);
        var a = Service(Constant("beep", 1000, 0.5f));
        // Update replaces the full volumes set by Service with those from the store, so it has to
        // run before the mix that is measured.
        a.Update(1f / 60f, store);
        a.Play("beep");
        var buf = new float[10];
        a.Mix(buf);
        Assert.Equal(expected, buf[5], 4);
    }

    [Fact]
    public void ASettingChangedDuringPlayIsHeardOnTheNextFrame()
    {
        using var world = new World();
        world.Audio.Bank.Add(Constant("beep", Rate, 0.5f));
        // The capture must be attached before stepping, because it holds only what is mixed while
        // it is there.
        world.Audio.Capture = new AudioCapture();
        world.Store.SetFloat(AudioService.KeyEffectsVolume, 1f);
        world.Audio.PlayLoop("beep");
        world.Step(0.1f);
        world.Store.SetInt(AudioService.KeyMute, 1);
        world.Step(0.1f);
        var s = world.Audio.Capture.Samples;
        Assert.Equal(Rate / 5, s.Length);
        // 0.5 of the 16-bit maximum 32767 is 16383.5, so rounding either way is accepted. Index
        // 100 lies in the first, unmuted step.
        Assert.InRange((int)s[100], 16383, 16384);
        Assert.Equal(0, s[s.Length - 100]);
    }

    [Fact]
    public void WhenEveryVoiceIsBusyTheOldestOneShotGivesWay()
    {
        var a = Service(Constant("a", 10000, 0.01f), Constant("b", 10000, 0.01f));
        int first = a.Play("a");
        // Starting at 1 fills the remaining voices, since the first play already holds one. All
        // are then busy and the next play has to displace the oldest.
        for (int i = 1; i < AudioService.VoiceCount; i++) a.Play("a");
        int late = a.Play("b");
        Assert.NotEqual(0, late);
        Assert.False(a.IsPlaying(first));
        Assert.True(a.IsPlaying(late));
        // The count is of plays started, so the displaced sound is still included.
        Assert.Equal(AudioService.VoiceCount + 1, a.SoundsPlayed);
    }

    [Fact]
    public void MusicCrossFadesFromOneTuneToTheNext()
    {
        // The tunes have opposite signs, so equal shares cancel to zero. That makes the midpoint
        // of the cross-fade easy to recognise.
        var a = Service(Constant("tuneA", Rate, 0.2f), Constant("tuneB", Rate, -0.2f));
        a.PlayMusic("tuneA", fadeSeconds: 0.1f);
        var buf = new float[Rate / 5];
        a.Mix(buf);
        Assert.Equal(0.1f, buf[Rate / 20], 2); // half-way in
        Assert.Equal(0.2f, buf[Rate / 5 - 1], 4);
        a.PlayMusic("tuneB", fadeSeconds: 0.1f);
        a.Mix(buf);
        Assert.Equal(0f, buf[Rate / 20], 2); // both at half: they cancel
        Assert.Equal(-0.2f, buf[Rate / 5 - 1], 4);
        Assert.Equal("tuneB", a.MusicName);
    }

    [Fact]
    public void TheLimiterNeverReachesFullScale()
    {
        var a = Service(Constant("loud", 1000, 0.9f));
        for (int i = 0; i < 20; i++) a.Play("loud");
        var buf = new float[500];
        a.Mix(buf);
        // Twenty voices at 0.9 add up far beyond full scale, yet the output has to stay loud
        // without passing 0.951.
        foreach (var v in buf) Assert.InRange(v, 0.9f, 0.951f);
        // Quiet samples pass through unchanged, and negative ones are limited in the same way as
        // positive ones.
        Assert.Equal(0.3f, AudioService.Limit(0.3f));
        Assert.Equal(-AudioService.Limit(2f), AudioService.Limit(-2f));
    }

    [Fact]
    public void WhileTheSoundsAreBeingMadePlaysAreCountedSilentlyAndTheMusicWaits()
    {
        var log = new Log(false);
        var a = new AudioService(log) { MasterVolume = 1f, EffectsVolume = 1f, MusicVolume = 1f };
        var making = new TaskCompletionSource<SoundBank>();
        a.LoadBank(making.Task, music: "tune", fadeSeconds: 0.01f);
        var store = new PreferenceStore(log);
        store.SetFloat(AudioService.KeyMusicVolume, 1f);
        // With the bank still pending, the play gets no voice and returns 0, but it is counted.
        // The empty log below shows that it is not reported as an unknown name.
        Assert.Equal(0, a.Play("beep"));
        a.Update(1f / 60f, store);
        Assert.True(a.IsBankPending);
        Assert.Null(a.MusicName);
        Assert.Empty(log.Entries);

        var bank = new SoundBank();
        bank.Add(Constant("tune", 1000, 0.3f));
        making.SetResult(bank);
        // The finished bank is taken up during Update, which then starts the waiting music.
        a.Update(1f / 60f, store);
        Assert.False(a.IsBankPending);
        Assert.Equal("tune", a.MusicName);
        // The one counted sound is the earlier beep; starting the music adds nothing to this
        // count.
        Assert.Equal(1, a.SoundsPlayed);
    }

    [Fact]
    public void AnOfflineCaptureWaitsForTheSoundsSoItsMixIsAlwaysTheSame()
    {
        using var world = new World();
        var slow = Task.Run(() =>
        {
            // The delay makes it all but certain that the bank is unfinished when the step begins,
            // so the step has to wait for it.
            Thread.Sleep(200);
            var b = new SoundBank();
            b.Add(Constant("tune", Rate, 0.25f));
            return b;
        });
        world.Audio.LoadBank(slow, music: "tune", fadeSeconds: 0.001f);
        world.Audio.Capture = new AudioCapture();
        world.Store.SetFloat(AudioService.KeyMusicVolume, 1f);
        world.Step(0.1f);
        // 0.25 of 32767 is about 8191. The sample lies 0.05 s in, well past the 1 ms fade, and
        // would be silent if the mix had gone ahead without the bank.
        Assert.InRange((int)world.Audio.Capture.Samples[Rate / 20], 8190, 8192);
    }

    [Fact]
    public void AnUnknownNameIsCountedWarnedOnceAndSilent()
    {
        var log = new Log(false);
        var a = new AudioService(log);
        Assert.Equal(0, a.Play("nothing"));
        Assert.Equal(0, a.Play("nothing"));
        // Both plays are counted although neither sounded, while the log holds a single entry for
        // the name.
        Assert.Equal(2, a.SoundsPlayed);
        Assert.Equal(2, a.CountOf("nothing"));
        Assert.Single(log.Entries, e => e.Message.Contains("nothing"));
    }

    [Fact]
    public void TheCaptureWritesAWavOfTheSimulatedLength()
    {
        using var world = new World();
        world.Audio.Bank.Add(new SoundClip("tone", Synth.Render(new Tone(Wave.Sine, 440f, 0.5f, 0.5f))));
        world.Audio.Capture = new AudioCapture();
        world.Audio.Play("tone");
        for (int i = 0; i < 90; i++) world.Step(1f / 60f);
        var cap = world.Audio.Capture;
        // 90 frames of 1/60 s make 1.5 s, so no samples may be lost or added by rounding from
        // frame to frame.
        Assert.Equal(Rate * 3 / 2, cap.SampleCount);
        var ms = new MemoryStream();
        cap.WriteWav(ms);
        var bytes = ms.ToArray();
        // A plain WAV header takes 44 bytes and each 16-bit mono sample takes 2. In that header
        // the sample rate is at byte 24 and the bits per sample at byte 34.
        Assert.Equal(44 + cap.SampleCount * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var (rms, peak, clipped, audible) = cap.Measure();
        Assert.Equal(0, clipped);
        Assert.InRange(peak, 0.2, 0.5);
        // The tone lasts 0.5 s of 1.5 s, about 0.33, and the range leaves room for quiet edges.
        Assert.InRange(audible, 0.25, 0.4); // the tone is a third of the run
        Assert.True(rms > -40);
    }
}
