using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tweens;

public abstract partial class Tween
{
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
}
