namespace Creamery.Platform;

/// <summary>
/// The active renderers and lights of one world. Components add themselves when they become active and enabled
/// and leave when they stop, so the desktop walks only what is visible. Removal swaps the last entry into the
/// gap, so the order is not stable; nothing relies on it.
/// </summary>
public sealed class RenderRegistry
{
    private MeshRenderer[] _renderers = new MeshRenderer[256];
    private int _rendererCount;
    private readonly List<Light> _lights = new(4);

    public int RendererCount => _rendererCount;
    public MeshRenderer GetRenderer(int index) => _renderers[index];

    /// <summary>The active renderers; entries past <see cref="RendererCount"/> are stale.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => new(_renderers, 0, _rendererCount);

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Goes up whenever a renderer joins or leaves.</summary>
    public int Version { get; private set; }

    internal void Add(MeshRenderer r)
    {
        if (r.registrySlot >= 0) return;
        if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        r.registrySlot = _rendererCount;
        _renderers[_rendererCount++] = r;
        Version++;
    }

    internal void Remove(MeshRenderer r)
    {
        int slot = r.registrySlot;
        if (slot < 0) return;
        int last = --_rendererCount;
        var moved = _renderers[last];
        _renderers[slot] = moved;
        moved.registrySlot = slot;
        _renderers[last] = null!;
        r.registrySlot = -1;
        Version++;
    }

    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>The first active directional light, which the lit shaders use.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].type == LightType.Directional) return _lights[i];
            return null;
        }
    }
}
