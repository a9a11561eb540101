namespace Creamery.Platform;

/// <summary>Where a replay first went apart from its recording.</summary>
public sealed record ReplayDivergence(int Frame, IReadOnlyList<string> Parts)
{
    public override string ToString() => Frame == 0
        ? $"the session does not start as recorded: {string.Join(", ", Parts)} differ before the first frame (another seed, preference file or build?)"
        : $"replay diverged at frame {Frame}: {string.Join(", ", Parts)} differ";
}

/// <summary>
/// Plays a recording back into a world built the way the recording says (its seed, its starting preference file,
/// its scene): per frame it sets the screen size, repeats the pause calls, queues the frame's events and steps
/// with the recorded time step; where the recording holds a state hash it takes one and compares them.
/// </summary>
public sealed class SessionPlayer
{
    private readonly World _world;
    private readonly SessionRecording _rec;
    private readonly StateHash _hash;
    private readonly ulong[] _parts;
    private int _next;

    public SessionPlayer(World world, SessionRecording recording, StateHash hash)
    {
        if (!recording.IsWhole)
            throw new InvalidDataException($"the recording starts at frame {recording.Header.StartFrame}, not at the start of its session: it can be read but not replayed");
        if (hash.Count != recording.HashParts.Length)
            throw new InvalidDataException($"the recording hashes {recording.HashParts.Length} parts ({string.Join(", ", recording.HashParts)}); this build hashes {hash.Count}");
        for (int i = 0; i < hash.Count; i++)
            if (hash.NameOf(i) != recording.HashParts[i])
                throw new InvalidDataException($"the recording's hash part {i} is \"{recording.HashParts[i]}\"; this build's is \"{hash.NameOf(i)}\"");
        _world = world;
        _rec = recording;
        _hash = hash;
        _parts = new ulong[hash.Count];
    }

    /// <summary>Frames played so far.</summary>
    public int Frame => _next;

    public int FrameCount => _rec.Frames.Count;
    public bool Finished => _next >= _rec.Frames.Count;

    /// <summary>Hash checks passed so far.</summary>
    public int Checks { get; private set; }

    /// <summary>Compares the state before the first frame; call once the scene is loaded.</summary>
    public ReplayDivergence? Begin()
    {
        _world.Input.screenWidth = _rec.Header.ScreenWidth;
        _world.Input.screenHeight = _rec.Header.ScreenHeight;
        return Compare(0);
    }

    /// <summary>Plays the next frame; a divergence when its hash differs from the recorded one.</summary>
    public ReplayDivergence? Step()
    {
        if (Finished) return null;
        var f = _rec.Frames[_next++];
        var input = _world.Input;
        if (f.screenWidth > 0) { input.screenWidth = f.screenWidth; input.screenHeight = f.screenHeight; }
        for (int i = 0; i < f.pauseCount; i++) _world.SetPaused(_rec.Pauses[f.pauseStart + i]);
        for (int i = 0; i < f.eventCount; i++) input.Queue(_rec.Events[f.eventStart + i]);
        _world.Step(f.dt);
        if (Finished) foreach (var paused in _rec.TrailingPauses) _world.SetPaused(paused);
        return Compare(_next);
    }

    /// <summary>The recorded time step of the next frame (for pacing a windowed replay).</summary>
    public float NextDt => Finished ? 0f : _rec.Frames[_next].dt;

    private ReplayDivergence? Compare(int frame)
    {
        if (!_rec.Hashes.TryGetValue(frame, out var want)) return null;
        _hash.Take(_world, _parts);
        List<string>? differ = null;
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] != want[i]) (differ ??= new()).Add(_hash.NameOf(i));
        if (differ is null) { Checks++; return null; }
        return new ReplayDivergence(frame, differ);
    }
}
