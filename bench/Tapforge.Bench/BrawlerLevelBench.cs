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
/// A brawler level headless (logic, animation and physics; nothing drawn). <see cref="Frame"/>:
/// one frame of the level in play, the fighters standing and the camera steering.
/// <see cref="AutoplayedLevel"/>: the built-in player from a fresh load of the level to the end
/// of its first attempt (win or loss), loading included.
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
    private World _world = null!;
    private int _levels;
    private long _levelFrames;
    private int _minFrames = int.MaxValue;
    private int _maxFrames;
    private int _unfinished;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        _world = LoadLevel();
        for (var i = 0; i < 5; i++) _world.Tick(Step);
        UIManager.inst!.playingMenu!.OnStartPlay();
        for (var i = 0; i < 300; i++) _world.Tick(Step);
        if (GameManager.inst == null || !GameManager.inst.isPlaying)
            throw new InvalidOperationException("The brawler level is not in play after warm-up.");
    }

    [Benchmark]
    public void Frame() => _world.Tick(Step);

    /// <summary>Returns the frames played; the counts also go to the cleanup summary.</summary>
    [Benchmark]
    public int AutoplayedLevel()
    {
        var world = LoadLevel();
        var bot = BrawlerContent.Setup().AutoPlayer!(world);
        var frames = 0;
        while (RunStats.Attempts < 1 && frames < MaxLevelFrames)
        {
            bot.BeforeFrame(world);
            world.Tick(Step);
            frames++;
        }
        _levels++;
        _levelFrames += frames;
        if (frames < _minFrames) _minFrames = frames;
        if (frames > _maxFrames) _maxFrames = frames;
        if (RunStats.Attempts < 1) _unfinished++;
        return frames;
    }

    [GlobalCleanup(Target = nameof(AutoplayedLevel))]
    public void CleanupLevel()
    {
        if (_levels > 0)
        {
            Console.WriteLine("// AutoplayedLevel: " + _levels + " levels, frames min " + _minFrames + ", mean " + _levelFrames / _levels + ", max " + _maxFrames + "; unfinished after " + MaxLevelFrames + " frames: " + _unfinished);
        }
        CloseStore();
    }

    [GlobalCleanup(Target = nameof(Frame))]
    public void CleanupFrame() => CloseStore();

    private World LoadLevel()
    {
        GameTime.Reset();
        InputState.Reset();
        Layers.Reset();
        GameStatics.ResetAll();
        // A fresh store each time: saved progress would otherwise move every run to the next level.
        CloseStore();
        OpenStore();
        GlobalRandom.InitState(Seed);
        var world = new World();
        world.SetBuildList(BrawlerContent.Setup().BuildList);
        world.LoadScene(0);
        return world;
    }

    private void OpenStore()
    {
        AppInfo.DataPath = _dir;
        SettingsStore.Open(_dir);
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
