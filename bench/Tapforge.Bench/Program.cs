using BenchmarkDotNet.Running;

namespace Tapforge.Bench;

/// <summary>
/// Runs the benchmark classes picked with --filter (see bench/README.md), or, with "frameloop
/// world|dense|same|hook FRAMES", one side of the frame-loop comparison as a process of its own, or, with
/// "render-alternating ROUNDS", the brawler scene and bare raylib in turn in one window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "frameloop" && long.TryParse(args[2], out var frames) && frames > 0) return FrameLoopRun.Run(args[1], frames);
        if (args.Length == 2 && args[0] == "render-alternating" && int.TryParse(args[1], out var rounds) && rounds > 0) return BrawlerRenderBench.Alternate(rounds);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
