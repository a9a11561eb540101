namespace Creamery.Platform;

/// <summary>A mono sound at <see cref="AudioService.SampleRate"/>, samples in −1..1.</summary>
public sealed class SoundClip
{
    public readonly string name;
    public readonly float[] samples;

    public SoundClip(string name, float[] samples)
    {
        this.name = name;
        this.samples = samples;
    }

    public float seconds => samples.Length / (float)AudioService.SampleRate;
}

/// <summary>Sounds by name. Built once (they are made in code at start-up) and shared by every world.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, SoundClip> _clips = new();

    public void Add(SoundClip clip) => _clips[clip.name] = clip;

    public SoundClip? Get(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    public bool Contains(string name) => _clips.ContainsKey(name);

    public IEnumerable<string> Names => _clips.Keys;

    public int Count => _clips.Count;
}

/// <summary>One sound asked for: when (game seconds), what, and how loud and high.</summary>
public readonly record struct PlayedSound(float Time, string Name, float Volume, float Pitch, bool Loop);
