using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tweens;

public abstract partial class Tween
{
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
}
