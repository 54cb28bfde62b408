using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Paint;
using Tapforge.Game.Scenes;
using Tapforge.Raylib;
using static Raylib_cs.Raylib;
using EngineColor = Tapforge.Engine.Core.Color;

namespace Tapforge.Bench;

/// <summary>
/// Frame time of the "metaball" scene in the window at the game's size (720 × 1280): the pour
/// keeps the bowl at 256 live particles, drawn by the metaball program over the camera's depth
/// texture (<c>Metaball = true</c>), beside the same scene with the program off, the same
/// particles drawn as plain dots (<c>false</c>). Each invocation plays 100 frames through the
/// frame loop, after a tap at a fresh random point of the bowl moves the pour; the bowl is filled
/// in the global setup. Needs a display (Xvfb here); no frame-rate cap.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
[MemoryDiagnoser]
public class MetaballBench
{
    private const int Frames = 100;
    private const int Width = 720;
    private const int Height = 1280;
    private const float Step = 1f / 60f;

    private readonly List<long> _frameTicks = new(Frames * 32);
    private readonly Random _random = new(7);
    private World _world = null!;
    private SceneRenderer _renderer = null!;
    private MetaballDemo _demo = null!;
    private Action _draw = null!;
    private int _minLive = int.MaxValue;
    private float _floorTop;

    [Params(true, false)]
    public bool Metaball { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(Width, Height, "Tapforge metaball bench");
        SetTargetFPS(0);

        _world = new World();
        World.Current = _world;
        _world.Host.ScreenSize = new Vector2(Width, Height);
        _world.SetBuildList(SceneCatalog.Create(MetaballScene.Name)!.BuildList);
        _world.LoadScene(0);
        _renderer = new SceneRenderer(_world, EngineColor.Black);
        _draw = _renderer.DrawFrame;
        _world.Tick(Step, _draw);
        _demo = _world.FindFirst<MetaballDemo>()!;
        _demo.SetMetaball(Metaball);
        var floor = _world.Find("Floor")!.Transform;
        _floorTop = floor.Position.Y + floor.LocalScale.Y;
        // Fill the bowl: the pour reaches its 256 after about four seconds.
        for (var i = 0; i < 360; i++) _world.Tick(Step, _draw);
    }

    [Benchmark(Description = "metaball scene, 100 frames")]
    public int Play()
    {
        TapSomewhereInTheBowl();
        for (var i = 0; i < Frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            _world.Tick(Step, _draw);
            if (_frameTicks.Count < _frameTicks.Capacity) _frameTicks.Add(Stopwatch.GetTimestamp() - t);
        }
        _minLive = Math.Min(_minLive, _demo.pour!.ParticleCount);
        return _renderer.DrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frameTicks.Count > 0)
        {
            _frameTicks.Sort();
            double Ms(long ticks) => ticks * 1e3 / Stopwatch.Frequency;
            var sum = 0L;
            foreach (var t in _frameTicks) sum += t;
            Console.WriteLine("// Metaball " + Metaball + ": frames " + _frameTicks.Count + ", mean " + Ms(sum / _frameTicks.Count).ToString("0.00") + " ms, p95 "
                + Ms(_frameTicks[(int)(_frameTicks.Count * 0.95)]).ToString("0.00") + " ms, max " + Ms(_frameTicks[^1]).ToString("0.00")
                + " ms; fewest live particles " + _minLive + "; draw calls " + _renderer.DrawCalls
                + "; peak working set " + (Process.GetCurrentProcess().PeakWorkingSet64 >> 20) + " MB");
        }
        _renderer.Dispose();
        CloseWindow();
    }

    /// <summary>A tap through the input model at a random point of the bowl: the pour moves there.</summary>
    private void TapSomewhereInTheBowl()
    {
        var a = _random.NextSingle() * float.Pi * 2f;
        var r = float.Sqrt(_random.NextSingle()) * MetaballDemo.MaxPourRadius;
        var p = _demo.view!.WorldToScreenPoint(new Vector3(float.Cos(a) * r, _floorTop, float.Sin(a) * r));
        _world.Input.SetPointer(true, new Vector2(p.X, p.Y));
        _world.Tick(Step, _draw);
        _world.Input.SetPointer(false, new Vector2(p.X, p.Y));
    }
}
