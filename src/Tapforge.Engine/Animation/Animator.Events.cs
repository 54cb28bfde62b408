using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Animation;

public sealed partial class Animator
{
    // Passes of a looping clip counted in one step at most; a huge step does not flood calls.
    private const int MaxLoopsPerStep = 8;

    private string[] _pending = new string[8];
    private int _pendingCount;

    /// <summary>Events whose time lies in (from, to] of the state's normalized time, every pass for looping clips.</summary>
    private void QueueEvents(MotionState state, float from, float to)
    {
        var clip = state.Clip;
        if (clip == null || to <= from) return;
        var events = clip.Events;
        if (events.Count == 0) return;
        if (!clip.Loop)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i].NormalizedTime;
                if (from < e && e <= to) Queue(events[i].MethodName);
            }
            return;
        }
        var first = (int)float.Floor(from);
        var last = (int)float.Floor(to);
        if (last - first > MaxLoopsPerStep) first = last - MaxLoopsPerStep;
        for (var k = first; k <= last; k++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = k + events[i].NormalizedTime;
                if (from < e && e <= to) Queue(events[i].MethodName);
            }
        }
    }

    private void Queue(string method)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = method;
    }

    /// <summary>
    /// Calls each queued event on the components of this object that have the method; when none
    /// has it, on the nearest object above that does (a rig's animator often sits on a child of
    /// the object whose component handles the events).
    /// </summary>
    private void DispatchEvents()
    {
        var count = _pendingCount;
        _pendingCount = 0;
        for (var i = 0; i < count; i++)
        {
            var method = _pending[i];
            _pending[i] = null!;
            var called = false;
            for (var t = Transform; t != null && !called; t = t.Parent)
            {
                var comps = t.SceneObject.Components;
                for (var c = 0; c < comps.Count; c++)
                {
                    var comp = comps[c];
                    if (comp.IsDestroyed || !comp.IsActiveAndEnabled) continue;
                    var call = AnimationEventMethods.Find(comp.GetType(), method);
                    if (call == null) continue;
                    called = true;
                    try
                    {
                        call(comp);
                    }
                    catch (Exception e)
                    {
                        Log.Error("Animation event " + method + " on " + comp.GetType().Name + " failed: " + e);
                    }
                }
            }
            if (!called && FirstWarning("event:" + method))
                Log.Warning("Animation event " + method + " on " + Name + " has no receiver.");
        }
    }
}
