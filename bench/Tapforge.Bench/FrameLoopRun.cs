using System.Diagnostics;
using Tapforge.Engine.Scene;

namespace Tapforge.Bench;

/// <summary>
/// The frame-loop comparison as a whole process, for timing one command against another from
/// outside, in turn: "frameloop world N" ticks a world of 10,000 updating components N times,
/// "frameloop dense N" calls the same method on as many objects made side by side, "frameloop
/// same N" on the world's own components, "frameloop hook N" calls their Update on them. Every mode builds both sets, so only the loop differs.
/// Each prints its own time per frame as well.
/// </summary>
internal static class FrameLoopRun
{
    public static int Run(string mode, long frames)
    {
        if (mode != "world" && mode != "dense" && mode != "same" && mode != "hook")
        {
            Console.Error.WriteLine("frameloop: expected world, dense, same or hook, got " + mode);
            return 2;
        }
        var world = FrameLoopScene.Build(out var same);
        var dense = FrameLoopScene.Dense();
        // A tenth of the frames first, untimed, so every loop is measured in its optimised form.
        Frames(mode, world, mode == "dense" ? dense : same, Math.Max(1, frames / 10));
        var sw = Stopwatch.StartNew();
        Frames(mode, world, mode == "dense" ? dense : same, frames);
        Console.WriteLine("frameloop " + mode + ": " + (sw.Elapsed.TotalMilliseconds * 1000.0 / frames).ToString("F2") + " us a frame over " + frames + " frames");
        return 0;
    }

    private static void Frames(string mode, World world, FrameLoopBench.Counter[] objects, long frames)
    {
        if (mode == "world")
        {
            for (long f = 0; f < frames; f++) world.Tick(1f / 60f);
        }
        else if (mode == "hook")
        {
            for (long f = 0; f < frames; f++) FrameLoopScene.HookCalls(objects);
        }
        else
        {
            for (long f = 0; f < frames; f++) FrameLoopScene.DirectCalls(objects);
        }
    }
}
