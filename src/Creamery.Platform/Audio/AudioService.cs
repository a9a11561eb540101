namespace Creamery.Platform;

/// <summary>
/// Plays named sounds and music by mixing them in managed code: the same mixer feeds the desktop's audio stream
/// and the offline capture of a headless run, so both sound alike. Sounds play on one of a fixed set of voices
/// (the oldest one-shot gives way when all are busy); music plays on two voices of its own that cross-fade.
/// The master, music and effects volumes and the mute are read from the preference store every frame (a few
/// dictionary look-ups), so a settings screen that writes them is heard at once. Everything asked for is counted
/// and the latest plays are kept for tests.
/// </summary>
public sealed class AudioService
{
    public const int SampleRate = 44100;
    public const int VoiceCount = 32;

    public const string KeyMasterVolume = "Settings_MasterVolume";
    public const string KeyMusicVolume = "Settings_MusicVolume";
    public const string KeyEffectsVolume = "Settings_EffectsVolume";
    public const string KeyMute = "Settings_Mute";

    private struct Voice
    {
        public SoundClip? clip;
        public double position;
        public float pitch;
        public float volume;
        public bool loop;
        public int id;
        public long started;
    }

    private struct MusicVoice
    {
        public SoundClip? clip;
        public double position;
        public float gain;
        public float target;
        public float rate; // gain change per sample
    }

    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly MusicVoice[] _music = new MusicVoice[2];
    private int _current; // the music voice that plays the current tune
    private int _nextId = 1;
    private long _playSerial;
    private readonly List<PlayedSound> _played = new(256);
    private readonly Func<float> _time;

    /// <summary>The sounds this service can play; names it does not know are counted, logged once and skipped.</summary>
    public SoundBank Bank = new();

    public float MasterVolume = 1f;
    public float MusicVolume = 0.6f;
    public float EffectsVolume = 0.8f;
    public bool Mute;

    /// <summary>Sounds asked for so far (music not counted).</summary>
    public int SoundsPlayed { get; private set; }

    /// <summary>Offline mix of everything played, advanced with the world's frames (set by a headless run that records audio).</summary>
    public AudioCapture? Capture;

    private readonly Log? _log;
    private readonly HashSet<string> _unknown = new();
    private Task<SoundBank>? _pendingBank;
    private string? _pendingMusic;
    private float _pendingFade;

    public AudioService(Log? log = null, Func<float>? time = null)
    {
        _log = log;
        _time = time ?? (() => 0f);
    }

    /// <summary>The latest plays, oldest first (a few thousand are kept).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>How many times <paramref name="name"/> was asked for among the kept plays.</summary>
    public int CountOf(string name)
    {
        int n = 0;
        for (int i = 0; i < _played.Count; i++) if (_played[i].Name == name) n++;
        return n;
    }

    /// <summary>Name of the tune playing (or fading in), or null.</summary>
    public string? MusicName => _music[_current].clip is { } c && _music[_current].target > 0f ? c.name : null;

    /// <summary>
    /// Takes the sounds from <paramref name="bank"/>, which may still be being made: until it is ready, sounds asked
    /// for are counted but silent, and <paramref name="music"/> starts once it is. An offline capture waits for it,
    /// so that a recorded mix never depends on how fast the sounds were made.
    /// </summary>
    public void LoadBank(Task<SoundBank> bank, string? music = null, float fadeSeconds = 2f)
    {
        _pendingBank = bank;
        _pendingMusic = music;
        _pendingFade = fadeSeconds;
        if (bank.IsCompleted) FinishBank();
    }

    /// <summary>Whether the sounds are still being made.</summary>
    public bool IsBankPending => _pendingBank is not null;

    /// <summary>Waits for the sounds if they are still being made, and takes them.</summary>
    public void WaitForBank()
    {
        if (_pendingBank is not null) FinishBank();
    }

    private void FinishBank()
    {
        var task = _pendingBank!;
        _pendingBank = null;
        try { Bank = task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            _log?.Warning($"audio: the sounds could not be made ({e.Message}); the game runs silent");
            return;
        }
        if (_pendingMusic is { } m) PlayMusic(m, _pendingFade);
        _pendingMusic = null;
    }

    // ---- playing ----

    /// <summary>Plays a sound once; returns its voice id (0 when nothing plays).</summary>
    public int Play(string name, float volume = 1f, float pitch = 1f) => Start(name, volume, pitch, false);

    /// <summary>Plays a sound over and over until <see cref="Stop"/>.</summary>
    public int PlayLoop(string name, float volume = 1f, float pitch = 1f) => Start(name, volume, pitch, true);

