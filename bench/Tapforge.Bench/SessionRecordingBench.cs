using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Desktop.Session;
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
/// What recording a session costs a played frame: the brawler level in play with a finger held
/// down and dragged to a fresh random point every frame (each drag aims, highlights and lights
/// blocks through the touch area), with and without <see cref="SessionWriter"/> writing every
/// event to a file.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 10)]
[Config(typeof(WithP95))]
[MedianColumn]
[MemoryDiagnoser]
public class SessionRecordingBench
{
    private const float Step = 1f / 60f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-bench-rec-" + Guid.NewGuid().ToString("N"));
    private readonly Vector2[] _points = new Vector2[4096];
    private World _world = null!;
    private SessionWriter? _writer;
    private int _next;

    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        SettingsStore.Close();
        AppInfo.DataPath = _dir;
        SettingsStore.Open(_dir);
        GlobalRandom.InitState(11);
        _world = new World();
        _world.SetBuildList(BrawlerContent.Setup().BuildList);
        _world.LoadScene(0);
        for (var i = 0; i < 5; i++) _world.Tick(Step);
        UIManager.inst!.playingMenu!.OnStartPlay();
        for (var i = 0; i < 300; i++) _world.Tick(Step);
        // Points over the lower two thirds of the screen, where the road is.
        var random = new Random(5);
        for (var i = 0; i < _points.Length; i++) _points[i] = new Vector2(random.Next(20, 700), random.Next(420, 1260));
        _world.Input.PressPointer(_points[0]);
        _world.Tick(Step);
        if (Recording)
        {
            _writer = SessionWriter.Create(Path.Combine(_dir, "bench.jsonl"), _world, "brawler", 11, headless: true, autoplay: false, levels: 0, out var error)
                      ?? throw new InvalidOperationException(error);
        }
    }

    [Benchmark]
    public void PlayedFrame()
    {
        _world.Input.MovePointer(_points[_next++ & (_points.Length - 1)]);
        _world.Tick(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer?.Finish(null);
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
