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
/// The k-d tree over N random 3D points (components on plain scene objects; the tree keeps a copy
/// of their positions that follows their transforms): building it, with the first query's search
/// copy counted in the build, and nearest-element queries, beside a brute-force scan of a plain
/// array of the same positions and beside Jitter2's DynamicTree (point proxies) nearest-point
/// query. The tree is measured twice: keeping its search averages (the default: the
/// level-by-level search runs) and without them (the balanced copy answers). Every query point
/// is fresh: each invocation takes the next batch from a pool of a million random points, so no
/// branch history repeats. Query benchmarks report one query. One more row moves one element
/// before every query, so each search first reads the moved transforms again. The cleanup of
/// the brute-force row times single queries of every side in turn and prints their mean and p95.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 15)]
[MemoryDiagnoser]
[Config(typeof(WithP95))]
public class KdTreeBench
{
    /// <summary>
    /// Used both as the length of the query array and as OperationsPerInvoke, so that the reported
    /// time is the batch time divided by the number of queries really made.
    /// </summary>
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
    private KdTree<Point> _fastTree = null!;
    private int _moved;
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
        _fastTree = BuildKdTreeWithoutAverages();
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

    /// <summary>The same without search averages: the first query builds the balanced copy too.</summary>
    [Benchmark(Description = "KdTree build + first query, no averages")]
    public KdTree<Point> BuildKdTreeWithoutAverages()
    {
        var tree = new KdTree<Point> { KeepSearchAverages = false };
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
            // The proxies are shared by all builds and carry the tree's own bookkeeping, so they
            // are put back to the state of a new PointProxy before they join another tree. Without
            // this a second build would start from the node and set positions of the first.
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

    [Benchmark(Description = "KdTree FindClosest, no averages", OperationsPerInvoke = Queries)]
    public Point? KdTreeFindClosestWithoutAverages()
    {
        Point? last = null;
        var start = NextBatch();
        for (var i = start; i < start + Queries; i++) last = _fastTree.FindClosest(_queries[i]);
        return last;
    }

    /// <summary>One element steps back and forth before every query: the search reads the moved transforms again first.</summary>
    [Benchmark(Description = "KdTree FindClosest after a tracked move", OperationsPerInvoke = Queries)]
    public Point? KdTreeFindClosestAfterMove()
    {
        Point? last = null;
        var start = NextBatch();
        for (var i = start; i < start + Queries; i++)
        {
            var point = _points[_moved++ % _points.Count].Transform;
            point.Position += (i & 1) == 0 ? new Vector3(1e-3f) : new Vector3(-1e-3f);
            last = _tree.FindClosest(_queries[i]);
        }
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

    // All must agree on the distance, or the timings compare different work.
    private void Verify()
    {
        for (var i = 0; i < 64; i++)
        {
            var q = _queries[i];
            var expected = Vector3.DistanceSquared(_positions[BruteForceNearest(q)], q);
            var ours = Vector3.DistanceSquared(_tree.FindClosest(q)!.Transform.Position, q);
            var fast = Vector3.DistanceSquared(_fastTree.FindClosest(q)!.Transform.Position, q);
            _jitter.FindNearestPoint(new JVector(q.X, q.Y, q.Z), null, null, out var proxy, out _, out _, out _, out _);
            var theirs = Vector3.DistanceSquared(((PointProxy)proxy!).Owner.Transform.Position, q);
            if (ours != expected || fast != expected || float.Abs(theirs - expected) > expected * 1e-4f + 1e-3f)
            {
                throw new InvalidOperationException($"Nearest disagrees at query {i}: brute {expected}, kd {ours}, kd without averages {fast}, jitter {theirs}");
            }
        }
    }

    /// <summary>
    /// Single queries timed one by one on fresh points: each side takes a block of queries, then the
    /// next side, for several rounds, so every side runs warm and all share the machine's moments.
    /// Prints mean and p95 per side (the timer's own cost, some 20 ns, included).
    /// </summary>
    [GlobalCleanup(Target = nameof(BruteForce))]
    public void TimeSingleQueries()
    {
        const int Rounds = 8;
        var block = N >= 100_000 ? 250 : 2_500;
        var sides = new[] { "kd-tree", "kd-tree, no averages", "Jitter2", "brute force" };
        var times = new double[sides.Length][];
        for (var s = 0; s < sides.Length; s++) times[s] = new double[Rounds * block];
        var toMicroseconds = 1e6 / System.Diagnostics.Stopwatch.Frequency;
        var sink = 0;
        var next = _next;
        for (var round = 0; round < Rounds; round++)
        {
            for (var s = 0; s < sides.Length; s++)
            {
                for (var r = 0; r < block; r++)
                {
                    var q = _queries[next++ % QueryPool];
                    var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    switch (s)
                    {
                        case 0: sink += _tree.FindClosest(q) == null ? 1 : 0; break;
                        case 1: sink += _fastTree.FindClosest(q) == null ? 1 : 0; break;
                        case 2:
                            _jitter.FindNearestPoint(new JVector(q.X, q.Y, q.Z), null, null, out var proxy, out _, out _, out _, out _);
                            sink += proxy == null ? 1 : 0;
                            break;
                        default: sink += BruteForceNearest(q); break;
                    }
                    times[s][round * block + r] = (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * toMicroseconds;
                }
            }
        }
        for (var s = 0; s < sides.Length; s++)
        {
            Array.Sort(times[s]);
            Console.WriteLine($"// single queries, N = {N}, {sides[s]}: mean {times[s].Average():F3} us, p95 {times[s][(int)(times[s].Length * 0.95)]:F3} us ({times[s].Length} queries){(sink == int.MinValue ? "" : "")}");
        }
    }

    /// <summary>
    /// Has no data or Update of its own; only the position of its Transform matters.
    /// </summary>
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

        /// <summary>
        /// NodePtr and SetIndex are written by the tree that holds the proxy, which is why one
        /// proxy cannot serve two live trees independently.
        /// </summary>
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox => new(_position, _position);

        public bool Distance<T>(in T support, in JQuaternion orientation, in JVector position, out JVector pointA, out JVector pointB, out JVector normal, out float distance)
            where T : ISupportMappable
        {
            // Only the centre of the other shape is used, rotated and then moved into world space.
            // That is exact when the query is a point and would ignore the extent of anything
            // larger.
            support.GetCenter(out var centre);
            var from = JVector.Transform(centre, orientation) + position;
            var delta = _position - from;
            distance = delta.Length();
            pointA = from;
            pointB = _position;
            // The normal runs from the query to this point: from (0,0,0) to (3,4,0) the distance
            // is 5 and the normal (0.6, 0.8, 0). When the points coincide, a zero normal avoids
            // dividing by zero and the method returns false, meaning they are not separated.
            normal = distance > 0f ? delta * (1f / distance) : JVector.Zero;
            return distance > 0f;
        }
    }
}
