/*
 * Tests nearest-element searches in a KdTree whose elements move, join or leave between queries.
 * MakeProbes fills the scene, Change applies one named change, and AssertAgrees runs random
 * queries through both the tree and Reference, comparing the element found, the visit order and
 * the averages. Reference takes its links from the tree's own nodes but its positions from the
 * live transforms. The probe list must hold the same elements as the tree, since queries are drawn
 * from it. Further tests cover ties, sorted input, switched-off averages, Clear and allocation.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Spatial;

namespace Tapforge.Game.Tests.Spatial;

/// <summary>
/// The tree's searches against a plain level-by-level search written out here, reading every
/// position from the transforms at the moment of the query: elements, visit order and the running
/// averages must agree however the elements moved since the tree last looked.
/// </summary>
[Collection("World")]
public class KdTreeLiveTests : GameTestBase
{
    private sealed class Probe : Component
    {
    }

    private readonly List<SceneObject> _parents = new();
    private readonly List<Probe> _probes = new();
    /// <summary>
    /// The fixed seed makes a failure repeatable. Probes, changes and queries draw from this one
    /// stream, so an added draw shifts all that follow it.
    /// </summary>
    private readonly Random _rng = new(17);

    /// <summary>
    /// Each coordinate lies from 0 up to, but not including, size.
    /// </summary>
    private Vector3 RandomPoint(float size = 100f) =>
        new((float)_rng.NextDouble() * size, (float)_rng.NextDouble() * size, (float)_rng.NextDouble() * size);

    /// <summary>Free probes, and every fourth one the child of one of three moving parents.</summary>
    private void MakeProbes(int n)
    {
        for (var k = 0; k < 3; k++)
        {
            var parent = new SceneObject("parent" + k);
            parent.Transform.Position = RandomPoint();
            _parents.Add(parent);
        }
        for (var i = 0; i < n; i++)
        {
            // Probes 0, 4, 8 and 12 get parents 0, 1, 2 and 0, and so on. The probes that Change
            // picks by fixed index (3, 5, 7, 9, 11, 13, 15) are therefore free ones.
            var holder = i % 4 == 0 ? _parents[i % 3].Transform : null;
            var probe = new SceneObject("probe", holder).AddComponent<Probe>();
            probe.Transform.Position = RandomPoint();
            _probes.Add(probe);
        }
    }

    /// <summary>
    /// Squared distance, enough for comparing and in the same unit as the squared plane distance in
    /// Reference. The 2D form leaves out y.
    /// </summary>
    private static float Dist(Vector3 a, Vector3 b, bool just2D)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        if (just2D) return dx * dx + dz * dz;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// The split axis for a level: x, y, z and round again in 3D, so level 4 splits on y; x on even
    /// and z on odd levels in 2D.
    /// </summary>
    private static float AxisValue(Vector3 p, int level, bool just2D) =>
        just2D ? ((level & 1) == 0 ? p.X : p.Z) : (level % 3) switch { 0 => p.X, 1 => p.Y, _ => p.Z };

    /// <summary>The search as written for the tree: queue first in first out, near child, far child while its plane is nearer than the best.</summary>
    private static (Probe Found, List<Probe> Visited, int Level) Reference(KdTree<Probe> tree, Vector3 q, bool just2D)
    {
        // Links hold components, so this map leads from a component back to its node. ToDictionary
        // throws on a repeated key, so an element may be in the tree only once, and the tree must
        // not be empty because entry 0 is taken as the root.
        var nodes = tree.GetTreeNodes().ToDictionary(n => (Probe)n.component!);
        var queue = new List<_KdNode> { tree.GetTreeNodes()[0] };
        var best = float.MaxValue;
        var bestNode = queue[0];
        // Entries are read by index and never taken out, so the finished queue is also the list of
        // visited nodes in visit order.
        for (var i = 0; i < queue.Count; i++)
        {
            var node = queue[i];
            var p = node.component!.Transform.Position;
            var d = Dist(q, p, just2D);
            // Strictly less, so among equal distances the node reached first wins. The update
            // comes before the plane test below, which must already use this node's own distance.
            if (d < best)
            {
                best = d;
                bestNode = node;
            }
            var s = AxisValue(p, node.level, just2D);
            var qa = AxisValue(q, node.level, just2D);
            // A query on the split value goes right, as insertion does.
            var (near, far) = qa < s ? (node.left, node.right) : (node.right, node.left);
            if (near != null) queue.Add(nodes[(Probe)near]);
            // With the query 3 from the plane and a best of 9, 9 < 9 fails and the far side is
            // left out. The best is the one known now, not the one found later in the queue.
            if ((s - qa) * (s - qa) < best && far != null) queue.Add(nodes[(Probe)far]);
        }
        return ((Probe)bestNode.component!, queue.Select(n => (Probe)n.component!).ToList(), bestNode.level);
    }

    /// <summary>Queries anywhere, on elements and on split values; each must agree with the reference, averages included.</summary>
    private void AssertAgrees(KdTree<Probe> tree, ref float length, ref float deep, int queries)
    {
        for (var k = 0; k < queries; k++)
        {
            // In turn: a point from -10 to 110 on each axis, in and around the cloud; a point on
            // an element, at distance 0; and a point sharing an element's x, which is a tie
            // wherever that element splits on x.
            var q = (k % 3) switch
            {
                0 => RandomPoint(120f) - new Vector3(10f),
                1 => _probes[_rng.Next(_probes.Count)].Transform.Position,
                _ => new Vector3(_probes[_rng.Next(_probes.Count)].Transform.Position.X, 50f, 50f),
            };
            var (found, visited, level) = Reference(tree, q, tree.Just2D);
            Assert.Same(found, tree.FindClosest(q));
            if (tree.KeepSearchAverages)
            {
                // Each search weighs one hundredth: from 0, 20 visits give 0.2, then 30 visits
                // give (0.2 * 99 + 30) * 0.01 = 0.498. The floats are compared exactly, so the
                // order of these operations matters.
                length = (length * 99f + visited.Count) * 0.01f;
                deep = (deep * 99f + level) * 0.01f;
            }
            // With averages switched off, length and deep stay as passed in, so this also proves
            // the tree left its own alone.
            Assert.Equal((length, deep), (tree.AverageSearchLength, tree.AverageSearchDeep));
            // Every tenth query also runs FindClose. It is a search of its own and moves the
            // averages a second time by the same visit count and level.
            if (k % 10 != 0) continue;
            Assert.Equal(visited, tree.FindClose(q));
            if (!tree.KeepSearchAverages) continue;
            length = (length * 99f + visited.Count) * 0.01f;
            deep = (deep * 99f + level) * 0.01f;
        }
    }

    /// <summary>
    /// Applies one change by name. Cases that add or remove an element do the same to the probe
    /// list, which later queries draw from.
    /// </summary>
    private void Change(string change, KdTree<Probe> tree)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "one moved a little":
                _probes[5].Transform.Position += new Vector3(0.01f, 0f, 0f);
                break;
            case "one moved far":
                _probes[7].Transform.Position = RandomPoint();
                break;
            case "many moved":
                foreach (var p in _probes.Where((_, i) => i % 3 == 1)) p.Transform.Position = RandomPoint();
                break;
            case "moved more often than the world's log holds":
                // The last round starts at or below the log's size, so the total always exceeds
                // it: a log of 1000 with 400 probes takes three rounds, 1200 moves.
                for (var round = 0; round * _probes.Count <= World.TrackedChangeLog; round++)
                {
                    foreach (var p in _probes) p.Transform.Position += new Vector3(0.01f, 0f, -0.01f);
                }
                break;
            case "a parent moved":
                // Moves probes 4, 16, 28 and so on through their parent, without a write to their
                // own transforms.
                _parents[1].Transform.Position += new Vector3(30f, -20f, 10f);
                break;
            case "a parent turned":
                _parents[2].Transform.Rotation = MathX.FromEuler(0f, 70f, 20f);
                break;
            case "one reparented":
                _probes[9].Transform.SetParent(_parents[0].Transform, false);
                break;
            // A probe has no offset from its own pivot, so turning it leaves its position, and the
            // tree's shape, as it was.
            case "one turned in place":
                _probes[3].Transform.Rotation = MathX.FromEuler(10f, 20f, 30f);
                break;
            case "an object outside the tree moved":
                new SceneObject("outsider").Transform.Position = RandomPoint();
                break;
            case "moved and back":
                var was = _probes[11].Transform.Position;
                _probes[11].Transform.Position = RandomPoint();
                // This search lets the tree see the moved place before the probe goes back;
                // without it the two writes would reach the tree together.
                tree.FindClosest(Vector3.Zero);
                _probes[11].Transform.Position = was;
                break;
            case "added":
                var extra = new SceneObject("extra").AddComponent<Probe>();
                // The position is set before Add, because insertion picks a side from it.
                extra.Transform.Position = RandomPoint();
                _probes.Add(extra);
                tree.Add(extra);
                break;
            case "moved, then one added":
                _probes[13].Transform.Position = RandomPoint();
                var late = new SceneObject("late").AddComponent<Probe>();
                late.Transform.Position = RandomPoint();
                _probes.Add(late);
                tree.Add(late);
                break;
            case "inner one removed":
                // Entry 0 is the root, so entry 3 is some node below it.
                var inner = (Probe)tree.GetTreeNodes()[3].component!;
                Assert.True(tree.Remove(inner));
                _probes.Remove(inner);
                break;
            case "moved, then one removed":
                _probes[15].Transform.Position = RandomPoint();
                var gone = (Probe)tree.GetTreeNodes()[2].component!;
                Assert.True(tree.Remove(gone));
                _probes.Remove(gone);
                // Out of the tree: its moves no longer matter to it.
                gone.Transform.Position = RandomPoint();
                break;
            case "root removed":
                // The first element added is the root, and the probe list keeps the order of
                // adding.
                Assert.True(tree.Remove(_probes[0]));
                _probes.RemoveAt(0);
                break;
            case "many moved, then rebuilt":
                foreach (var p in _probes.Where((_, i) => i % 2 == 0)) p.Transform.Position = RandomPoint();
                tree.UpdatePositions();
                break;
            default:
                // An unknown name fails loudly instead of testing an unchanged tree.
                throw new ArgumentException(change);
        }
    }

    /// <summary>Whether the tree's shape still matches the positions after each change (the balanced copy may answer).</summary>
    private static readonly Dictionary<string, bool> StaysInStep = new()
    {
        ["nothing"] = true,
        ["one moved a little"] = false,
        ["one moved far"] = false,
        ["many moved"] = false,
        ["moved more often than the world's log holds"] = false,
        ["a parent moved"] = false,
        ["a parent turned"] = false,
        ["one reparented"] = false,
        ["one turned in place"] = true,
        ["an object outside the tree moved"] = true,
        ["moved and back"] = true,
        ["added"] = true,
        ["moved, then one added"] = false,
        ["inner one removed"] = true,
        ["moved, then one removed"] = false,
        ["root removed"] = true,
        ["many moved, then rebuilt"] = true,
    };

    /// <summary>
    /// Rows come from the keys of StaysInStep, so a new change needs an entry there and a case in
    /// Change. The 17 names run in 3D with averages on and off, and three more rows run in 2D: 37
    /// in all.
    /// </summary>
    public static TheoryData<string, bool, bool> Changes()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var change in StaysInStep.Keys)
        {
            data.Add(change, true, false);
            data.Add(change, false, false);
        }
        data.Add("many moved", false, true);
        data.Add("a parent moved", true, true);
        data.Add("moved and back", false, true);
        return data;
    }

    /// <summary>
    /// Queries run before the change, after it, and after a further move of everything. InStep is
    /// read after the queries, so it shows the state the searches leave behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void FindClosest_ElementsChangedBetweenQueries_AgreesWithASearchOfTheLivePositions(string change, bool keepAverages, bool just2D)
    {
        MakeProbes(400);
        var tree = new KdTree<Probe>(just2D) { KeepSearchAverages = keepAverages };
        tree.AddAll(_probes);
        float length = 0f, deep = 0f;
        AssertAgrees(tree, ref length, ref deep, 60);
        Change(change, tree);
        // A change may search too; the reference picks up the averages where it left them.
        (length, deep) = (tree.AverageSearchLength, tree.AverageSearchDeep);
        AssertAgrees(tree, ref length, ref deep, 150);
        Assert.Equal(StaysInStep[change], tree.InStep);
        // And again after a further move of everything, without a rebuild.
        foreach (var p in _probes) p.Transform.Position += new Vector3(0.5f, -0.25f, 0.125f);
        AssertAgrees(tree, ref length, ref deep, 60);
        Assert.False(tree.InStep);
    }

    /// <summary>
    /// A fresh average is 0, so one search leaves exactly visited * 0.01. More than 20 visits are
    /// required so that a search that stops early cannot pass, and FindClose runs on a second tree
    /// of the same shape.
    /// </summary>
    [Fact]
    public void FindClosest_FreshTree_MovesAverageSearchLengthByTheQueueEntriesWorked()
    {
        MakeProbes(2000);
        var q = new Vector3(40f, 60f, 30f);
        var tree = new KdTree<Probe>(_probes);
        tree.FindClosest(q);
        var (_, visited, level) = Reference(tree, q, false);
        Assert.True(visited.Count > 20);
        Assert.Equal(visited.Count * 0.01f, tree.AverageSearchLength);
        Assert.Equal(level * 0.01f, tree.AverageSearchDeep);
        Assert.Equal(visited.Count, new KdTree<Probe>(_probes).FindClose(q).Count);
    }

    /// <summary>
    /// Queries lie on half steps, so many are midway between grid points: (0.5, 0.5, 0.5) is
    /// equally far from eight. Assert.Same demands the very element Reference meets first, not just
    /// one at the same distance.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FindClosest_GridWithTies_GivesTheTiedElementTheLevelSearchReachesFirst(bool keepAverages)
    {
        for (var x = 0; x < 7; x++)
        for (var y = 0; y < 5; y++)
        for (var z = 0; z < 6; z++)
        {
            var probe = new SceneObject("grid").AddComponent<Probe>();
            probe.Transform.Position = new Vector3(x, y, z);
            _probes.Add(probe);
        }
        // Shuffled, so the tree is not a chain of sorted positions.
        var shuffled = _probes.OrderBy(_ => _rng.Next()).ToList();
        var tree = new KdTree<Probe> { KeepSearchAverages = keepAverages };
        tree.AddAll(shuffled);
        for (var k = 0; k < 400; k++)
        {
            var q = new Vector3(_rng.Next(-2, 16) * 0.5f, _rng.Next(-2, 12) * 0.5f, _rng.Next(-2, 14) * 0.5f);
            Assert.Same(Reference(tree, q, false).Found, tree.FindClosest(q));
        }
    }

    /// <summary>
    /// Since x grows with each insertion, a level that splits on x sends every later element right,
    /// which makes the tree deep. Queries reach from -10 to 310 on each axis, far outside the
    /// elements' y and z.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FindClosest_SortedInsertions_AgreesWithTheLevelSearch(bool keepAverages)
    {
        // Inserted in order of x, the tree is one long chain.
        for (var i = 0; i < 300; i++)
        {
            var probe = new SceneObject("row").AddComponent<Probe>();
            probe.Transform.Position = new Vector3(i, (i * 7) % 13, (i * 5) % 11);
            _probes.Add(probe);
        }
        var tree = new KdTree<Probe> { KeepSearchAverages = keepAverages };
        tree.AddAll(_probes);
        for (var k = 0; k < 200; k++)
        {
            var q = RandomPoint(320f) - new Vector3(10f);
            Assert.Same(Reference(tree, q, false).Found, tree.FindClosest(q));
        }
    }

    /// <summary>
    /// The first search runs with averages on and leaves a length above zero, so a reset to zero
    /// would show as well as an update. The searches after it cover plain, filtered and listing
    /// forms.
    /// </summary>
    [Fact]
    public void KeepSearchAveragesOff_Searches_LeaveTheAveragesWhereTheyWere()
    {
        MakeProbes(100);
        var tree = new KdTree<Probe>(_probes);
        tree.FindClosest(Vector3.One);
        var before = (tree.AverageSearchLength, tree.AverageSearchDeep);
        tree.KeepSearchAverages = false;
        tree.FindClosest(new Vector3(50f));
        tree.FindClosest(new Vector3(20f), _ => true);
        tree.FindClose(new Vector3(70f));
        Assert.Equal(before, (tree.AverageSearchLength, tree.AverageSearchDeep));
    }

    /// <summary>
    /// The world counts the changes it tracks; an unchanged count after moving all 50 probes shows
    /// that none of them is still watched.
    /// </summary>
    [Fact]
    public void Clear_ElementsMoveAfterwards_TheTreeNoLongerFollowsThem()
    {
        MakeProbes(50);
        var tree = new KdTree<Probe>(_probes);
        tree.Clear();
        var count = world.TrackedChanges;
        foreach (var p in _probes) p.Transform.Position = RandomPoint();
        Assert.Equal(count, world.TrackedChanges);
    }

    /// <summary>
    /// One move and two searches before the measurement use up the one-time allocations, including
    /// those of a search after a change. The counter is per thread, so work on other threads does
    /// not disturb it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FindClosest_AfterWarmUpWithAMovingElement_AllocatesNothing(bool keepAverages)
    {
        MakeProbes(1000);
        var tree = new KdTree<Probe>(_probes) { KeepSearchAverages = keepAverages };
        tree.FindClosest(Vector3.Zero);
        // The world's log of tracked changes is made with the first one.
        _probes[999].Transform.Position = Vector3.One;
        tree.FindClosest(Vector3.Zero);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 100; k++)
        {
            _probes[k].Transform.Position = new Vector3(k, k, k);
            tree.FindClosest(new Vector3(k, 50f, k));
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
