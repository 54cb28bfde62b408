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

    /// <summary>Stops the routine; it is not resumed again.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Runner?.Forget(this);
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
