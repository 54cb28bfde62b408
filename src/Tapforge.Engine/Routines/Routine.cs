using System.Collections;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Routines;

/// <summary>
/// A running frame routine: an enumerator stepped by the frame loop. Each yielded value says
/// how long to wait: null or <see cref="WaitFrame"/> one frame, <see cref="WaitSeconds"/> game
/// seconds, <see cref="WaitRealSeconds"/> real seconds, <see cref="WaitEndOfFrame"/> the end of
/// this frame, <see cref="WaitUntil"/> a condition, another <see cref="Routine"/> until it ends.
/// </summary>
public sealed class Routine
{
    internal Routine(Component? owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component? Owner { get; }

    internal IEnumerator Steps { get; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    internal object? WaitingOn { get; set; }

    internal RoutineRunner? Runner { get; set; }

    /// <summary>True once the routine finished or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True while the runner is inside one of its steps.</summary>
    internal bool Stepping { get; set; }

    private bool _released;

    /// <summary>
    /// Stops the routine; it is not resumed again. Its enumerator is disposed, so the routine's
    /// finally blocks run and whatever it changed for its duration (the time scale of a slow
    /// motion) is put back even when its owner goes away mid-way. A routine that stops itself
    /// (its step destroys its owner) is disposed once that step has returned.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Runner?.Forget(this);
        if (!Stepping) Release();
    }

    /// <summary>Disposes the enumerator once; a failing finally block is logged, not thrown into the caller.</summary>
    internal void Release()
    {
        if (_released) return;
        _released = true;
        if (Steps is not IDisposable d) return;
        try
        {
            d.Dispose();
        }
        catch (Exception e)
        {
            var who = Owner == null ? "" : " of " + Owner.GetType().Name + " on " + Owner.SceneObject.Name;
            Tapforge.Engine.Core.Log.Error("Routine" + who + " failed while stopping: " + e);
        }
    }

    internal enum WaitKind
    {
        Frame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        Condition,
        Routine,
    }
}
