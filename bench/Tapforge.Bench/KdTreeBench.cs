/*
 * Compares three ways of finding the nearest of N points, all working on the same Point
 * components. Setup creates the points, one PointProxy for each and a batch of query points,
 * builds both trees with the very methods that are benchmarked as builds, and lets Verify check
 * the answers before anything is timed. The k-d tree and the scan work from the components, while
 * a proxy keeps the position it was given when created. The points must therefore stay where Setup
 * puts them, or the Jitter2 tree would answer for old positions.
 */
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
/// from their transforms): building it and nearest-element queries, beside a brute-force scan of
/// the same components and beside Jitter2's DynamicTree (point proxies) nearest-point query.
/// Query benchmarks report the time of one query (averaged over a batch of random query points).
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class KdTreeBench
{
    /// <summary>
    /// Used both as the length of the query array and as OperationsPerInvoke, so that the reported
    /// time is the batch time divided by the number of queries really made.
    /// </summary>
    private const int Queries = 256;

    [Params(1_000, 10_000, 100_000)]
    public int N;

    private List<Point> _points = null!;
    private Vector3[] _queries = null!;
    private KdTree<Point> _tree = null!;
    private DynamicTree _jitter = null!;
    private PointProxy[] _proxies = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameTime.Reset();
        _ = new World();
        // One seeded stream supplies the points and then the queries. Runs with the same N repeat
        // exactly, but the queries differ between values of N because they are drawn after 3 * N
        // numbers for the points.
        var rng = new Random(12345);
        _points = new List<Point>(N);
        _proxies = new PointProxy[N];
        for (var i = 0; i < N; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 1000f, (float)rng.NextDouble() * 1000f, (float)rng.NextDouble() * 1000f);
            var point = new SceneObject("p").AddComponent<Point>();
            point.Transform.Position = p;
            _points.Add(point);
            _proxies[i] = new PointProxy(p, point);
        }
        _queries = new Vector3[Queries];
        for (var i = 0; i < Queries; i++)
        {
            _queries[i] = new Vector3((float)rng.NextDouble() * 1000f, (float)rng.NextDouble() * 1000f, (float)rng.NextDouble() * 1000f);
        }
        // Both trees must exist before Verify, which queries them.
        _tree = BuildKdTree();
        _jitter = BuildJitterTree();
        Verify();
    }

    [Benchmark(Description = "KdTree build")]
    public KdTree<Point> BuildKdTree()
    {
        var tree = new KdTree<Point>();
        tree.AddAll(_points);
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
        // The last result is returned so that the queries cannot be removed as dead code; the
        // other query benchmarks do the same.
        Point? last = null;
        for (var i = 0; i < _queries.Length; i++) last = _tree.FindClosest(_queries[i]);
        return last;
    }

    [Benchmark(Description = "Brute force nearest", OperationsPerInvoke = Queries)]
    public Point? BruteForce()
    {
        Point? last = null;
        for (var i = 0; i < _queries.Length; i++) last = BruteForceNearest(_queries[i]);
        return last;
    }

    [Benchmark(Description = "Jitter2 FindNearestPoint", OperationsPerInvoke = Queries)]
    public IDynamicTreeProxy? JitterFindNearest()
    {
        IDynamicTreeProxy? last = null;
        for (var i = 0; i < _queries.Length; i++)
        {
            var q = new JVector(_queries[i].X, _queries[i].Y, _queries[i].Z);
            _jitter.FindNearestPoint(q, null, null, out last, out _, out _, out _, out _);
        }
        return last;
    }

    private Point BruteForceNearest(Vector3 q)
    {
        // Squared distances order the points as real distances do and save the square root. The
        // strict comparison keeps the first of equally near points: squared distances 9, 4, 4 give
        // the second point. An empty list would return null despite the return type, but N is at
        // least 1,000.
        var best = float.MaxValue;
        Point bestPoint = null!;
        for (var k = 0; k < _points.Count; k++)
        {
            var d = Vector3.DistanceSquared(_points[k].Transform.Position, q);
            if (d < best)
            {
                best = d;
                bestPoint = _points[k];
            }
        }
        return bestPoint;
    }

    // All three must agree on the distance, or the timings compare different work.
    private void Verify()
    {
        // Distances are compared, not the points themselves, so two equally near points do not
        // count as a disagreement. Sixteen of the 256 queries are checked.
        for (var i = 0; i < 16; i++)
        {
            var q = _queries[i];
            var expected = Vector3.DistanceSquared(BruteForceNearest(q).Transform.Position, q);
            var ours = Vector3.DistanceSquared(_tree.FindClosest(q)!.Transform.Position, q);
            _jitter.FindNearestPoint(new JVector(q.X, q.Y, q.Z), null, null, out var proxy, out _, out _, out _, out _);
            var theirs = Vector3.DistanceSquared(((PointProxy)proxy!).Owner.Transform.Position, q);
            // The k-d tree must match exactly, as both values come from the same formula on the
            // same transforms. Jitter2 ranks points with its own arithmetic and may choose one
            // that is nearer only by rounding, so it gets a tolerance: for a squared distance of
            // 400 that is 0.04 + 0.001 = 0.041.
            if (ours != expected || float.Abs(theirs - expected) > expected * 1e-4f + 1e-3f)
            {
                throw new InvalidOperationException($"Nearest disagrees at query {i}: brute {expected}, kd {ours}, jitter {theirs}");
            }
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
