/*
 * Finds which colliders overlap each trigger and turns the changes since the last pass into enter,
 * stay and exit calls. DispatchTriggers refreshes the triggers, UpdateTrigger compares the new
 * overlap list with the previous one and queues events, and Deliver sends them once all pairs are
 * known. Handlers therefore run after the search and cannot disturb the lists it walks.
 * QueueRemovalExits adds exits to the same queue when a collider leaves or stops being a trigger.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Creamery.Platform;

/// <summary>Triggers: the pairs of each step from the broad-phase tree, and the enter, stay and exit calls.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<TriggerEvent> _events = new(64);

    internal void DispatchTriggers()
    {
        if (_jw is not null)
        {
            SyncTopology();
            // All triggers are placed before any is tested, because UpdateTrigger also reads the
            // poses of the others.
            for (int i = 0; i < _triggers.Count; i++) RefreshTrigger(_triggers[i]);
            for (int i = 0; i < _triggers.Count; i++) UpdateTrigger(_triggers[i]);
        }
        // Outside the check, so events already queued go out even when there is no simulation.
        Deliver();
    }

    private void UpdateTrigger(Collider trig)
    {
        var next = trig.insideNext!;
        next.Clear();
        var shape = trig.shape!;
        var pos = trig.posePosition;
        var ori = trig.poseOrientation;
        shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
        _candidates.Clear();
        _jw!.DynamicTree.Query(_candidates, box);
        var ownBody = trig.attached;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || s.RigidBody is not { } body) continue;
            var other = OwnerOf(s, body);
            // Skips solids on the trigger's own rigidbody and, when the trigger has none, static
            // solids: a static trigger reports only colliders that belong to a rigidbody.
            if (other is null || other.attached == ownBody && (ownBody is not null || other.attached is null)) continue;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (NarrowPhase.Overlap(shape, s, ori, bo, pos, bp)) Insert(next, other);
        }

        // trigger against trigger: each pair is owned by the older of the two
        for (int i = 0; i < _triggers.Count; i++)
        {
            var u = _triggers[i];
            // With serials 3 and 7, only trigger 3 records the pair. Deliver calls both sides, so
            // recording it twice would double the calls.
            if (u.serial <= trig.serial) continue;
            if (ownBody is null && u.attached is null || ownBody is not null && u.attached == ownBody) continue;
            var us = u.shape!;
            us.CalculateBoundingBox(u.poseOrientation, u.posePosition, out JBoundingBox ub);
            if (JBoundingBox.Disjoint(box, ub)) continue;
            if (NarrowPhase.Overlap(shape, us, ori, u.poseOrientation, pos, u.posePosition)) Insert(next, u);
        }

        var prev = trig.inside!;
        for (int i = 0; i < prev.Count; i++)
            if (!next.Contains(prev[i])) Queue(TriggerEventKind.Exit, trig, prev[i]);
        for (int i = 0; i < next.Count; i++)
            Queue(prev.Contains(next[i]) ? TriggerEventKind.Stay : TriggerEventKind.Enter, trig, next[i]);
        // The two lists swap roles, so no list is allocated per step; the old one is cleared at
        // the start of the next update.
        trig.inside = next;
        trig.insideNext = prev;
    }

    /// <summary>Keeps a pair list sorted by registration, so the calls come in an order that does not depend on the tree.</summary>
    private static void Insert(List<Collider> list, Collider c)
    {
        // Searches from the back: serial 3 put into 2, 5 lands between them. A collider already
        // present ends up just before the insertion point, so the next check drops it.
        int i = list.Count;
        while (i > 0 && list[i - 1].serial > c.serial) i--;
        if (i > 0 && list[i - 1] == c) return;
        list.Insert(i, c);
    }

    /// <summary>
    /// A static body is tagged with its collider. A rigidbody's body holds several shapes, so its
    /// collider is found by comparing the placed shape; null means no collider claims it.
    /// </summary>
    private static Collider? OwnerOf(RigidBodyShape s, JBody body)
    {
        switch (body.Tag)
        {
            case Collider c: return c;
            case Rigidbody rb:
                var list = rb.colliders;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].shape == s) return list[i];
                return null;
            default: return null;
        }
    }

    private void Queue(TriggerEventKind kind, Collider trig, Collider other)
    {
        // Generations and body objects are recorded now, because a handler or a detach may change
        // them before delivery.
        _events.Add(new TriggerEvent
        {
            kind = kind,
            trigger = trig,
            other = other,
            triggerGeneration = trig.generation,
            otherGeneration = other.generation,
            triggerBodyObject = trig.attached?.gameObject,
            otherBodyObject = other.attached?.gameObject,
        });
    }

    /// <summary>A collider that goes away leaves every trigger pair it was in: exits are queued for both sides.</summary>
    private void QueueRemovalExits(Collider c)
    {
        if (c.inside is { } own)
        {
            for (int j = 0; j < own.Count; j++) Queue(TriggerEventKind.Exit, c, own[j]);
            own.Clear();
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t == c) continue;
            var inside = t.inside!;
            int k = inside.IndexOf(c);
            if (k < 0) continue;
            Queue(TriggerEventKind.Exit, t, c);
            // Taken out of the list so that the next UpdateTrigger does not queue a second exit
            // for the same pair.
            inside.RemoveAt(k);
        }
    }

    /// <summary>Delivers queued calls; exits queued by handlers (an object switched off inside) go out in the same pass.</summary>
    private void Deliver()
    {
        // The count is read again on each turn, which is what lets events added by handlers be
        // reached.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A stay is dropped if either collider's generation has changed since queueing; enters
            // and exits are still sent.
            if (e.kind == TriggerEventKind.Stay &&
                (e.trigger.generation != e.triggerGeneration || e.other.generation != e.otherGeneration)) continue;
            var a = e.trigger.gameObject;
            var b = e.other.gameObject;
            Send(a, e.kind, e.other);
            Send(b, e.kind, e.trigger);
            // A rigidbody's object is told too when the collider sits on a child. The comparisons
            // keep one object from getting the same event twice.
            if (e.triggerBodyObject is { } ta && ta != a && ta != b) Send(ta, e.kind, e.other);
            if (e.otherBodyObject is { } ob && ob != a && ob != b && ob != e.triggerBodyObject) Send(ob, e.kind, e.trigger);
        }
        _events.Clear();
    }

    private void Send(GameObject go, TriggerEventKind kind, Collider other)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled || (b.callMask & BehaviourCalls.Triggers) == 0) continue;
            // Caught per component, so a handler that throws is logged and the remaining calls
            // still go out.
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEventKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { _world.Log.Exception(ex); }
        }
    }
}
