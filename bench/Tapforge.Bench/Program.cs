using BenchmarkDotNet.Running;

namespace Tapforge.Bench;

/// <summary>
/// Runs the benchmark classes picked with --filter (see bench/README.md), or, with "frameloop
/// world|dense|same|hook FRAMES", one side of the frame-loop comparison as a process of its own, or, with
/// "render-alternating ROUNDS", the brawler scene and bare raylib in turn in one window, or, with
/// "brawler-levels LEVELS", that many brawler levels headless in one world, timed frame by frame,
/// or, with "winrates", the runner's table of attempts won by level (<see cref="WinRateTable"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "frameloop" && long.TryParse(args[2], out var frames) && frames > 0) return FrameLoopRun.Run(args[1], frames);
        if (args.Length == 2 && args[0] == "render-alternating" && int.TryParse(args[1], out var rounds) && rounds > 0) return BrawlerRenderBench.Alternate(rounds);
        if (args.Length == 2 && args[0] == "brawler-levels" && int.TryParse(args[1], out var levels) && levels > 0) return BrawlerLevelBench.PlayLevels(levels);
        if (args.Length >= 1 && args[0] == "winrates") return WinRateTable.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
