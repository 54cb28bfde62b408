/*
 * Drives coroutines by calling MoveNext on each routine's enumerator and turning the yielded value
 * into a wait that later passes test. Start lists a routine and steps it at once; ResumeFrame then
 * steps those whose wait is over, while ResumeEndOfFrame serves a separate queue of end-of-frame
 * waits. Stopped or finished routines stay listed, marked done, until a pass ends and Compact
 * removes them, so the index loops hold while steps start or stop routines.
 */
using System.Collections;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Routines;

/// <summary>
/// Steps the world's frame routines. A routine's first step runs inside Start; later steps run in
/// the routine phase of a frame (or at its end, for end-of-frame waits).
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    /// <summary>
    /// Routines waiting for the end of a frame; they stay in _running as well, where ResumeFrame
    /// never finds them due.
    /// </summary>
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _endBatch = new();
    private bool _dirty;

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    /// <summary>
    /// Includes routines that have ended but are not yet compacted away.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>
    /// The cast selects the non-generic overload; without it this method would call itself forever.
    /// </summary>
    public Routine Start(Component? owner, IEnumerator<object?> steps) => Start(owner, (IEnumerator)steps);

    public Routine Start(Component? owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps) { Runner = this };
        if (owner != null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Warning("Routine not started: " + owner.GetType().Name + " on " + owner.SceneObject.Name + " is not active.");
            // The caller gets a routine already done, so another routine that waits on it goes on
            // instead of hanging.
            r.IsDone = true;
            return r;
        }
        // Listed before its first step, so a nested routine started by that step lands behind it.
        // The parent is then checked first in each pass: a child that finishes in the pass of
        // frame 10 releases its parent in frame 11.
        _running.Add(r);
        Step(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner)) r.Stop();
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            // Routines without an owner are passed over and run until they end or are stopped
            // directly.
            if (!r.IsDone && r.Owner != null && ReferenceEquals(r.Owner.SceneObject, obj)) r.Stop();
        }
    }

    internal void Forget(Routine r) => _dirty = true;

    internal void ResumeFrame()
    {
        var frame = _world.Time.FrameCount;
        var game = (double)_world.Time.Elapsed;
        var real = (double)_world.Time.UnscaledElapsed;
        // Routines started during this pass are not resumed in it: their first step already ran.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            // Timed waits also need a later frame: a wait of 0 seconds yielded in frame 10 has its
            // time reached at once, yet resumes in frame 11. The 1e-6 margin absorbs rounding in
            // the clock sums.
            var due = r.Kind switch
            {
                Routine.WaitKind.Frame => frame >= r.ResumeFrame,
                Routine.WaitKind.GameSeconds => game >= r.ResumeAt - 1e-6 && frame >= r.ResumeFrame,
                Routine.WaitKind.RealSeconds => real >= r.ResumeAt - 1e-6 && frame >= r.ResumeFrame,
                Routine.WaitKind.Condition => frame >= r.ResumeFrame && CheckCondition(r),
                Routine.WaitKind.Routine => ((Routine)r.WaitingOn!).IsDone,
                _ => false,
            };
            if (due) Step(r);
        }
        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        // Works on a copy, so a routine that yields another end-of-frame wait here queues for the
        // next call rather than looping within this one.
        _endBatch.Clear();
        _endBatch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        for (var i = 0; i < _endBatch.Count; i++)
        {
            var r = _endBatch[i];
            if (!r.IsDone) Step(r);
        }
        _endBatch.Clear();
        Compact();
    }

    private static bool CheckCondition(Routine r)
    {
        try
        {
            return ((WaitUntil)r.WaitingOn!).Condition();
        }
        catch (Exception e)
        {
            Log.Error("Routine wait condition failed: " + e.Message);
            // A throwing condition ends its routine, so it is not tested and logged again each
            // frame.
            r.Stop();
            return false;
        }
    }

    private void Step(Routine r)
    {
        bool more;
        r.Stepping = true;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            var who = r.Owner == null ? "" : " of " + r.Owner.GetType().Name + " on " + r.Owner.SceneObject.Name;
            Log.Error("Routine" + who + " failed: " + e);
            // A step that throws counts as the routine's end; the other routines of the pass still
            // run.
            more = false;
        }
        finally
        {
            r.Stepping = false;
        }
        if (r.IsDone)
        {
            // Stopped during its own step: the disposal waited for the step to return.
            r.Release();
            return;
        }
        if (!more)
        {
            r.IsDone = true;
            _dirty = true;
            r.Release();
            return;
        }
        var next = _world.Time.FrameCount + 1;
        switch (r.Steps.Current)
        {
            case WaitSeconds s:
                r.Kind = Routine.WaitKind.GameSeconds;
                r.ResumeAt = _world.Time.Elapsed + s.Seconds;
                r.ResumeFrame = next;
                break;
            case WaitRealSeconds s:
                r.Kind = Routine.WaitKind.RealSeconds;
                r.ResumeAt = _world.Time.UnscaledElapsed + s.Seconds;
                r.ResumeFrame = next;
                break;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                break;
            // Yielded in frame 10's routine phase, the condition is first tested in frame 11;
            // yielded in frame 10's Update, it is tested in that same frame's routine pass.
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Condition;
                r.WaitingOn = u;
                // A condition already true resumes at the next routine pass.
                r.ResumeFrame = _world.Phase == Scene.FramePhase.Routines ? next : _world.Time.FrameCount;
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.WaitingOn = other;
                break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Routine;
                // The nested routine shares the owner and takes its first step right here, before
                // the parent's wait is stored.
                r.WaitingOn = Start(r.Owner, nested);
                break;
            // Null, WaitFrame and any unrecognised value wait one frame.
            default:
                r.Kind = Routine.WaitKind.Frame;
                r.ResumeFrame = next;
                break;
        }
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _running.RemoveAll(static r => r.IsDone);
    }
}
