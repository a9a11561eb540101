namespace Creamery.Platform;

/// <summary>
/// A computed path: straight segments between corners, the first at the start and the last at the target (or the
/// reachable point nearest to it). The buffers are kept and reused, so solving into the same path does not allocate.
/// </summary>
public sealed class NavPath
{
    internal readonly List<Vector3> _corners = new(32);
    /// <summary>Distance from each corner to the end along the path.</summary>
    internal readonly List<float> _toEnd = new(32);

    public NavPathStatus status { get; internal set; }

    public IReadOnlyList<Vector3> corners => _corners;

    /// <summary>Total length of the path.</summary>
    public float length => _toEnd.Count > 0 ? _toEnd[0] : 0f;

    public void Clear()
    {
        _corners.Clear();
        _toEnd.Clear();
        status = NavPathStatus.Invalid;
    }

    /// <summary>Copies the corners into <paramref name="into"/>; returns how many there are.</summary>
    public int GetCorners(Vector3[] into)
    {
        int n = Math.Min(into.Length, _corners.Count);
        for (int i = 0; i < n; i++) into[i] = _corners[i];
        return _corners.Count;
    }

    internal void Add(Vector3 p) => _corners.Add(p);

    /// <summary>Fills the distances to the end once the corners are final.</summary>
    internal void Finish(NavPathStatus s)
    {
        status = s;
        _toEnd.Clear();
        int n = _corners.Count;
        for (int i = 0; i < n; i++) _toEnd.Add(0f);
        float acc = 0f;
        for (int i = n - 2; i >= 0; i--)
        {
            acc += Vector3.Distance(_corners[i], _corners[i + 1]);
            _toEnd[i] = acc;
        }
    }

    internal void CopyFrom(NavPath other)
    {
        _corners.Clear();
        _toEnd.Clear();
        for (int i = 0; i < other._corners.Count; i++) _corners.Add(other._corners[i]);
        for (int i = 0; i < other._toEnd.Count; i++) _toEnd.Add(other._toEnd[i]);
        status = other.status;
    }
}
