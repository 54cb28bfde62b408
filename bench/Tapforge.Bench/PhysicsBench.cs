using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using JitterWorld = Jitter2.World;

namespace Tapforge.Bench;

/// <summary>
/// 1000 unit boxes dropped in a 10 × 10 × 10 grid onto a static plane, stepped 600 times at
/// 0.02 s (12 s of game time: they fall, pile up and settle). Our layer runs through the whole
/// frame loop (scene objects, <see cref="Rigidbody"/>, <see cref="BoxCollider"/>, transform sync,
/// contact bookkeeping); the peer is raw Jitter2 with the same bodies, shapes, mass and damping.
/// Both single-threaded. Each iteration builds a fresh scene outside the measured time.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Side = 10;
    private const int Steps = 600;
    private const float Dt = 0.02f;

    private World _world = null!;
    private JitterWorld? _raw;
    private readonly List<Rigidbody> _ours = new();
    private readonly List<RigidBody> _rawBodies = new();

    private static Vector3 Spot(int x, int y, int z) => new(x * 1.5f - 7f, 1f + y * 1.5f, z * 1.5f - 7f);

    [IterationSetup(Target = nameof(OurLayer))]
    public void SetupOurs()
    {
        _world = new World();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        _ours.Clear();
        for (var x = 0; x < Side; x++)
        for (var y = 0; y < Side; y++)
        for (var z = 0; z < Side; z++)
        {
            var o = new SceneObject("Box");
            o.Transform.Position = Spot(x, y, z);
            o.AddComponent<BoxCollider>();
            _ours.Add(o.AddComponent<Rigidbody>());
        }
    }

    [IterationSetup(Target = nameof(RawJitter))]
    public void SetupRaw()
    {
        _raw?.Dispose();
        _raw = new JitterWorld();
        _raw.Gravity = new Vector3(0f, -9.81f, 0f);
        // The engine solves contacts in the library's fixed order; the peer does the same work.
        _raw.SolveMode = Jitter2.SolveMode.Deterministic;
        var ground = _raw.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(100f, 1f, 100f));
        _rawBodies.Clear();
        for (var x = 0; x < Side; x++)
        for (var y = 0; y < Side; y++)
        for (var z = 0; z < Side; z++)
        {
            var b = _raw.CreateRigidBody();
            b.Position = Spot(x, y, z);
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            // The same per-step damping our layer derives from drag 0 and angular drag 0.05.
            b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
            _rawBodies.Add(b);
        }
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2, 1000 boxes x 600 steps")]
    public float RawJitter()
    {
        for (var i = 0; i < Steps; i++) _raw!.Step(Dt, false);
        return AverageHeight(_rawBodies);
    }

    [Benchmark(Description = "Tapforge physics, 1000 boxes x 600 steps")]
    public float OurLayer()
    {
        for (var i = 0; i < Steps; i++) _world.Tick(Dt);
        var sum = 0f;
        for (var i = 0; i < _ours.Count; i++) sum += _ours[i].Transform.Position.Y;
        return sum / _ours.Count;
    }

    private static float AverageHeight(List<RigidBody> bodies)
    {
        var sum = 0f;
        for (var i = 0; i < bodies.Count; i++) sum += bodies[i].Position.Y;
        return sum / bodies.Count;
    }
}
