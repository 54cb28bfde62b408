using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;

namespace Tapforge.Bench;

/// <summary>
/// A runner level headless (logic, animation and physics; nothing drawn), played by the built-in
/// player through the joystick. <see cref="CoreRun"/>: 900 frames of the core run, the runner
/// steering through the obstacles; each iteration loads the next level of one progressing store,
/// so the tracks rotate from iteration to iteration. <see cref="AutoplayedLevel"/>: a fresh load
/// to the end of the first attempt (the run-out and final stretch included), loading included.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MedianColumn]
[MemoryDiagnoser]
public class RunnerLevelBench
{
    private const int Seed = 11;
    private const float Step = 1f / 60f;

    /// <summary>Frames measured in the core run: 15 s of the 20 s before the shortest level's end chunk.</summary>
    private const int CoreFrames = 900;

    /// <summary>Beyond this the built-in player is taken as stuck: the level is reported unfinished.</summary>
    private const int MaxLevelFrames = 20_000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-bench-runner-" + Guid.NewGuid().ToString("N"));
    private readonly List<long> _frameTicks = new(CoreFrames * 16);
    private World _world = null!;
    private RunnerAutoPlayer _bot = null!;
    private int _levels;
    private long _levelFrames;
    private int _unfinished;
    private int _coreRuns;
    private int _notInCore;

    [GlobalSetup]
    public void Setup()
    {
        AppInfo.DataPath = _dir;
        SettingsStore.Open(_dir);
    }

    /// <summary>The next level, started by the bot's tap and a moment of running.</summary>
    [IterationSetup(Target = nameof(CoreRun))]
    public void StartNextLevel()
    {
        _world = Load();
        _bot = new RunnerAutoPlayer();
        var frames = 0;
        while (!InCore() && frames < 600)
        {
            _bot.BeforeFrame(_world);
            _world.Tick(Step);
            frames++;
        }
        for (var i = 0; i < 30; i++)
        {
            _bot.BeforeFrame(_world);
            _world.Tick(Step);
        }
        if (!InCore()) throw new InvalidOperationException("The runner level is not in its core run after the start.");
    }

    [Benchmark]
    public int CoreRun()
    {
        for (var i = 0; i < CoreFrames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            _bot.BeforeFrame(_world);
            _world.Tick(Step);
            if (_frameTicks.Count < _frameTicks.Capacity) _frameTicks.Add(Stopwatch.GetTimestamp() - t);
        }
        return CoreFrames;
    }

    /// <summary>The measured stretch ends with a win, so the stored rotation brings the next track.</summary>
    [IterationCleanup(Target = nameof(CoreRun))]
    public void FinishLevel()
    {
        _coreRuns++;
        if (!InCore()) _notInCore++;
        LevelManager.inst?.OnLevelFinished();
    }

    /// <summary>Returns the frames played; the counts also go to the cleanup summary.</summary>
    [Benchmark]
    public int AutoplayedLevel()
    {
        var world = Load();
        var bot = new RunnerAutoPlayer();
        var frames = 0;
        while (RunStats.Attempts < 1 && frames < MaxLevelFrames)
        {
            bot.BeforeFrame(world);
            world.Tick(Step);
            frames++;
        }
        _levels++;
        _levelFrames += frames;
        if (RunStats.Wins < 1) _unfinished++;
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frameTicks.Count > 0)
        {
            _frameTicks.Sort();
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
            var sum = 0L;
            foreach (var t in _frameTicks) sum += t;
            Console.WriteLine("// CoreRun frames: " + _frameTicks.Count + ", mean " + Us(sum / _frameTicks.Count).ToString("0.0") + " us, p95 "
                + Us(_frameTicks[(int)(_frameTicks.Count * 0.95)]).ToString("0.0") + " us, max " + Us(_frameTicks[^1]).ToString("0.0")
                + " us; runs that left the core run: " + _notInCore + " of " + _coreRuns);
        }
        if (_levels > 0) Console.WriteLine("// AutoplayedLevel: " + _levels + " levels, mean " + _levelFrames / _levels + " frames; not won: " + _unfinished);
        Console.WriteLine("// Peak working set: " + (Process.GetCurrentProcess().PeakWorkingSet64 >> 20) + " MB");
        SettingsStore.Close();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static bool InCore() => GameState.inst is { } s && !s.IsDestroyed && s.fsm.IsInState(GameState.States.CorePlay);

    /// <summary>A fresh world and statics over the same store: the stored level and rotations carry on, as in the game.</summary>
    private World Load()
    {
        SettingsStore.Close();
        GameStatics.ResetAll();
        SettingsStore.Open(_dir);
        AppInfo.DataPath = _dir;
        GlobalRandom.InitState(Seed);
        var world = new World();
        world.SetBuildList(RunnerContent.Setup().BuildList);
        world.LoadScene(0);
        return world;
    }
}
