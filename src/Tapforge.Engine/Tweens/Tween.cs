using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tweens;

/// <summary>
/// A running animation of a value, made by the entry points of <see cref="Tweens"/> and stepped
/// by the world's <see cref="TweenSystem"/>. The handle stays valid after the tween ends (it is
/// never recycled), so <see cref="IsActive"/> and <see cref="IsComplete"/> keep telling the truth
/// to whoever holds it. Settings return the tween for chaining and count only before it starts.
/// </summary>
/// <remarks>
/// This file holds the tween's state and the hooks each kind of tween fills in; the chained
/// settings and callbacks are in Tween.Settings.cs, Kill, Complete, Pause and Restart in
/// Tween.Control.cs, and the frame step with its cycle and callback order in Tween.Stepping.cs.
/// </remarks>
public abstract partial class Tween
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

    // What each kind of tween supplies; the steps in Tween.Stepping.cs call these.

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
