using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationController"/> on the rig below its object: keeps the parameter
/// values and the base layer's state, takes transitions, poses the bones and raises clip events.
/// Stepped by <see cref="AnimationSystem"/> after every Update and routine of the frame, so state
/// queries made in Update see last frame's result, and parameters set there are read this frame.
/// </summary>
public sealed partial class Animator : Component
{
    private const float EntryEpsilon = 1e-5f;

    private AnimationController? _controller;
    private int _runtimeVersion = -1;
    private float[] _values = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private HashSet<string>? _warned;

    private MotionState? _current;
    private float _currentTime;
    private float _currentPrev;
    private bool _currentEntered;
    private MotionState? _next;
    private float _nextTime;
    private float _nextPrev;
    private bool _nextEntered;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>The controller played; setting it starts its default state with the parameters at their defaults.</summary>
    public AnimationController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _runtimeVersion = -1;
            _values = Array.Empty<float>();
            _ints = Array.Empty<int>();
            _current = null;
            _next = null;
            _boundSignature = -1;
            EnsureRuntime();
        }
    }

    /// <summary>Playback speed multiplier of every state (1 = normal, 0 = frozen).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays in real time, unaffected by the time scale (menus while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>True while a cross-fade into the next state runs.</summary>
    public bool IsInTransition => _next != null;

    /// <summary>The base layer's playing state (during a cross-fade: the state being left).</summary>
    public StateInfo GetCurrentStateInfo()
    {
        EnsureRuntime();
        return Info(_current, _currentTime);
    }

    /// <summary>Only the base layer (0) exists; other layers report it too.</summary>
    public StateInfo GetCurrentStateInfo(int layer)
    {
        if (layer != 0 && FirstWarning("layer")) Log.Warning("Animator on " + Name + " has only the base layer; layer " + layer + " reads it.");
        return GetCurrentStateInfo();
    }

    /// <summary>The state being faded into, or an empty info when no cross-fade runs.</summary>
    public StateInfo GetNextStateInfo() => _next == null ? default : Info(_next, _nextTime);

    public void SetTrigger(string name) => Write(name, ParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Write(name, ParameterKind.Trigger, 0f);

    public void SetBool(string name, bool value) => Write(name, ParameterKind.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            if (FirstWarning(name)) Log.Warning("Animator on " + Name + ": float " + name + " = " + value + " refused.");
            return;
        }
        Write(name, ParameterKind.Float, value);
    }

    public void SetInt(string name, int value)
    {
        var i = Find(name, ParameterKind.Int);
        if (i >= 0) _ints[i] = value;
    }

    /// <summary>A bool's value, or whether a trigger is still set.</summary>
    public bool GetBool(string name)
    {
        var i = IndexOf(name);
        return i >= 0 && _values[i] != 0f;
    }

    public float GetFloat(string name)
    {
        var i = IndexOf(name);
        if (i < 0) return 0f;
        return _controller!.Parameters[i].Kind == ParameterKind.Int ? _ints[i] : _values[i];
    }

    public int GetInt(string name)
    {
        var i = IndexOf(name);
        if (i < 0) return 0;
        return _controller!.Parameters[i].Kind == ParameterKind.Int ? _ints[i] : (int)_values[i];
    }

    public bool HasParameter(string name) => _controller?.IndexOfParameter(name) >= 0;

    /// <summary>Jumps to a state at once (no cross-fade), at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindState(stateName);
        if (s == null) return;
        _next = null;
        Enter(s, float.IsFinite(normalizedTime) && normalizedTime >= 0f ? normalizedTime : 0f);
    }

    /// <summary>Cross-fades into a state over <paramref name="duration"/> (seconds, or a fraction of the current state).</summary>
    public void CrossFade(string stateName, float duration, bool inSeconds = true)
    {
        var s = FindState(stateName);
        if (s == null) return;
        BeginFade(s, 0f, inSeconds ? duration : duration * EffectiveLength(_current));
    }

    /// <summary>Looks the bones up again before the next pose (after the rig below the object changed).</summary>
    public void Rebind() => _boundSignature = -1;

    /// <summary>Advances by <paramref name="dt"/> seconds: times, events, transitions, pose.</summary>
    internal void Advance(float dt)
    {
        if (_controller == null) return;
        EnsureRuntime();
        if (_current == null) return;
        EnsureBound();

        var d = dt * Speed;
        if (!float.IsFinite(d)) d = 0f;
        // A state entered since the last step starts just below its entry time, so an event there fires.
        _currentPrev = _currentEntered ? _currentTime - EntryEpsilon : _currentTime;
        _currentEntered = false;
        _currentTime += d * _current.Speed / _current.Length;
        QueueEvents(_current, _currentPrev, _currentTime);
        if (_next != null)
        {
            _nextPrev = _nextEntered ? _nextTime - EntryEpsilon : _nextTime;
            _nextEntered = false;
            _nextTime += d * _next.Speed / _next.Length;
            _fadeElapsed += float.Abs(d);
            QueueEvents(_next, _nextPrev, _nextTime);
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                _currentPrev = _nextPrev;
                _currentEntered = false;
                _next = null;
            }
        }
        else
        {
            EvaluateTransitions();
        }

        ApplyPose();
        DispatchEvents();
    }

    protected internal override void OnEnable() => AnimationSystem.Of(SceneObject.World).Register(this);

    protected internal override void OnDisable() => AnimationSystem.Of(SceneObject.World).Unregister(this);

    protected override void OnCloned()
    {
        // The copy binds its own bones and queues its own events.
        _boundSignature = -1;
        _bones = Array.Empty<Transform?>();
        _pendingCount = 0;
    }

    private StateInfo Info(MotionState? s, float time) =>
        s == null ? default : new StateInfo(s, time, EffectiveLength(s), s.Speed * Speed);

    private float EffectiveLength(MotionState? s)
    {
        if (s == null) return 0f;
        var speed = float.Abs(s.Speed * Speed);
        return speed < 1e-6f ? s.Length : s.Length / speed;
    }

    private void EvaluateTransitions()
    {
        var c = _controller!;
        var any = c.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == _current) continue;
            if (!Passes(t)) continue;
            Take(t);
            return;
        }
        var own = _current!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Passes(t)) continue;
            Take(t);
            return;
        }
    }

    private bool Passes(StateTransition t)
    {
        var conditions = t.Conditions;
        if (!t.HasExitTime && conditions.Count == 0) return false;
        if (t.HasExitTime && !ExitReached(t.ExitTime)) return false;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i])) return false;
        }
        return true;
    }

    private bool ExitReached(float exit)
    {
        if (!_current!.Loop || exit >= 1f) return _currentTime >= exit;
        // A looping state may leave at that point of every pass; a pass that wrapped this frame has crossed it.
        var frac = _currentTime - float.Floor(_currentTime);
        return frac >= exit || float.Floor(_currentTime) > float.Floor(float.Max(_currentPrev, 0f));
    }

    private bool Holds(TransitionCondition c)
    {
        var i = _controller!.IndexOfParameter(c.Parameter);
        if (i < 0)
        {
            if (FirstWarning(c.Parameter)) Log.Warning("Animator on " + Name + ": transition tests unknown parameter " + c.Parameter + ".");
            return false;
        }
        var kind = _controller.Parameters[i].Kind;
        var v = kind == ParameterKind.Int ? _ints[i] : _values[i];
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => kind == ParameterKind.Int ? _ints[i] == (int)float.Round(c.Threshold) : float.Abs(v - c.Threshold) <= 1e-6f,
            ConditionMode.NotEqual => kind == ParameterKind.Int ? _ints[i] != (int)float.Round(c.Threshold) : float.Abs(v - c.Threshold) > 1e-6f,
            _ => false,
        };
    }

    private void Take(StateTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var p = _controller!.IndexOfParameter(conditions[i].Parameter);
            if (p >= 0 && _controller.Parameters[p].Kind == ParameterKind.Trigger) _values[p] = 0f;
        }
        var duration = t.DurationInSeconds ? t.Duration : t.Duration * EffectiveLength(_current);
        BeginFade(t.Destination, t.Offset, duration);
    }

    private void BeginFade(MotionState destination, float offset, float duration)
    {
        if (_current == null || !float.IsFinite(duration) || duration <= 0f)
        {
            _next = null;
            Enter(destination, offset);
            return;
        }
        _next = destination;
        _nextTime = offset;
        _nextPrev = offset;
        _nextEntered = true;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void Enter(MotionState s, float normalizedTime)
    {
        _current = s;
        _currentTime = normalizedTime;
        _currentPrev = normalizedTime;
        _currentEntered = true;
    }

    private MotionState? FindState(string name)
    {
        EnsureRuntime();
        var s = _controller?.FindState(name);
        if (s == null && FirstWarning("state:" + name)) Log.Warning("Animator on " + Name + ": no state named " + name + ".");
        return s;
    }

    private void EnsureRuntime()
    {
        var c = _controller;
        if (c == null || _runtimeVersion == c.Version) return;
        var n = c.Parameters.Count;
        var old = _values.Length;
        if (old != n)
        {
            // Parameters are only ever appended, so the values already held keep their index.
            Array.Resize(ref _values, n);
            Array.Resize(ref _ints, n);
            for (var i = old; i < n; i++)
            {
                var p = c.Parameters[i];
                _values[i] = p.Kind == ParameterKind.Int ? 0f : p.DefaultValue;
                _ints[i] = p.Kind == ParameterKind.Int ? (int)p.DefaultValue : 0;
            }
        }
        _runtimeVersion = c.Version;
        if (_current == null && c.DefaultState != null) Enter(c.DefaultState, 0f);
    }

    private int IndexOf(string name)
    {
        if (_controller == null)
        {
            if (FirstWarning("")) Log.Warning("Animator on " + Name + " has no controller.");
            return -1;
        }
        EnsureRuntime();
        var i = _controller.IndexOfParameter(name);
        if (i < 0 && FirstWarning(name)) Log.Warning("Animator on " + Name + ": no parameter named " + name + ".");
        return i;
    }

    private int Find(string name, ParameterKind kind)
    {
        var i = IndexOf(name);
        if (i < 0) return -1;
        var actual = _controller!.Parameters[i].Kind;
        if (actual == kind || (kind == ParameterKind.Bool && actual == ParameterKind.Trigger)) return i;
        if (FirstWarning(name)) Log.Warning("Animator on " + Name + ": parameter " + name + " is a " + actual + ", not a " + kind + ".");
        return -1;
    }

    private void Write(string name, ParameterKind kind, float value)
    {
        var i = Find(name, kind);
        if (i >= 0) _values[i] = value;
    }

    /// <summary>True the first time a problem is met, so a bad call made every frame logs once.</summary>
    private bool FirstWarning(string key)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        return _warned.Add(key);
    }
}
