using System.Diagnostics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Bench;

/// <summary>
/// The frame-loop comparison as a whole process, for timing from outside one command against the
/// other, in turn: "frameloop world N" ticks a world of 10,000 updating components N times,
/// "frameloop plain N" calls the same method on as many plain objects N times. The objects are
/// made the same way in both (a scene object with its component, and a plain one, in turn), so
/// only the loop differs. Each prints its own time per frame as well.
/// </summary>
internal static class FrameLoopRun
{
    private const int Count = 10_000;

    public static int Run(string mode, long frames)
    {
        var world = new World();
        var plain = new FrameLoopBench.Counter[Count];
        for (var i = 0; i < Count; i++)
        {
            new SceneObject("c").AddComponent<FrameLoopBench.Counter>();
            plain[i] = new FrameLoopBench.Counter();
        }
        world.Tick(1f / 60f);
        if (mode != "world" && mode != "plain")
        {
            Console.Error.WriteLine("frameloop: expected world or plain, got " + mode);
            return 2;
        }
        // A tenth of the frames first, untimed, so both loops are measured in their optimised form.
        Frames(mode, world, plain, Math.Max(1, frames / 10));
        var sw = Stopwatch.StartNew();
        Frames(mode, world, plain, frames);
        Console.WriteLine("frameloop " + mode + ": " + (sw.Elapsed.TotalMilliseconds * 1000.0 / frames).ToString("F2") + " us a frame over " + frames + " frames");
        return 0;
    }

    private static void Frames(string mode, World world, FrameLoopBench.Counter[] plain, long frames)
    {
        if (mode == "world")
        {
            for (long f = 0; f < frames; f++) world.Tick(1f / 60f);
        }
        else
        {
            for (long f = 0; f < frames; f++) PlainFrame(plain);
        }
    }

    private static void PlainFrame(FrameLoopBench.Counter[] a)
    {
        for (var i = 0; i < a.Length; i++) a[i].Step();
    }
}
