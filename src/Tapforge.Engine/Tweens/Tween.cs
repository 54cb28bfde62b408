using Tapforge.Engine.Core;
using Tapforge.Engine.Routines;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tweens;

/// <summary>
/// A running animation of a value, made by the entry points of <see cref="Tweens"/> and stepped
/// by the world's <see cref="TweenSystem"/>. The handle stays valid after the tween ends (it is
/// never recycled), so <see cref="IsActive"/> and <see cref="IsComplete"/> keep telling the truth
/// to whoever holds it. Settings return the tween for chaining and count only before it starts.
/// </summary>
public abstract class Tween
{
    /// <summary>Tolerance on times, so 60 frames of 1/60 s finish a one-second tween.</summary>
    internal const float Epsilon = 1e-5f;

    /// <summary>Shorter cycles count as zero-length.</summary>
    internal const float MinDuration = 1e-6f;

    private float _delay;
    private float _speed;
    private bool _speedBased;
    private int _loops = 1;
    private LoopType _loopType;
    private Ease _ease = Ease.Default;
    private Func<float, float>? _curve;
    private bool _relative;
    private bool _unscaled;
    private object? _target;
    private object? _id;
    private SceneObject? _linkObject;
    private Component? _linkComponent;

    private bool _killed;
    private bool _complete;
    private bool _paused;
    private float _delayElapsed;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;

    /// <summary>Seconds per cycle (for a speed-based tween: known once it has started).</summary>
    protected float CycleDuration;

    /// <summary>Seconds into the current cycle.</summary>
    protected float CycleTime;

    /// <summary>Cycles finished so far.</summary>
    protected int CompletedCycles;

    internal Sequence? Parent { get; set; }

    /// <summary>Sets the length of one cycle (or the speed, once speed-based); bad values give 0, which ends at once.</summary>
    internal void SetCycleDuration(float seconds)
    {
        var d = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (_speedBased) _speed = d;
        else CycleDuration = d;
    }

    internal TweenSystem? System { get; set; }

    /// <summary>True once the delay is over and the start values were taken.</summary>
    public bool Started { get; private set; }

    /// <summary>Not yet complete and not killed.</summary>
    public bool IsActive => !_killed && !_complete;

    /// <summary>Active and not paused (a tween inside a sequence follows its sequence).</summary>
    public bool IsPlaying => IsActive && (Parent == null ? !_paused : Parent.IsPlaying);

    /// <summary>Reached its end, by playing or through <see cref="Complete"/>.</summary>
    public bool IsComplete => _complete;

    public object? Target => _target;

    public object? Id => _id;

    /// <summary>Seconds of one cycle; for a speed-based tween, 0 until it starts.</summary>
    public float Duration => CycleDuration;

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay => _delay;

    /// <summary>Number of cycles; −1 plays forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    public int CompletedLoops => CompletedCycles;

    /// <summary>Seconds played in the current cycle.</summary>
    public float Elapsed => CycleTime;

    public bool IsSpeedBased => _speedBased;

    public bool IsRelative => _relative;

    public bool UsesUnscaledTime => _unscaled;

    public Ease Ease => _ease;

