using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Spatial;

namespace Tapforge.Bench;

/// <summary>
/// The k-d tree over N random 3D points (components on plain scene objects, positions read live
/// from their transforms at every visit): building it, with the first query's flat copy of the
/// tree counted in the build, and nearest-element queries, beside a brute-force scan of a plain
/// array of the same positions and beside Jitter2's DynamicTree (point proxies) nearest-point
/// query. Every query point is fresh: each invocation takes the next batch from a pool of a
/// million random points, so no branch history repeats. Query benchmarks report one query.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class KdTreeBench
{
    private const int Queries = 256;

    /// <summary>Distinct query points cycled through: far more than a branch predictor can learn.</summary>
    private const int QueryPool = 1 << 20;

    [Params(1_000, 10_000, 100_000)]
    public int N;

    private List<Point> _points = null!;
    private Vector3[] _queries = null!;
    private Vector3[] _positions = null!;
    private int _next;
    private KdTree<Point> _tree = null!;
    private DynamicTree _jitter = null!;
    private PointProxy[] _proxies = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = new World();
        var rng = new Random(12345);
        _points = new List<Point>(N);
        _proxies = new PointProxy[N];
        _positions = new Vector3[N];
        for (var i = 0; i < N; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 1000f, (float)rng.NextDouble() * 1000f, (float)rng.NextDouble() * 1000f);
            var point = new SceneObject("p").AddComponent<Point>();
            point.Transform.Position = p;
            _points.Add(point);
            _positions[i] = p;
            _proxies[i] = new PointProxy(p, point);
        }
        _queries = new Vector3[QueryPool];
        for (var i = 0; i < QueryPool; i++)
        {
            _queries[i] = new Vector3((float)rng.NextDouble() * 1000f, (float)rng.NextDouble() * 1000f, (float)rng.NextDouble() * 1000f);
        }
        _tree = BuildKdTree();
        _jitter = BuildJitterTree();
        Verify();
    }

    /// <summary>The tree as a first query finds it: the elements added, and the search copy the first query makes.</summary>
    [Benchmark(Description = "KdTree build + first query")]
    public KdTree<Point> BuildKdTree()
    {
        var tree = new KdTree<Point>();
        tree.AddAll(_points);
        tree.FindClosest(_queries[0]);
        return tree;
    }

    [Benchmark(Description = "Jitter2 DynamicTree build")]
    public DynamicTree BuildJitterTree()
    {
        var tree = new DynamicTree((_, _) => true);
        for (var i = 0; i < _proxies.Length; i++)
        {
            _proxies[i].NodePtr = 0;
            _proxies[i].SetIndex = -1;
            tree.AddProxy(_proxies[i], false);
        }
        return tree;
    }

    [Benchmark(Description = "KdTree FindClosest", OperationsPerInvoke = Queries)]
    public Point? KdTreeFindClosest()
    {
        Point? last = null;
        var start = NextBatch();
        for (var i = start; i < start + Queries; i++) last = _tree.FindClosest(_queries[i]);
        return last;
    }

    [Benchmark(Description = "Brute force over a position array", OperationsPerInvoke = Queries)]
    public int BruteForce()
    {
        var last = 0;
        var start = NextBatch();
        for (var i = start; i < start + Queries; i++) last = BruteForceNearest(_queries[i]);
        return last;
    }

    [Benchmark(Description = "Jitter2 FindNearestPoint", OperationsPerInvoke = Queries)]
    public IDynamicTreeProxy? JitterFindNearest()
    {
        IDynamicTreeProxy? last = null;
        var start = NextBatch();
        for (var i = start; i < start + Queries; i++)
        {
            var q = new JVector(_queries[i].X, _queries[i].Y, _queries[i].Z);
            _jitter.FindNearestPoint(q, null, null, out last, out _, out _, out _, out _);
        }
        return last;
    }

    /// <summary>First index of the next batch of query points (the pool is a whole number of batches).</summary>
    private int NextBatch()
    {
        var start = _next;
        _next = (_next + Queries) % QueryPool;
        return start;
    }

    /// <summary>The plain peer: one pass over the positions in a flat array.</summary>
    private int BruteForceNearest(Vector3 q)
    {
        var best = float.MaxValue;
        var bestIndex = 0;
        var positions = _positions;
        for (var k = 0; k < positions.Length; k++)
        {
            var d = Vector3.DistanceSquared(positions[k], q);
            if (d < best)
            {
                best = d;
                bestIndex = k;
            }
        }
        return bestIndex;
    }

    // All three must agree on the distance, or the timings compare different work.
    private void Verify()
    {
        for (var i = 0; i < 16; i++)
        {
            var q = _queries[i];
            var expected = Vector3.DistanceSquared(_positions[BruteForceNearest(q)], q);
            var ours = Vector3.DistanceSquared(_tree.FindClosest(q)!.Transform.Position, q);
            _jitter.FindNearestPoint(new JVector(q.X, q.Y, q.Z), null, null, out var proxy, out _, out _, out _, out _);
            var theirs = Vector3.DistanceSquared(((PointProxy)proxy!).Owner.Transform.Position, q);
            if (ours != expected || float.Abs(theirs - expected) > expected * 1e-4f + 1e-3f)
            {
                throw new InvalidOperationException($"Nearest disagrees at query {i}: brute {expected}, kd {ours}, jitter {theirs}");
            }
        }
    }

    public sealed class Point : Component
    {
    }

    /// <summary>A point for Jitter2's tree: a zero-size box and an exact point-to-point distance.</summary>
    public sealed class PointProxy : IDynamicTreeProxy, IDistanceTestable
    {
        private readonly JVector _position;

        public PointProxy(Vector3 p, Point owner)
        {
            _position = new JVector(p.X, p.Y, p.Z);
            Owner = owner;
        }

        public Point Owner { get; }

        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox => new(_position, _position);

        public bool Distance<T>(in T support, in JQuaternion orientation, in JVector position, out JVector pointA, out JVector pointB, out JVector normal, out float distance)
            where T : ISupportMappable
        {
            support.GetCenter(out var centre);
            var from = JVector.Transform(centre, orientation) + position;
            var delta = _position - from;
            distance = delta.Length();
            pointA = from;
            pointB = _position;
            normal = distance > 0f ? delta * (1f / distance) : JVector.Zero;
            return distance > 0f;
        }
    }
}
