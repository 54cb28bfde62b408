using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Scene;

namespace Tapforge.Bench;

/// <summary>
/// One frame of 10,000 updating components through the world, beside the plainest loop that does
/// the same work: a direct call on each object of a dense array (objects made one after the other,
/// nothing between them). A third side calls the same method directly on the world's own
/// components, in their order, to tell the loop's own cost from where its objects lie in memory,
/// and a fourth makes that call through the hook itself (a virtual call, as the world's loop must).
/// With <see cref="Idle"/>, the world also holds as many switched-off objects between the live ones.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 15)]
[Config(typeof(WithP95))]
[MemoryDiagnoser]
public class FrameLoopBench
{
    private World _world = null!;
    private Counter[] _dense = null!;
    private Counter[] _same = null!;

    [Params(0, FrameLoopScene.Count)]
    public int Idle { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = FrameLoopScene.Build(out _same, Idle);
        _dense = FrameLoopScene.Dense();
    }

    [Benchmark(Baseline = true)]
    public void DenseArrayLoop() => FrameLoopScene.DirectCalls(_dense);

    [Benchmark]
    public void SameObjectsLoop() => FrameLoopScene.DirectCalls(_same);

    [Benchmark]
    public void SameObjectsHookLoop() => FrameLoopScene.HookCalls(_same);

    [Benchmark]
    public void WorldTick() => _world.Tick(1f / 60f);

    public sealed class Counter : Component
    {
        public int Value;

        public void Step() => Value++;

        protected internal override void Update() => Step();
    }
}
