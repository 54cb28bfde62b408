using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tapforge.Engine.Scene;

namespace Tapforge.Bench;

/// <summary>
/// One frame of 10,000 updating components through the world, beside the plainest loop that does
/// the same work: a direct call on each object of a dense array (objects made one after the other,
/// nothing between them). The other sides tell apart what the world's frame costs:
/// <list type="bullet">
/// <item>the same direct call on the world's own components, in their order: where they lie in memory;</item>
/// <item>their <c>Update</c> called through an array of the element type the JIT sees as <c>Counter</c>
/// (a sealed type, so it calls the method directly and inlines it, with no virtual call);</item>
/// <item>their <c>Update</c> called through an array typed as components, as the world's loop
/// must: a virtual call, which reads each object's type word before it jumps;</item>
/// <item>a world with no objects, and one with the systems a game world has (physics, tweens,
/// animation, particles, UI events, the render scene) and nothing in them: the frame's fixed cost.</item>
/// </list>
/// With <see cref="Idle"/>, the world also holds as many switched-off objects between the live ones.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 15)]
[Config(typeof(WithP95))]
[MemoryDiagnoser]
public class FrameLoopBench
{
    private World _world = null!;
    private World _empty = null!;
    private World _emptyWithSystems = null!;
    private Counter[] _dense = null!;
    private Counter[] _same = null!;
    private Component[] _sameAsComponents = null!;

    [Params(0, FrameLoopScene.Count)]
    public int Idle { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = FrameLoopScene.Build(out _same, Idle);
        _sameAsComponents = FrameLoopScene.AsComponents(_same);
        _dense = FrameLoopScene.Dense();
        _empty = FrameLoopScene.Empty(withSystems: false);
        _emptyWithSystems = FrameLoopScene.Empty(withSystems: true);
    }

    [Benchmark(Baseline = true)]
    public void DenseArrayLoop() => FrameLoopScene.DirectCalls(_dense);

    [Benchmark]
    public void SameObjectsLoop() => FrameLoopScene.DirectCalls(_same);

    [Benchmark]
    public void SameObjectsHookLoop() => FrameLoopScene.HookCalls(_same);

    [Benchmark]
    public void SameObjectsVirtualLoop() => FrameLoopScene.VirtualCalls(_sameAsComponents);

    [Benchmark]
    public void WorldTick() => _world.Tick(1f / 60f);

    [Benchmark]
    public void EmptyWorldTick() => _empty.Tick(1f / 60f);

    [Benchmark]
    public void EmptyWorldWithSystemsTick() => _emptyWithSystems.Tick(1f / 60f);

    public sealed class Counter : Component
    {
        public int Value;

        public void Step() => Value++;

        protected internal override void Update() => Step();
    }
}
