using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Bench;

/// <summary>
/// One frame of 10,000 updating components through the world, beside a plain array loop that
/// calls the same method on the same objects: the frame loop's own overhead.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class FrameLoopBench
{
    private const int Count = 10_000;
    private World _world = null!;
    private Counter[] _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _plain = new Counter[Count];
        for (var i = 0; i < Count; i++)
        {
            new SceneObject("c").AddComponent<Counter>();
            _plain[i] = new Counter();
        }
        _world.Tick(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void PlainArrayLoop()
    {
        var a = _plain;
        for (var i = 0; i < a.Length; i++) a[i].Step();
    }

    [Benchmark]
    public void WorldTick() => _world.Tick(1f / 60f);

    public sealed class Counter : Component
    {
        public int Value;

        public void Step() => Value++;

        protected internal override void Update() => Step();
    }
}
