using System.Diagnostics;
using Tapforge.Engine.Scene;

namespace Tapforge.Bench;

/// <summary>
/// The frame-loop comparison as a whole process, for timing one command against another from
/// outside, in turn: "frameloop world N" ticks a world of 10,000 updating components N times,
/// "frameloop dense N" calls the same method on as many objects made side by side, "frameloop
/// same N" on the world's own components, "frameloop hook N" calls their Update on them through a
/// <c>Counter[]</c> (devirtualised by the JIT), "frameloop virtual N" through a <c>Component[]</c>
/// as the world must, and "frameloop empty N" ticks a world with no objects. Every mode builds
/// both sets, so only the loop differs. Each prints the time the world took to build and its own time per frame as well.
/// </summary>
internal static class FrameLoopRun
{
    private static readonly string[] Modes = { "world", "dense", "same", "hook", "virtual", "empty" };

    public static int Run(string mode, long frames)
    {
        if (Array.IndexOf(Modes, mode) < 0)
        {
            Console.Error.WriteLine("frameloop: expected one of " + string.Join(", ", Modes) + "; got " + mode);
            return 2;
        }
        var build = Stopwatch.StartNew();
        var world = FrameLoopScene.Build(out var same);
        Console.WriteLine("frameloop: " + FrameLoopScene.Count + " objects built and started in " + build.Elapsed.TotalMilliseconds.ToString("F1") + " ms");
        var dense = FrameLoopScene.Dense();
        var asComponents = FrameLoopScene.AsComponents(same);
        var empty = FrameLoopScene.Empty(withSystems: false);
        Action frame = mode switch
        {
            "world" => () => world.Tick(1f / 60f),
            "empty" => () => empty.Tick(1f / 60f),
            "dense" => () => FrameLoopScene.DirectCalls(dense),
            "same" => () => FrameLoopScene.DirectCalls(same),
            "hook" => () => FrameLoopScene.HookCalls(same),
            _ => () => FrameLoopScene.VirtualCalls(asComponents),
        };
        // A tenth of the frames first, untimed, so every loop is measured in its optimised form.
        for (long f = 0, warm = Math.Max(1, frames / 10); f < warm; f++) frame();
        var sw = Stopwatch.StartNew();
        for (long f = 0; f < frames; f++) frame();
        Console.WriteLine("frameloop " + mode + ": " + (sw.Elapsed.TotalMilliseconds * 1000.0 / frames).ToString("F2") + " us a frame over " + frames + " frames");
        return 0;
    }
}
