namespace Creamery.Platform;

public enum HapticKind { LightImpact, MediumImpact, HeavyImpact, Selection, Success, Warning, Failure }

public readonly record struct HapticPulse(HapticKind Kind, float Time);

/// <summary>Records haptic pulses; the desktop has no vibration and only keeps them for tests and the debug overlay.</summary>
public sealed class Haptics
{
    private readonly List<HapticPulse> _pulses = new();
    public IReadOnlyList<HapticPulse> Pulses => _pulses;
    public bool Enabled = true;

    public void Pulse(HapticKind kind)
    {
        if (!Enabled) return;
        if (_pulses.Count > 4096) _pulses.RemoveRange(0, 2048);
        _pulses.Add(new HapticPulse(kind, World.CurrentOrNull?.Clock.time ?? 0f));
    }

    public int Count(HapticKind kind)
    {
        int n = 0;
        foreach (var p in _pulses) if (p.Kind == kind) n++;
        return n;
    }

    public void Clear() => _pulses.Clear();

    /// <summary>Pulses the haptics of the current world.</summary>
    public static void Play(HapticKind kind) => World.Current.Haptics.Pulse(kind);
}
