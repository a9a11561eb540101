namespace Creamery.Platform;

/// <summary>
/// A timeline of nested tweens and callbacks. It keeps its <see cref="Tween.Duration"/> (the current end) and the
/// last insertion time: <see cref="Append"/> inserts at the end, <see cref="Join"/> at the last insertion time,
/// <see cref="Insert"/> at a given time, <see cref="Prepend"/> before everything. A nested tween's delay moves its
/// insertion time and then counts as zero. The sequence's own ease warps its playhead (p' = D·ease(p/D)); new
/// sequences are Linear. Nothing can be added once the sequence has run its first update or has been nested.
/// </summary>
public sealed class Sequence : Tween
{
    private SequenceItem[] _items = new SequenceItem[4];
    private int _count;
    private float _lastInsert;

    /// <summary>Eased playhead of the last update, within the current pass.</summary>
    private float _playhead;
    private int _lastPass = -1;

    /// <summary>At the start of a pass, elements at exactly the playhead still fire.</summary>
    private bool _inclusiveStart;

    internal Sequence() { }

    /// <summary>Number of nested tweens and callbacks.</summary>
    public int ElementCount => _count;

    // ---- building ----

    public Sequence Append(Tween tween)
    {
        if (CanAdd(tween)) Add(duration, tween);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (CanAdd(tween)) Add(_lastInsert, tween);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        if (CanAdd(tween)) Add(atPosition, tween);
        return this;
    }

    /// <summary>Inserts at 0 and moves every existing element later by the tween's delay plus all its loops.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        float length = tween.delay + tween.duration * (tween.loops < 0 ? int.MaxValue : tween.loops);
        Shift(length);
        Add(0f, tween);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (!CanChange()) return this;
        _lastInsert = duration;
        duration += interval;
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (!CanChange()) return this;
        Shift(interval);
        _lastInsert = 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(duration, callback);
    public Sequence InsertCallback(float atPosition, Action callback) => AddCallback(atPosition, callback);
    public Sequence JoinCallback(Action callback) => AddCallback(_lastInsert, callback);
    public Sequence PrependCallback(Action callback) => AddCallback(0f, callback);

    private bool CanChange()
    {
        if (state == TweenState.Active && !locked && parent is null) return true;
        service.Warn("a sequence cannot change after its first update, once nested, or once killed");
        return false;
    }

    private bool CanAdd(Tween tween)
    {
        if (!CanChange()) return false;
        if (tween == this || tween.state != TweenState.Active || tween.parent is not null || tween.locked)
        {
            service.Warn("only a fresh, unstarted, top-level tween can be added to a sequence");
            return false;
        }
        return true;
    }

    private void Add(float at, Tween tween)
    {
        at += tween.delay;
        tween.delay = 0f;
        tween.elapsedDelay = 0f;
        if (tween.loops < 0)
        {
            service.Warn("an infinitely looping tween inside a sequence loops int.MaxValue times");
            tween.loops = int.MaxValue;
        }
        tween.autoKill = false;
        tween.parent = this;
        tween.insertTime = at;
        _lastInsert = at;
        float end = at + tween.duration * tween.loops;
        if (end > duration) duration = end;
        Push(new SequenceItem { time = at, tween = tween });
    }

    private Sequence AddCallback(float at, Action callback)
    {
        if (!CanChange()) return this;
        _lastInsert = at;
        if (at > duration) duration = at;
        Push(new SequenceItem { time = at, callback = callback });
        return this;
    }

    private void Push(in SequenceItem item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }

    private void Shift(float by)
    {
        for (int i = 0; i < _count; i++)
        {
            _items[i].time += by;
            if (_items[i].tween is { } t) t.insertTime += by;
        }
        duration += by;
    }

    // ---- running ----

    internal override bool Startup()
    {
        if (_count == 0) return false;
        if (delay > 0f)
        {
            // A sequence's delay is part of its own timeline.
            Shift(delay);
            delay = 0f;
        }
        // Stable insertion sort by start time (elements are few and mostly in order already).
        for (int i = 1; i < _count; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j].time > item.time)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
        if (relative)
        {
            for (int i = 0; i < _count; i++)
                if (_items[i].tween is { startedUp: false } t) t.relative = true;
        }
        return true;
    }

    internal override void ApplyPass(int pass, float passPos, bool normal)
    {
        if (targetObject is not null && targetObject.destroyed) { service.Despawn(Root); return; }
        float t = PassTime(pass, passPos);
        float p = duration > 0f ? duration * Eased(t) : 0f;
        if (_lastPass < 0)
        {
            _lastPass = pass;
            _playhead = 0f;
            _inclusiveStart = true;
        }
        else if (pass != _lastPass)
        {
            // Finish the pass we were in, then begin the new one.
            bool wasBackward = loopType == LoopType.Yoyo && (_lastPass & 1) == 1;
            MoveTo(wasBackward ? 0f : duration, normal);
            if (state != TweenState.Active) return;
            if (loopType != LoopType.Yoyo)
            {
                Rewind();
                if (state != TweenState.Active) return;
                _playhead = 0f;
                _inclusiveStart = true;
            }
            _lastPass = pass;
        }
        MoveTo(p, normal);
    }

    /// <summary>Puts every nested tween that has started back to its start, last first.</summary>
    private void Rewind()
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var c = _items[i].tween;
            if (c is null || !c.startedUp || c.fullPosition == 0f) continue;
            c.GotoFull(0f, false);
            if (state != TweenState.Active) return;
        }
    }

    /// <summary>
    /// Moves the playhead: elements are visited in time order going forward and in reverse going backward, so a
    /// tween that starts where another ends reads the value the other left.
    /// </summary>
    private void MoveTo(float p, bool normal)
    {
        float from = _playhead;
        var items = _items;
        if (p >= from)
        {
            for (int i = 0; i < _count; i++)
            {
                ref var item = ref items[i];
                if (item.time > p) break; // later elements are unstarted or at their start already
                var c = item.tween;
                if (c is null)
                {
                    if (normal && (_inclusiveStart ? item.time >= from : item.time > from))
                    {
                        service.Invoke(item.callback);
                        if (state != TweenState.Active) return;
                    }
                    continue;
                }
                float local = p - item.time;
                float total = c.TotalDuration;
                if (local > total) local = total;
                if (c.startedUp && local == c.fullPosition) continue;
                c.NestedGoto(local, normal);
                if (state != TweenState.Active) return;
            }
        }
        else
        {
            for (int i = _count - 1; i >= 0; i--)
            {
                ref var item = ref items[i];
                var c = item.tween;
                if (c is null)
                {
                    if (normal && item.time < from && item.time >= p)
                    {
                        service.Invoke(item.callback);
                        if (state != TweenState.Active) return;
                    }
                    continue;
                }
                if (!c.startedUp) continue;
                float local = p - item.time;
                float total = c.TotalDuration;
                if (local > total) local = total;
                if (local < 0f) local = 0f;
                if (local == c.fullPosition) continue;
                c.NestedGoto(local, normal);
                if (state != TweenState.Active) return;
            }
        }
        _playhead = p;
        _inclusiveStart = false;
    }

    internal override void DespawnChildren()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i].tween is { } t) service.Despawn(t);
    }

    internal override void Reset()
    {
        base.Reset();
        Array.Clear(_items, 0, _count);
        _count = 0;
        _lastInsert = 0f;
        _playhead = 0f;
        _lastPass = -1;
        _inclusiveStart = false;
    }
}
