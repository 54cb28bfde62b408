using Tapforge.Engine.Scene;

namespace Tapforge.Bench;

/// <summary>The frame-loop comparison's two sets of objects and the direct loop, shared by the in-process bench and the process runs.</summary>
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

    /// <summary>As many counters made one after the other, so they lie side by side in memory.</summary>
    public static FrameLoopBench.Counter[] Dense()
    {
        var dense = new FrameLoopBench.Counter[Count];
        for (var i = 0; i < Count; i++) dense[i] = new FrameLoopBench.Counter();
        return dense;
    }

    public static void DirectCalls(FrameLoopBench.Counter[] a)
    {
        for (var i = 0; i < a.Length; i++) a[i].Step();
    }

    /// <summary>The same objects through the overridable hook, as a virtual call.</summary>
    public static void HookCalls(Component[] a)
    {
        for (var i = 0; i < a.Length; i++) a[i].Update();
    }
}
