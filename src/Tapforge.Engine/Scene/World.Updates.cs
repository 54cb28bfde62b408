using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Scene;

public sealed partial class World
{
    /// <summary>
    /// Index of the component whose hook is running (in the dense copy, or in the whole list once
    /// a pass has gone on exactly), so a failure can be skipped past.
    /// </summary>
    private int _updating;

    /// <summary>
    /// Calls one per-frame hook on every live component of <paramref name="list"/>, in
    /// registration order. The pass walks the dense copy of the live components. A hook may
    /// change who is live (disable, enable or reparent a component, switch an object off): the
    /// pass then goes on over the whole list from the component after the one that changed it,
    /// checking each as it comes, so what was switched off further on is skipped and what was
    /// switched on further on runs in its place. What is added during a pass has not started and
    /// waits for the next frame; entries leave the lists only at the frame's end. A component that
    /// throws is logged and the pass goes on with the next one; the guarded region spans the
    /// whole run rather than each call, so the common case pays no per-call setup.
    /// </summary>
    private void RunUpdates(UpdateList list, UpdateKind kind)
    {
        list.Prepare();
        var next = 0;
        var exactFrom = -1;
        while (true)
        {
            try
            {
                // The loops live outside the try, in methods of their own: inside it the index and
                // the world would be kept in memory for the handler, and every step of a loop over
                // thousands of components would wait on them.
                if (exactFrom < 0)
                {
                    next = kind switch
                    {
                        UpdateKind.Update => RunDense<UpdateHook>(list, next),
                        UpdateKind.Fixed => RunDense<FixedUpdateHook>(list, next),
                        _ => RunDense<LateUpdateHook>(list, next),
                    };
                    if (next >= list.LiveCount) return;
                    exactFrom = list.PositionOf(next - 1) + 1;
                }
                var all = CollectionsMarshal.AsSpan(list.All);
                switch (kind)
                {
                    case UpdateKind.Update:
                        RunExact<UpdateHook>(all, exactFrom);
                        break;
                    case UpdateKind.Fixed:
                        RunExact<FixedUpdateHook>(all, exactFrom);
                        break;
                    default:
                        RunExact<LateUpdateHook>(all, exactFrom);
                        break;
                }
                return;
            }
            catch (Exception e)
            {
                // One faulty component must not stop the frame for everything else.
                Component c;
                if (exactFrom < 0)
                {
                    c = list.Live[_updating];
                    next = _updating + 1;
                    if (list.End < list.LiveCount && next < list.LiveCount) exactFrom = list.PositionOf(_updating) + 1;
                }
                else
                {
                    c = list.All[_updating];
                    exactFrom = _updating + 1;
                }
                Log.Error(c.GetType().Name + " on " + c.SceneObject.Name + " failed in " + kind + ": " + e);
            }
        }
    }

    /// <summary>
    /// The pass over the dense copy from <paramref name="from"/> on, until its end or until a call
    /// changes the live set; returns the index it stopped at. The hook is a struct type argument,
    /// so the JIT makes a loop of its own for each hook with the call made directly.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int RunDense<THook>(UpdateList list, int from)
        where THook : struct, IUpdateHook
    {
        var live = list.Live;
        int i;
        for (i = from; i < list.End; i++)
        {
            _updating = i;
            THook.Call(live[i]);
        }
        return i;
    }

    /// <summary>The rest of a pass whose live set changed: every registered component from <paramref name="from"/> on, each checked as it comes.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunExact<THook>(Span<Component> items, int from)
        where THook : struct, IUpdateHook
    {
        for (var i = from; i < items.Length; i++)
        {
            var c = items[i];
            if (!c.UpdatesRun) continue;
            _updating = i;
            THook.Call(c);
        }
    }

    /// <summary>One of the per-frame hooks a pass calls.</summary>
    private interface IUpdateHook
    {
        static abstract void Call(Component c);
    }

    private readonly struct UpdateHook : IUpdateHook
    {
        public static void Call(Component c) => c.Update();
    }

    private readonly struct FixedUpdateHook : IUpdateHook
    {
        public static void Call(Component c) => c.FixedUpdate();
    }

    private readonly struct LateUpdateHook : IUpdateHook
    {
        public static void Call(Component c) => c.LateUpdate();
    }

    [Flags]
    private enum UpdateKind
    {
        None = 0,
        Update = 1,
        Fixed = 2,
        Late = 4,
    }

    /// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
    private static class UpdateKinds
    {
        private static readonly Dictionary<Type, UpdateKind> Cache = new();

        public static UpdateKind Of(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var k)) return k;
                k = UpdateKind.None;
                if (Overrides(t, nameof(Component.Update))) k |= UpdateKind.Update;
                if (Overrides(t, nameof(Component.FixedUpdate))) k |= UpdateKind.Fixed;
                if (Overrides(t, nameof(Component.LateUpdate))) k |= UpdateKind.Late;
                Cache[t] = k;
                return k;
            }
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
