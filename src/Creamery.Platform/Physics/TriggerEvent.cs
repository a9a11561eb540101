namespace Creamery.Platform;

internal enum TriggerEventKind : byte { Enter, Stay, Exit }

/// <summary>
/// One trigger call to deliver to both sides of a pair. The generations tell whether either collider was removed
/// (or removed and added again) after the event was queued; a stale stay is dropped, enters and exits never are,
/// so every side sees enter … exit in order.
/// </summary>
internal struct TriggerEvent
{
    public TriggerEventKind kind;
    public Collider trigger;
    public Collider other;
    public int triggerGeneration;
    public int otherGeneration;
    public GameObject? triggerBodyObject;
    public GameObject? otherBodyObject;
}
