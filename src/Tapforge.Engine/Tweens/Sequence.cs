using Tapforge.Engine.Core;

namespace Tapforge.Engine.Tweens;

/// <summary>
/// A timeline of tweens and calls. Tweens placed in it belong to it: it starts them when their
/// place comes, and they no longer run on their own (killing one still stops it). A sequence is
/// built before it starts, plays its timeline linearly and loops by restarting; Yoyo and
/// Incremental loop types play as Restart.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _length;
    private float _lastStart;

    internal Sequence()
    {
    }

    /// <summary>Places a tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(tween, _length);

    /// <summary>Places a tween to start together with the one appended, joined or inserted last.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStart);

    /// <summary>Places a tween at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Place(tween, ValidTime(time));

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        _length += ValidTime(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action action) => InsertCallback(_length, action);

    public Sequence InsertCallback(float time, Action action)
    {
        if (!CanEdit()) return this;
        time = ValidTime(time);
        AddEntry(new Entry(time, null, action));
        if (time > _length) _length = time;
        SetCycleDuration(_length);
        return this;
    }

    private Sequence Place(Tween tween, float time)
    {
        if (!CanEdit()) return this;
        if (tween == null) return this;
        if (ReferenceEquals(tween, this) || tween.Parent != null || tween.Started || !tween.IsActive || Contains(tween, this))
        {
            Log.Warning("Sequence: a tween that has started, ended, or already belongs to a sequence cannot be placed.");
            return this;
        }
        tween.Parent = this;
        var end = time + tween.PlannedLength();
        if (end > _length) _length = end;
        _lastStart = time;
        AddEntry(new Entry(time, tween, null));
        SetCycleDuration(_length);
        return this;
    }

    private static bool Contains(Tween tween, Sequence seq)
    {
        if (tween is not Sequence s) return false;
        for (var p = seq.Parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, s)) return true;
        }
        return false;
    }

    private bool CanEdit()
    {
        if (!Started && IsActive) return true;
        Log.Warning("Sequence: it has already started; nothing more can be placed in it.");
        return false;
    }

    private static float ValidTime(float t) => float.IsFinite(t) && t > 0f ? t : 0f;

    /// <summary>Keeps entries sorted by time, in placing order among equal times.</summary>
    private void AddEntry(Entry e)
    {
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Time > e.Time) i--;
        _entries.Insert(i, e);
    }

    protected override void Startup()
    {
        if (CurrentLoopType != LoopType.Restart && Loops != 1)
            Log.Warning("Sequence loops restart; " + CurrentLoopType + " plays as Restart.");
    }

    protected override void Run(float dt)
    {
        var target = CycleTime + dt;
        while (true)
        {
            var to = float.Min(target, _length);
            Drive(CycleTime, to);
            if (!IsActive) return;
            if (target + Epsilon < _length)
            {
                CycleTime = target;
                FireUpdate();
                return;
            }
            // The cycle is over: whatever is left a hair short of its end finishes now.
            FinishEntries();
            if (!IsActive) return;
            CompletedCycles++;
            CycleTime = _length;
            if (Loops > 0 && CompletedCycles >= Loops)
            {
                FireUpdate();
                EndNaturally();
                return;
            }
            FireStepComplete();
            if (!IsActive) return;
            RewindEntries();
            CycleTime = 0f;
            target = float.Max(0f, target - _length);
            if (_length < MinDuration)
            {
                FireUpdate();
                return;
            }
        }
    }

    private void Drive(float from, float to)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Time > to + Epsilon) break;
            if (e.Callback != null)
            {
                if (e.Fired) continue;
                e.Fired = true;
                Fire(e.Callback);
            }
            else if (e.Tween!.IsActive)
            {
                e.Tween.Advance(float.Max(0f, to - float.Max(from, e.Time)));
            }
            if (!IsActive) return;
        }
    }

    private void FinishEntries()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                if (e.Fired) continue;
                e.Fired = true;
                Fire(e.Callback);
            }
            else if (e.Tween!.IsActive)
            {
                e.Tween.CompleteNow();
            }
            if (!IsActive) return;
        }
    }

    private void RewindEntries()
    {
        // Latest first, so an object animated twice ends up at its earliest start value.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.Fired = false;
            if (e.Tween != null && !e.Tween.IsKilled) e.Tween.Rewind();
        }
    }

    protected override void JumpToEnd()
    {
        FinishEntries();
        CompletedCycles++;
        CycleTime = _length;
    }

    internal override void Rewind()
    {
        if (Started) RewindEntries();
        base.Rewind();
    }

    protected override void KillChildren()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t != null && t.IsActive) t.KillSilently();
        }
    }

    protected override void ApplyProgress(float t, bool backward) { }

    protected override void ApplyCycleEnd(bool backward) { }

    /// <summary>True when a tween still active in this sequence (at any depth) matches <paramref name="target"/>.</summary>
    internal bool HasActiveOn(object target)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || !t.IsActive) continue;
            if (t.Matches(target)) return true;
            if (t is Sequence s && s.HasActiveOn(target)) return true;
        }
        return false;
    }

    /// <summary>Kills (or completes) the tweens in this sequence that match; returns how many.</summary>
    internal int KillOn(object target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null || !t.IsActive) continue;
            if (t.Matches(target))
            {
                t.Kill(complete);
                n++;
            }
            else if (t is Sequence s)
            {
                n += s.KillOn(target, complete);
            }
        }
        return n;
    }

    private sealed class Entry
    {
        public Entry(float time, Tween? tween, Action? callback)
        {
            Time = time;
            Tween = tween;
            Callback = callback;
        }

        public float Time { get; }

        public Tween? Tween { get; }

        public Action? Callback { get; }

        public bool Fired { get; set; }
    }
}