    // ---- settings ----

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>A curve of our own: progress 0..1 in, eased progress out.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        _curve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (WarnIfStarted(nameof(SetDelay))) return this;
        _delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Cycles to play (−1 or any negative: forever; 0 counts as 1) and what happens between them.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (WarnIfStarted(nameof(SetLoops))) return this;
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>Takes the duration as a speed (units, degrees or colour distance per second); the real duration is the distance over the speed, known when the tween starts.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (WarnIfStarted(nameof(SetSpeedBased))) return this;
        if (speedBased && !_speedBased) _speed = CycleDuration;
        else if (!speedBased && _speedBased) CycleDuration = _speed;
        _speedBased = speedBased;
        return this;
    }

    /// <summary>The end value is a change added to the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (WarnIfStarted(nameof(SetRelative))) return this;
        _relative = relative;
        return this;
    }

    public Tween SetId(object? id)
    {
        _id = id;
        return this;
    }

    /// <summary>What <see cref="Tweens.KillOf"/> and <see cref="Tweens.IsTweening"/> know the tween by. A scene object, component or transform target also kills the tween silently when it is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        _target = target;
        if (_linkObject == null && _linkComponent == null)
        {
            switch (target)
            {
                case Transform t: _linkObject = t.SceneObject; break;
                case Component c: _linkComponent = c; _linkObject = c.SceneObject; break;
                case SceneObject o: _linkObject = o; break;
            }
        }
        return this;
    }

    /// <summary>Ties the tween to an object's life: it is killed silently when the object is destroyed.</summary>
    public Tween SetLink(SceneObject? obj)
    {
        _linkObject = obj;
        _linkComponent = null;
        return this;
    }

    /// <summary>With <paramref name="unscaledTime"/>, the tween runs on real time and ignores the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        _unscaled = unscaledTime;
        return this;
    }

    /// <summary>The entry point's end value becomes the start: the target jumps there now and the tween goes back to the value it has now.</summary>
    public Tween From()
    {
        if (WarnIfStarted(nameof(From))) return this;
        if (!ApplyFrom()) Log.Warning("From: " + GetType().Name + " has no value to start from.");
        return this;
    }

    /// <summary>Starts at <paramref name="value"/> (applied now) instead of the value the target has when the tween starts.</summary>
    public Tween From(float value) => FromValue(value);

    public Tween From(System.Numerics.Vector2 value) => FromValue(value);

    public Tween From(System.Numerics.Vector3 value) => FromValue(value);

    public Tween From(System.Numerics.Quaternion value) => FromValue(value);

    public Tween From(Color value) => FromValue(value);

    public Tween OnStart(Action? action)
    {
        _onStart = action;
        return this;
    }

    /// <summary>After every step of the value, including the last.</summary>
    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>At the end of every cycle.</summary>
    public Tween OnStepComplete(Action? action)
    {
        _onStepComplete = action;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>When the tween goes away: after completing, or when killed. Not called for silent kills (destroyed target, scene unload).</summary>
    public Tween OnKill(Action? action)
    {
        _onKill = action;
        return this;
    }

    // ---- control ----

    /// <summary>Stops the tween where it is, without OnComplete; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            CompleteNow();
            return;
        }
        _killed = true;
        KillChildren();
        Fire(_onKill);
    }

    /// <summary>Jumps to the end (the end of the current cycle for an endless tween) and calls OnComplete.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        CompleteNow();
    }

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Back to the start value, delay included, and playing.</summary>
    public void Restart()
    {
        if (!IsActive)
        {
            Log.Warning("Restart: the tween has already ended.");
            return;
        }
        if (Parent != null)
        {
            Log.Warning("Restart: a tween inside a sequence plays with its sequence.");
            return;
        }
        Rewind();
        _paused = false;
    }

    /// <summary>A routine wait that ends when the tween completes or is killed.</summary>
    public WaitUntil WaitForEnd() => new(() => !IsActive);

    // ---- stepping ----

    internal bool IsPaused => _paused;

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (Parent == null && _paused) return;
        if (IsTargetGone())
        {
            KillSilently();
            return;
        }
        if (!Started)
        {
            _delayElapsed += dt;
            if (_delayElapsed + Epsilon < _delay) return;
            dt = float.Max(0f, _delayElapsed - _delay);
            Begin();
            if (!IsActive) return;
        }
        Run(dt);
    }

    /// <summary>Advances a started tween by <paramref name="dt"/> seconds of its own time.</summary>
    protected virtual void Run(float dt)
    {
        CycleTime += dt;
        if (CycleDuration < MinDuration)
        {
            if (_loops > 0)
            {
                JumpToEnd();
                Fire(_onUpdate);
                Fire(_onStepComplete);
                if (IsActive) Finish();
                return;
            }
            // Endless and zero-length: one cycle per frame rather than a frozen loop.
            ApplyCycleEnd(IsBackward(CompletedCycles));
            CompletedCycles++;
            OnCycleWrapped();
            CycleTime = 0f;
            Fire(_onUpdate);
            Fire(_onStepComplete);
            return;
        }
        while (CycleTime + Epsilon >= CycleDuration)
        {
            if (_loops > 0 && CompletedCycles + 1 >= _loops)
            {
                ApplyCycleEnd(IsBackward(CompletedCycles));
                CompletedCycles++;
                CycleTime = CycleDuration;
                Fire(_onUpdate);
                Fire(_onStepComplete);
                if (IsActive) Finish();
                return;
            }
            CycleTime = float.Max(0f, CycleTime - CycleDuration);
            CompletedCycles++;
            OnCycleWrapped();
            Fire(_onStepComplete);
            if (!IsActive) return;
        }
        ApplyProgress(CycleTime / CycleDuration, IsBackward(CompletedCycles));
        Fire(_onUpdate);
    }

    internal void CompleteNow()
    {
        if (!IsActive) return;
        if (!Started)
        {
            Begin();
            if (!IsActive) return;
        }
        JumpToEnd();
        Fire(_onUpdate);
        Fire(_onStepComplete);
        if (IsActive) Finish();
    }

    /// <summary>Puts the value where the last cycle ends (the current one when endless).</summary>
    protected virtual void JumpToEnd()
    {
        if (_loops > 0)
        {
            while (CompletedCycles < _loops - 1)
            {
                CompletedCycles++;
                OnCycleWrapped();
            }
        }
        ApplyCycleEnd(IsBackward(CompletedCycles));
        CompletedCycles++;
        CycleTime = CycleDuration;
    }

    /// <summary>Ends without any callback: the target was destroyed, the scene went away, or the tween failed.</summary>
    internal virtual void KillSilently()
    {
        _killed = true;
        KillChildren();
    }

    protected virtual void KillChildren() { }

    /// <summary>Back to the state before it started (a sequence replaying it, or <see cref="Restart"/>); a killed tween stays killed.</summary>
    internal virtual void Rewind()
    {
        if (Started) RestoreStart();
        Started = false;
        _complete = false;
        _delayElapsed = 0f;
        CycleTime = 0f;
        CompletedCycles = 0;
    }

    internal bool IsKilled => _killed;

    /// <summary>Length on a sequence's timeline: delay plus every cycle (an endless tween counts once).</summary>
    internal float PlannedLength()
    {
        var cycle = _speedBased ? (_speed > 0f ? DistanceNow() / _speed : 0f) : CycleDuration;
        var loops = _loops;
        if (loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays one cycle there.");
            _loops = 1;
            loops = 1;
        }
        return _delay + cycle * loops;
    }

    internal virtual bool Matches(object target) =>
        ReferenceEquals(_target, target) || (target is SceneObject o && ReferenceEquals(_linkObject, o));

    private void Begin()
    {
        Started = true;
        Startup();
        if (_speedBased)
        {
            if (_speed > 0f) CycleDuration = Distance() / _speed;
            else
            {
                Log.Warning("A speed-based tween needs a positive speed; it ends at once.");
                CycleDuration = 0f;
            }
        }
        Fire(_onStart);
    }

    protected void FireUpdate() => Fire(_onUpdate);

    protected void FireStepComplete() => Fire(_onStepComplete);

    /// <summary>The last cycle ended: step complete, then complete and kill callbacks.</summary>
    protected void EndNaturally()
    {
        Fire(_onStepComplete);
        if (IsActive) Finish();
    }

    private void Finish()
    {
        _complete = true;
        Fire(_onComplete);
        Fire(_onKill);
    }

    private bool IsTargetGone() =>
        (_linkObject != null && _linkObject.IsDestroyed) || (_linkComponent != null && _linkComponent.IsDestroyed);

    protected bool IsBackward(int cycle) => _loopType == LoopType.Yoyo && (cycle & 1) == 1;

    protected LoopType CurrentLoopType => _loopType;

    /// <summary>Eased progress for a forward progress <paramref name="t"/> of the cycle.</summary>
    protected float EaseAt(float t) => _curve != null ? _curve(t) : Easing.Evaluate(_ease, t);

    protected bool Relative => _relative;

    private Tween FromValue<T>(T value)
    {
        if (WarnIfStarted(nameof(From))) return this;
        if (!ApplyFromValue(value)) Log.Warning("From: " + GetType().Name + " does not animate a " + typeof(T).Name + ".");
        return this;
    }

    private bool WarnIfStarted(string what)
    {
        if (!Started) return false;
        Log.Warning(what + ": the tween has already started; the setting is ignored.");
        return true;
    }

    protected static void Fire(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            // A faulty callback must not stop the other tweens of the frame.
            Log.Error("Tween callback failed: " + e);
        }
    }

    // ---- what each kind of tween does ----

    /// <summary>Takes the start values (and any end values built on them).</summary>
    protected abstract void Startup();

    /// <summary>Sets the value at forward progress <paramref name="t"/> (0..1) of a cycle, played backwards on a yoyo's return.</summary>
    protected abstract void ApplyProgress(float t, bool backward);

    /// <summary>Sets the exact value at the end of a cycle.</summary>
    protected abstract void ApplyCycleEnd(bool backward);

    /// <summary>A cycle ended and another begins (incremental loops move on here).</summary>
    protected virtual void OnCycleWrapped() { }

    /// <summary>Puts the target back to the value it started from.</summary>
    protected virtual void RestoreStart() { }

    /// <summary>Distance between the start and end values, for speed-based tweens (after <see cref="Startup"/>).</summary>
    protected virtual float Distance() => 0f;

    /// <summary>The same distance measured before the tween starts, from the target's current value.</summary>
    protected virtual float DistanceNow() => 0f;

    protected virtual bool ApplyFrom() => false;

    protected virtual bool ApplyFromValue<T>(T value) => false;
}
