namespace Creamery.Platform;

/// <summary>One element of a sequence timeline: a nested tween or a callback, at a start time.</summary>
internal struct SequenceItem
{
    public float time;
    public Tween? tween;
    public Action? callback;
}
