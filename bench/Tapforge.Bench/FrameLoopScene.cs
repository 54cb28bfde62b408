using System.Runtime.CompilerServices;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Engine.UI;

namespace Tapforge.Bench;

/// <summary>The frame-loop comparison's sets of objects and the direct loops, shared by the in-process bench and the process runs.</summary>
internal static class FrameLoopScene
{
    public const int Count = 10_000;

    /// <summary>
    /// A world of <see cref="Count"/> scene objects with one updating component each, started;
    /// <paramref name="components"/> holds them in order. With <paramref name="idle"/>, as many
    /// more objects of the same kind lie between them switched off, as a pool's spare objects do.
    /// </summary>
    public static World Build(out FrameLoopBench.Counter[] components, int idle = 0)
    {
        var world = new World();
        components = new FrameLoopBench.Counter[Count];
        for (var i = 0; i < Count; i++)
        {
            if (i < idle)
            {
                var spare = new SceneObject("spare");
                spare.AddComponent<FrameLoopBench.Counter>();
                spare.SetActive(false);
            }
            components[i] = new SceneObject("c").AddComponent<FrameLoopBench.Counter>();
        }
        world.Tick(1f / 60f);
        return world;
    }

    /// <summary>A world with no objects; with <paramref name="withSystems"/>, the systems a game world runs every frame, holding nothing.</summary>
    public static World Empty(bool withSystems)
    {
        var world = new World();
        if (withSystems)
        {
            PhysicsSystem.Of(world).MultiThreaded = false;
            TweenSystem.Of(world);
            AnimationSystem.Of(world);
            ParticleSimulation.Of(world);
            UiEventSystem.Of(world);
            RenderScene.Of(world);
        }
        world.Tick(1f / 60f);
        return world;
    }

    /// <summary>As many counters made one after the other, so they lie side by side in memory.</summary>
    public static FrameLoopBench.Counter[] Dense()
    {
        var dense = new FrameLoopBench.Counter[Count];
        for (var i = 0; i < Count; i++) dense[i] = new FrameLoopBench.Counter();
        return dense;
    }

    /// <summary>The same objects in an array whose element type is the component base, as the world holds them.</summary>
    public static Component[] AsComponents(FrameLoopBench.Counter[] a)
    {
        var copy = new Component[a.Length];
        Array.Copy(a, copy, a.Length);
        return copy;
    }

    public static void DirectCalls(FrameLoopBench.Counter[] a)
    {
        for (var i = 0; i < a.Length; i++) a[i].Step();
    }

    /// <summary>
    /// The objects' overridable hook. Inlined into a caller that passes a <c>Counter[]</c>, the
    /// JIT knows every element is a <c>Counter</c> (sealed) and calls its method directly.
    /// </summary>
    public static void HookCalls(Component[] a)
    {
        for (var i = 0; i < a.Length; i++) a[i].Update();
    }

    /// <summary>The hook as the world's loop makes it: never inlined into a caller, so the call stays virtual (with the JIT's guess at the type checked on each object).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void VirtualCalls(Component[] a)
    {
        for (var i = 0; i < a.Length; i++) a[i].Update();
    }
}