    private int Start(string name, float volume, float pitch, bool loop)
    {
        SoundsPlayed++;
        if (_played.Count >= 4096) _played.RemoveRange(0, 2048);
        _played.Add(new PlayedSound(_time(), name, volume, pitch, loop));
        var clip = Bank.Get(name);
        if (clip is null)
        {
            if (_pendingBank is null && _unknown.Add(name)) _log?.Warning($"audio: no sound named \"{name}\"");
            return 0;
        }
        int slot = -1;
        long oldest = long.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].clip is null) { slot = i; break; }
            if (!_voices[i].loop && _voices[i].started < oldest) { oldest = _voices[i].started; slot = i; }
        }
        if (slot < 0) return 0; // every voice loops: nothing gives way
        int id = _nextId++;
        _voices[slot] = new Voice
        {
            clip = clip, position = 0, pitch = Math.Clamp(pitch, 0.05f, 8f), volume = Math.Max(0f, volume), loop = loop,
            id = id, started = _playSerial++,
        };
        return id;
    }

    /// <summary>Stops the voice <paramref name="id"/> (a voice that already ended is ignored).</summary>
    public void Stop(int id)
    {
        if (id == 0) return;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].id == id) { _voices[i] = default; return; }
    }

    /// <summary>Whether the voice <paramref name="id"/> still sounds.</summary>
    public bool IsPlaying(int id)
    {
        if (id == 0) return false;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].id == id && _voices[i].clip is not null) return true;
        return false;
    }

    public void StopAll()
    {
        Array.Clear(_voices);
    }

    /// <summary>Starts a tune, looping; the one playing fades out while the new one fades in over <paramref name="fadeSeconds"/>.</summary>
    public void PlayMusic(string name, float fadeSeconds = 1.5f)
    {
        var clip = Bank.Get(name);
        if (clip is null)
        {
            if (_unknown.Add(name)) _log?.Warning($"audio: no tune named \"{name}\"");
            return;
        }
        ref var cur = ref _music[_current];
        if (cur.clip == clip && cur.target > 0f) return;
        float rate = 1f / MathF.Max(1f, fadeSeconds * SampleRate);
        cur.target = 0f;
        cur.rate = rate;
        _current ^= 1;
        ref var next = ref _music[_current];
        if (next.clip != clip) { next.clip = clip; next.position = 0; next.gain = 0f; }
        next.target = 1f;
        next.rate = rate;
    }

    /// <summary>Fades the music out.</summary>
    public void StopMusic(float fadeSeconds = 1f)
    {
        float rate = 1f / MathF.Max(1f, fadeSeconds * SampleRate);
        for (int i = 0; i < 2; i++) { _music[i].target = 0f; _music[i].rate = rate; }
    }

    // ---- settings ----

    /// <summary>Reads the volumes and the mute from the store (no allocation; called every frame).</summary>
    public void ReadSettings(PreferenceStore store)
    {
        MasterVolume = Volume(store, KeyMasterVolume, 1f);
        MusicVolume = Volume(store, KeyMusicVolume, 0.6f);
        EffectsVolume = Volume(store, KeyEffectsVolume, 0.8f);
        Mute = store.GetInt(KeyMute, 0) != 0;
    }

    /// <summary>A stored volume kept within 0..1; a damaged one (not a number) counts as the default.</summary>
    private static float Volume(PreferenceStore store, string key, float fallback)
    {
        float v = store.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    /// <summary>One frame: settings picked up, and the offline capture (if any) mixed up to the new time.</summary>
    public void Update(float dt, PreferenceStore store)
    {
        ReadSettings(store);
        if (_pendingBank is { } pending && (pending.IsCompleted || Capture is not null)) FinishBank();
        Capture?.Advance(this, dt);
    }

    // ---- mixing ----

    /// <summary>Mixes the next <paramref name="output"/>.Length samples (mono, −1..1 after a soft limit) and advances every voice.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        float master = Mute ? 0f : MasterVolume;
        float fx = master * EffectsVolume;
        float mus = master * MusicVolume;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.clip is null) continue;
            var s = voice.clip.samples;
            int len = s.Length;
            double pos = voice.position, step = voice.pitch;
            float g = voice.volume * fx;
            for (int i = 0; i < output.Length; i++)
            {
                if (pos >= len - 1)
                {
                    if (!voice.loop || len < 2) { voice = default; break; }
                    pos -= len - 1;
                }
                int k = (int)pos;
                float f = (float)(pos - k);
                output[i] += (s[k] + (s[k + 1] - s[k]) * f) * g;
                pos += step;
            }
            if (voice.clip is not null) voice.position = pos;
        }
        for (int m = 0; m < 2; m++)
        {
            ref var music = ref _music[m];
            if (music.clip is null) continue;
            var s = music.clip.samples;
            int len = s.Length;
            if (len == 0) continue;
            long pos = (long)music.position;
            float gain = music.gain;
            for (int i = 0; i < output.Length; i++)
            {
                if (gain != music.target)
                    gain = gain < music.target ? MathF.Min(music.target, gain + music.rate) : MathF.Max(music.target, gain - music.rate);
                output[i] += s[pos] * gain * mus;
                if (++pos >= len) pos = 0;
            }
            music.gain = gain;
            music.position = pos;
            if (gain <= 0f && music.target <= 0f) music.clip = null;
        }
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    /// <summary>Passes quiet samples as they are and bends loud ones smoothly under 0.95, so the mix never clips.</summary>
    public static float Limit(float x)
    {
        const float knee = 0.75f, room = 0.2f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float y = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0f ? -y : y;
    }

    /// <summary>Voices sounding now (for tests).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].clip is not null) n++;
            return n;
        }
    }
}

/// <summary>Sounds of the current world, for game code: <c>Sound.Play("coin")</c>.</summary>
public static class Sound
{
    public static int Play(string name, float volume = 1f, float pitch = 1f) => World.Current.Audio.Play(name, volume, pitch);
    public static int PlayLoop(string name, float volume = 1f, float pitch = 1f) => World.Current.Audio.PlayLoop(name, volume, pitch);
    public static void Stop(int id) => World.Current.Audio.Stop(id);
}
