using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Bench;

/// <summary>
/// The brawler headless (logic, animation, physics and the CPU paint brush; nothing drawn), played
/// by the built-in player in one world as a long autoplay run plays it: each level is reloaded in
/// the same world after the end screen. <see cref="PlayedFrame"/>: one frame of play (grapples,
/// fights, take-over splats, reloads as they come). <see cref="AutoplayedLevel"/>: one level,
/// from the reload after the previous one's end to its own end; its cleanup prints the frames,
/// the mean and p95 frame, the bytes allocated per level and the process's peak RSS.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MedianColumn]
[MemoryDiagnoser]
public class BrawlerLevelBench
{
    private const int Seed = 11;
    private const float Step = 1f / 60f;

    /// <summary>Beyond this the built-in player is taken as stuck: the level is reported unfinished.</summary>
    private const int MaxLevelFrames = 20_000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-bench-" + Guid.NewGuid().ToString("N"));
    private readonly List<double> _frameMs = new();
    private readonly List<long> _levelBytes = new();
    private readonly List<int> _levelFrames = new();
    private World _world = null!;
    private IAutoPlayer _bot = null!;
    private int _unfinished;

    [GlobalSetup]
    public void Setup()
    {
        _world = LoadLevel();
        _bot = BrawlerContent.Setup().AutoPlayer!(_world);
        // Past the first load and start screen, so every measured frame is one of play.
        for (var i = 0; i < 120; i++) Play();
    }

    [Benchmark]
    public void PlayedFrame() => Play();

    /// <summary>Returns the frames the level lasted.</summary>
    [Benchmark]
    public int AutoplayedLevel()
    {
        var target = RunStats.Attempts + 1;
        var bytes = GC.GetTotalAllocatedBytes(true);
        var frames = 0;
        while (RunStats.Attempts < target && frames < MaxLevelFrames)
        {
            var t0 = Stopwatch.GetTimestamp();
            Play();
            _frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            frames++;
        }
        _levelBytes.Add(GC.GetTotalAllocatedBytes(true) - bytes);
        _levelFrames.Add(frames);
        if (RunStats.Attempts < target) _unfinished++;
        return frames;
    }

    /// <summary>
    /// Outside the harness: the first <paramref name="levels"/> levels of a fresh run, as a player's
    /// autoplay run plays them, with the figures of <see cref="CleanupLevel"/>.
    /// </summary>
    public static int PlayLevels(int levels)
    {
        var bench = new BrawlerLevelBench();
        bench._world = bench.LoadLevel();
        bench._bot = BrawlerContent.Setup().AutoPlayer!(bench._world);
        for (var i = 0; i < levels; i++) bench.AutoplayedLevel();
        bench.CleanupLevel();
        return 0;
    }

    [GlobalCleanup(Target = nameof(AutoplayedLevel))]
    public void CleanupLevel()
    {
        if (_levelFrames.Count > 0)
        {
            var sorted = _frameMs.ToArray();
            Array.Sort(sorted);
            var mean = sorted.Average();
            var p95 = sorted[(int)(sorted.Length * 0.95)];
            var peak = Process.GetCurrentProcess().PeakWorkingSet64;
            Console.WriteLine("// AutoplayedLevel: " + _levelFrames.Count + " levels, frames " + string.Join(",", _levelFrames) +
                "; frame mean " + mean.ToString("F3") + " ms, p95 " + p95.ToString("F3") + " ms; allocated per level " +
                string.Join(",", _levelBytes.Select(b => (b / (1024.0 * 1024.0)).ToString("F1"))) + " MB; peak RSS " +
                (peak / (1024 * 1024)) + " MB; unfinished after " + MaxLevelFrames + " frames: " + _unfinished);
        }
        CloseStore();
    }

    [GlobalCleanup(Target = nameof(PlayedFrame))]
    public void CleanupFrame()
    {
        Console.WriteLine("// PlayedFrame: " + RunStats.Attempts + " levels ended; peak RSS " + Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024) + " MB");
        CloseStore();
    }

    private void Play()
    {
        _bot.BeforeFrame(_world);
        _world.Tick(Step);
    }

    private World LoadLevel()
    {
        Layers.Reset();
        GameStatics.ResetAll();
        // A fresh store: saved progress from another run would start at another level.
        CloseStore();
        AppInfo.DataPath = _dir;
        SettingsStore.Open(_dir);
        GlobalRandom.InitState(Seed);
        var world = new World();
        world.SetBuildList(BrawlerContent.Setup().BuildList);
        world.LoadScene(0);
        return world;
    }

    private void CloseStore()
    {
        SettingsStore.Close();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
