/*
 * Pins down the KdTree's behaviour both as a search tree and as a list. The elements are probes,
 * empty components placed in the scene, and the tree reads their positions. The tree has two
 * orders: GetNodes and enumeration follow the chain, in order of adding, while GetTreeNodes starts
 * at the root and carries parents and levels. Searches are checked against BruteForce by distance,
 * or against exact visit lists for small hand-made trees. The later tests cover removal, indexing,
 * copying, the untyped IList and the members that throw.
 */
using System.Collections;
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Spatial;

namespace Tapforge.Game.Tests.Spatial;

// Probes are scene objects in the current world, which other test classes replace: run with them, one at a time.
[Collection("World")]
public class KdTreeTests
{
    private sealed class Probe : Component
    {
    }

    private static Probe At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>
    /// Places the probe before it is handed out, since adding it to a tree reads the position.
    /// </summary>
    private static Probe At(Vector3 p)
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Transform.Position = p;
        return probe;
    }

    /// <summary>
    /// The same seed gives the same positions. Coordinates run from 0 up to, but not including,
    /// size.
    /// </summary>
    private static List<Probe> RandomProbes(int n, int seed, float size = 100f)
    {
        var rng = new Random(seed);
        var list = new List<Probe>(n);
        for (var i = 0; i < n; i++) list.Add(At((float)rng.NextDouble() * size, (float)rng.NextDouble() * size, (float)rng.NextDouble() * size));
        return list;
    }

    /// <summary>
    /// Squared distance; the 2D form measures on x and z and leaves out the height.
    /// </summary>
    private static float Dist(Vector3 a, Vector3 b, bool just2D)
    {
        var d = a - b;
        return just2D ? d.X * d.X + d.Z * d.Z : d.LengthSquared();
    }

    /// <summary>
    /// Gives the least squared distance, not the element, so a search may return any one of several
    /// tied elements and still match. Min throws on an empty sequence, so callers need at least one
    /// probe.
    /// </summary>
    private static float BruteForce(IEnumerable<Probe> all, Vector3 q, bool just2D) =>
        all.Min(p => Dist(p.Transform.Position, q, just2D));

    /// <summary>
    /// Single throws if the element is missing or was added twice. Nodes are fetched anew, so a
    /// call after a change shows the new links.
    /// </summary>
    private static _KdNode NodeOf(KdTree<Probe> tree, Probe p) => tree.GetTreeNodes().Single(n => n.component == p);

    /// <summary>
    /// The root splits on x: 1 is not below 0 and goes right, -1 goes left. The node list gives
    /// left before right, so c comes before b though it was added later.
    /// </summary>
    [Fact]
    public void Add_ThreeElements_FirstIsRootSecondRightThirdLeft()
    {
        var (a, b, c) = (At(0, 0, 0), At(1, 0, 0), At(-1, 0, 0));
        var tree = new KdTree<Probe> { a, b, c };
        var nodes = tree.GetTreeNodes();
        Assert.Equal(new Component[] { a, c, b }, nodes.Select(n => n.component!));
        Assert.Equal((0, (Component?)c, (Component?)b, (Component?)null), (nodes[0].level, nodes[0].left, nodes[0].right, nodes[0].parent));
        Assert.All(nodes.Skip(1), n => Assert.Equal((1, (Component?)a), (n.level, n.parent)));
    }

    /// <summary>
    /// At the root both b and c go right on x, so c meets b on level 1. There y and z disagree,
    /// which tells the two split orders apart.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // 3D: level 1 splits on y, 100 is not below 0 -> right
    [InlineData(true, true)]   // 2D: level 1 splits on z, 3 is below 5 -> left
    public void Add_SecondLevel_SplitsOnYIn3DAndOnZIn2D(bool just2D, bool goesLeft)
    {
        var (root, b, c) = (At(0, 0, 0), At(1, 0, 5), At(2, 100, 3));
        var tree = new KdTree<Probe>(just2D) { root, b, c };
        var nodeB = NodeOf(tree, b);
        Assert.Equal(goesLeft ? c : null, nodeB.left);
        Assert.Equal(goesLeft ? null : c, nodeB.right);
        Assert.Equal(2, NodeOf(tree, c).level);
    }

    /// <summary>
    /// The last probe passes all the axes: x 0.5 is not below 0, so right; y 0.6 &lt; 1, left; z
    /// 1.6 &lt; 2, left; then on level 3, x again, 0.5 &lt; 3, left.
    /// </summary>
    [Fact]
    public void Add_ThirdLevel_SplitsOnZThenXAgain()
    {
        // x, y, z, x: each element below the previous one on that level's axis only.
        var probes = new[] { At(0, 0, 0), At(1, 1, 1), At(2, 0.5f, 2), At(3, 0.7f, 1.5f), At(0.5f, 0.6f, 1.6f) };
        var tree = new KdTree<Probe>(probes);
        var nodes = probes.Select(p => NodeOf(tree, p)).ToArray();
        Assert.Equal(probes[1], nodes[0].right);
        Assert.Equal(probes[2], nodes[1].left);  // y 0.5 < 1
        Assert.Equal(probes[3], nodes[2].left);  // z 1.5 < 2
        Assert.Equal(probes[4], nodes[3].left);  // x 0.5 < 3
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, nodes.Select(n => n.level));
    }

    /// <summary>
    /// The query has x = 0, the root's split value, and equality counts as right, so b is queued
    /// before c. The left side is still visited, as its plane is at distance 0 and the best so far
    /// is 1.
    /// </summary>
    [Fact]
    public void FindClose_QueryOnSplitValue_SearchesRightFirst()
    {
        var (a, b, c) = (At(0, 0, 0), At(0, 1, 0), At(-1, 0, 0));
        var tree = new KdTree<Probe> { a, b, c };
        Assert.Equal(b, NodeOf(tree, a).right);
        Assert.Equal(new[] { a, b, c }, tree.FindClose(new Vector3(0, 1, 0)));
    }

    [Fact]
    public void FindClose_FarSideBeyondBest_IsNotVisited()
    {
        var (a, b, c) = (At(0, 0, 0), At(5, 0, 0), At(-5, 0, 0));
        var tree = new KdTree<Probe> { a, b, c };
        // From x = 4 the root is 16 away, the split plane 16 too: the left side cannot be nearer.
        Assert.Equal(new[] { a, b }, tree.FindClose(new Vector3(4, 0, 0)));
        Assert.Equal(b, tree.FindClosest(new Vector3(4, 0, 0)));
    }

    /// <summary>
    /// An empty tree is a normal case for both searches: no element and an empty list, with no
    /// exception.
    /// </summary>
    [Fact]
    public void FindClosest_EmptyTree_GivesNull()
    {
        var tree = new KdTree<Probe>();
        Assert.Null(tree.FindClosest(Vector3.Zero));
        Assert.Empty(tree.FindClose(Vector3.Zero));
    }

    /// <summary>
    /// The average takes a hundredth of each search: (0 * 99 + 1) * 0.01 = 0.01, then 0.0199. The
    /// depth stays 0 because the root is on level 0.
    /// </summary>
    [Fact]
    public void FindClosest_OneElement_GivesItAndCountsOneVisit()
    {
        var only = At(3, 4, 5);
        var tree = new KdTree<Probe> { only };
        Assert.Same(only, tree.FindClosest(new Vector3(-100, 0, 0)));
        Assert.Equal(0.01f, tree.AverageSearchLength);
        Assert.Equal(0f, tree.AverageSearchDeep);
        tree.FindClosest(Vector3.Zero);
        Assert.Equal((0.01f * 99f + 1f) * 0.01f, tree.AverageSearchLength);
    }

    /// <summary>
    /// Seen flat, a is at 0 and b at 1, so a wins. With height, a is at 10000 and b at 1 + 1 = 2,
    /// so b wins.
    /// </summary>
    [Fact]
    public void FindClosest_Just2D_IgnoresHeight()
    {
        var (a, b) = (At(0, 0, 0), At(0, 99, 1));
        var flat = new KdTree<Probe>(true) { a, b };
        var full = new KdTree<Probe> { a, b };
        Assert.Same(a, flat.FindClosest(new Vector3(0, 100, 0)));
        Assert.Same(b, full.FindClosest(new Vector3(0, 100, 0)));
    }

    /// <summary>
    /// The 2D rows shift the seed by one, so they do not reuse the 3D positions of the same size.
    /// Exact equality works because both sides go through the same Dist.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(10, false)]
    [InlineData(500, false)]
    [InlineData(3000, false)]
    [InlineData(500, true)]
    [InlineData(3000, true)]
    public void FindClosest_RandomSets_MatchesBruteForce(int n, bool just2D)
    {
        var probes = RandomProbes(n, n + (just2D ? 1 : 0));
        var tree = new KdTree<Probe>(just2D);
        tree.AddAll(probes);
        var rng = new Random(7);
        for (var k = 0; k < 300; k++)
        {
            // Queries inside and around the cloud.
            var q = new Vector3((float)rng.NextDouble() * 140 - 20, (float)rng.NextDouble() * 140 - 20, (float)rng.NextDouble() * 140 - 20);
            var found = tree.FindClosest(q)!;
            Assert.Equal(BruteForce(probes, q, just2D), Dist(found.Transform.Position, q, just2D));
        }
    }

    /// <summary>
    /// Half-step queries from -0.5 to 6 often lie midway between grid points. Only the distance is
    /// compared, so any of the tied elements will do.
    /// </summary>
    [Fact]
    public void FindClosest_GridWithTies_FindsAnElementAtTheLeastDistance()
    {
        var probes = new List<Probe>();
        for (var x = 0; x < 6; x++)
        for (var y = 0; y < 6; y++)
        for (var z = 0; z < 6; z++) probes.Add(At(x, y, z));
        var tree = new KdTree<Probe>(probes);
        var rng = new Random(3);
        for (var k = 0; k < 200; k++)
        {
            var q = new Vector3(rng.Next(-1, 13) * 0.5f, rng.Next(-1, 13) * 0.5f, rng.Next(-1, 13) * 0.5f);
            Assert.Equal(BruteForce(probes, q, false), Dist(tree.FindClosest(q)!.Transform.Position, q, false));
        }
    }

    /// <summary>
    /// The filter does not steer the search: which nodes are visited depends on plain distance, and
    /// the filter chooses among those. The result can thus be farther than some accepted element
    /// that was never visited. FindClose supplies the visited list, so it has to walk the same
    /// nodes as FindClosest.
    /// </summary>
    [Fact]
    public void FindClosest_WithPredicate_GivesNearestAcceptedAmongVisited()
    {
        var probes = RandomProbes(400, 42);
        var accepted = new HashSet<Probe>(probes.Where((_, i) => i % 3 == 0));
        var tree = new KdTree<Probe>(probes);
        var rng = new Random(5);
        for (var k = 0; k < 100; k++)
        {
            var q = new Vector3((float)rng.NextDouble() * 100, (float)rng.NextDouble() * 100, (float)rng.NextDouble() * 100);
            var found = tree.FindClosest(q, accepted.Contains)!;
            var visitedAccepted = tree.FindClose(q).Where(accepted.Contains).ToList();
            // No visited element was accepted: the search falls back to the nearest of all,
            // whatever the filter says.
            if (visitedAccepted.Count == 0)
            {
                Assert.Equal(BruteForce(probes, q, false), Dist(found.Transform.Position, q, false));
                continue;
            }
            Assert.Contains(found, accepted);
            Assert.Equal(visitedAccepted.Min(p => Dist(p.Transform.Position, q, false)), Dist(found.Transform.Position, q, false));
        }
    }

    /// <summary>
    /// A filter that refuses everything gives the nearest element, not null, so a caller that needs
    /// an accepted one must test the result itself.
    /// </summary>
    [Fact]
    public void FindClosest_PredicateAcceptsNothing_GivesNearestOverall()
    {
        var probes = RandomProbes(50, 9);
        var tree = new KdTree<Probe>(probes);
        var q = new Vector3(50, 50, 50);
        Assert.Equal(BruteForce(probes, q, false), Dist(tree.FindClosest(q, _ => false)!.Transform.Position, q, false));
    }

    /// <summary>
    /// The delegate and the first search come before the measurement, so only what a repeated
    /// search allocates would count, and that must be zero bytes on this thread.
    /// </summary>
    [Fact]
    public void FindClosest_AfterWarmUp_AllocatesNothing()
    {
        var tree = new KdTree<Probe>(RandomProbes(1000, 1));
        Predicate<Probe> any = _ => true;
        tree.FindClosest(Vector3.Zero, any);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 100; k++) tree.FindClosest(new Vector3(k, k, k), any);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Links are made from the positions at insertion and stay until a rebuild. The rebuild changes
    /// only the tree's links: chain order and count remain.
    /// </summary>
    [Fact]
    public void UpdatePositions_AfterElementsMoved_RebuildsWithNewPositions()
    {
        var (a, b) = (At(0, 0, 0), At(1, 0, 0));
        var tree = new KdTree<Probe> { a, b };
        b.Transform.Position = new Vector3(-1, 0, 0);
        Assert.Equal(b, NodeOf(tree, a).right); // stale until rebuilt
        tree.UpdatePositions();
        Assert.Equal(b, NodeOf(tree, a).left);
        Assert.Equal(new[] { a, b }, tree.ToList());
        Assert.Equal(2, tree.Count);
    }

    /// <summary>
    /// The rate is in rebuilds per second. The second call follows at once, so b keeps its left
    /// link although it now stands at x = 1 again.
    /// </summary>
    [Fact]
    public void UpdatePositionsWithRate_SecondCallTooSoon_DoesNotRebuild()
    {
        var (a, b) = (At(0, 0, 0), At(1, 0, 0));
        var tree = new KdTree<Probe> { a, b };
        b.Transform.Position = new Vector3(-1, 0, 0);
        tree.UpdatePositions(1f); // the first call always finds a second since the start value
        Assert.Equal(b, NodeOf(tree, a).left);
        b.Transform.Position = new Vector3(1, 0, 0);
        tree.UpdatePositions(0.001f); // at most once every 1000 s
        Assert.Equal(b, NodeOf(tree, a).left);
    }

    [Fact]
    public void Remove_ElementNotInTree_LogsAndKeepsCount()
    {
        var tree = new KdTree<Probe> { At(0, 0, 0), At(1, 1, 1) };
        var lines = new List<(LogLevel, string)>();
        // The list is locked because a log line may come from another thread.
        void Listen(LogLevel level, string message)
        {
            lock (lines) lines.Add((level, message));
        }
        Log.Written += Listen;
        try
        {
            Assert.False(tree.Remove(At(5, 5, 5)));
        }
        finally
        {
            // Log.Written is static, so the listener is taken off even if an assertion fails.
            Log.Written -= Listen;
        }
        Assert.Equal(2, tree.Count);
        Assert.Contains((LogLevel.Info, "Given node is notpresent in Linked List"), lines);
        Assert.False(new KdTree<Probe>().Remove(At(0, 0, 0)));
    }

    /// <summary>
    /// The next element in the chain becomes the root, whichever side it was on, and the others
    /// keep their order of adding.
    /// </summary>
    [Fact]
    public void Remove_Root_KeepsChainOrderAndSecondBecomesRoot()
    {
        var probes = RandomProbes(20, 4);
        var tree = new KdTree<Probe>(probes);
        Assert.True(tree.Remove(probes[0]));
        Assert.Equal(probes.Skip(1), tree.ToList());
        Assert.Same(probes[1], tree.GetTreeNodes()[0].component);
        Assert.Equal(19, tree.Count);
        var stillThere = tree.Contains(probes[0]);
        Assert.False(stillThere);
    }

    /// <summary>
    /// Removing the last element must move the end of the chain back to probes[3]. If it still
    /// pointed to the removed node, the new element would be linked there and lost.
    /// </summary>
    [Fact]
    public void Remove_LastThenAdd_AppendsAfterTheNewLast()
    {
        var probes = RandomProbes(5, 8);
        var tree = new KdTree<Probe>(probes);
        tree.Remove(probes[4]);
        var extra = At(1, 2, 3);
        tree.Add(extra);
        Assert.Equal(probes.Take(4).Append(extra), tree.ToList());
        Assert.Same(extra, tree.GetNodes()[3].next);
    }

    /// <summary>
    /// The same element may be in the chain more than once, and Remove takes out just the first: a,
    /// b, c, b becomes a, c, b. The Add after it checks that the end of the chain is still right.
    /// </summary>
    [Fact]
    public void Remove_ElementAddedTwice_RemovesFirstNodeAndKeepsTheChain()
    {
        var (a, b, c) = (At(0, 0, 0), At(1, 0, 0), At(2, 0, 0));
        var tree = new KdTree<Probe> { a, b, c, b };
        Assert.True(tree.Remove(b));
        tree.Add(a);
        Assert.Equal(new[] { a, c, b, a }, tree.ToList());
    }

    /// <summary>
    /// Removing inner nodes forces the tree below them to be linked again. Checked afterwards: the
    /// chain order, the count, each child one level below its parent, and exact searches.
    /// </summary>
    [Fact]
    public void Remove_ManyInnerElements_ChainOrderKeptAndSearchStaysExact()
    {
        var probes = RandomProbes(600, 12);
        var tree = new KdTree<Probe>(probes);
        var rng = new Random(1);
        var remaining = new List<Probe>(probes);
        for (var k = 0; k < 300; k++)
        {
            var victim = remaining[rng.Next(remaining.Count)];
            Assert.True(tree.Remove(victim));
            remaining.Remove(victim);
        }
        Assert.Equal(remaining, tree.ToList());
        Assert.Equal(remaining.Count, tree.Count);
        foreach (var n in tree.GetTreeNodes().Where(n => n.parent != null))
        {
            Assert.Equal(NodeOf(tree, (Probe)n.parent!).level + 1, n.level);
        }
        for (var k = 0; k < 200; k++)
        {
            var q = new Vector3((float)rng.NextDouble() * 100, (float)rng.NextDouble() * 100, (float)rng.NextDouble() * 100);
            Assert.Equal(BruteForce(remaining, q, false), Dist(tree.FindClosest(q)!.Transform.Position, q, false));
        }
    }

    /// <summary>
    /// Each round removes the element just found, so the tree must give exact results at every size
    /// from 200 down to 1, and null at 0.
    /// </summary>
    [Fact]
    public void FindClosest_RemovingEachNearestInTurn_GivesTheNextNearest()
    {
        var probes = RandomProbes(200, 31);
        var tree = new KdTree<Probe>(probes);
        var remaining = new List<Probe>(probes);
        var q = new Vector3(50, 50, 50);
        while (remaining.Count > 0)
        {
            var found = tree.FindClosest(q)!;
            Assert.Equal(BruteForce(remaining, q, false), Dist(found.Transform.Position, q, false));
            Assert.True(tree.Remove(found));
            remaining.Remove(found);
        }
        Assert.Null(tree.FindClosest(q));
    }

    /// <summary>
    /// A null filter means a plain search, so both rows expect the same. Near x = 9, b is first at
    /// squared distance 1; once b stands at 100, a wins with 81. After the rebuild, c at 8.5 wins
    /// with 0.25.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FindClosest_ElementMovedWithoutRebuild_IsMeasuredWhereItIsNow(bool withPredicate)
    {
        Predicate<Probe>? any = withPredicate ? _ => true : null;
        var (a, b, c) = (At(0, 0, 0), At(10, 0, 0), At(-10, 0, 0));
        var tree = new KdTree<Probe> { a, b, c };
        Assert.Same(b, tree.FindClosest(new Vector3(9, 0, 0), any));

        // b leaves: a query near its old place finds a, and one near its new place finds it there.
        b.Transform.Position = new Vector3(100, 0, 0);
        Assert.Same(a, tree.FindClosest(new Vector3(9, 0, 0), any));
        Assert.Same(b, tree.FindClosest(new Vector3(90, 0, 0), any));
        // c comes close to a, on its own side of a's split: it is measured there at once.
        c.Transform.Position = new Vector3(-0.5f, 0, 0);
        Assert.Same(c, tree.FindClosest(new Vector3(-1, 0, 0), any));

        // Across a split a moved element is found again once the tree is rebuilt.
        c.Transform.Position = new Vector3(8.5f, 0, 0);
        tree.UpdatePositions();
        Assert.Same(c, tree.FindClosest(new Vector3(9, 0, 0), any));
    }

    /// <summary>
    /// Backwards, so each step removes the end of the chain and the root goes last. AsEnumerable is
    /// needed because List's own Reverse works in place and returns nothing.
    /// </summary>
    [Fact]
    public void Remove_EveryElement_LeavesAnEmptyTree()
    {
        var probes = RandomProbes(30, 2);
        var tree = new KdTree<Probe>(probes);
        foreach (var p in probes.AsEnumerable().Reverse()) Assert.True(tree.Remove(p));
        var count = tree.Count;
        Assert.Equal(0, count);
        Assert.Null(tree.FindClosest(Vector3.Zero));
        Assert.Empty(tree.ToList());
    }

    /// <summary>
    /// Reading steps along the chain: -1 gives the first element, a key equal to the count throws,
    /// and an empty tree throws even for -1. Assigning through either indexer leaves the chain as
    /// it was.
    /// </summary>
    [Fact]
    public void Indexer_KeysAroundTheRange_StepAlongTheChain()
    {
        var probes = RandomProbes(4, 3);
        var tree = new KdTree<Probe>(probes);
        Assert.Same(probes[2], tree[2]);
        Assert.Same(probes[0], tree[-1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tree[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new KdTree<Probe>()[-1]);
        tree[1] = probes[3];
        ((IList)tree)[1] = probes[3];
        Assert.Same(probes[1], tree[1]);
    }

    /// <summary>
    /// -1 and 5 are the nearest keys outside 0 to 4; unlike reading, removal refuses -1. ToList
    /// fixes the earlier state at once, since a lazy query would read the nodes only when compared.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void RemoveAt_OutsideTheRange_ThrowsAndChangesNothing(int i)
    {
        var probes = RandomProbes(5, 6);
        var tree = new KdTree<Probe>(probes);
        var before = tree.GetTreeNodes().Select(n => (n.component, n.level, n.left, n.right)).ToList();
        Assert.Throws<ArgumentOutOfRangeException>(() => tree.RemoveAt(i));
        Assert.Equal(before, tree.GetTreeNodes().Select(n => (n.component, n.level, n.left, n.right)).ToList());
        Assert.Equal(5, tree.Count);
    }

    /// <summary>
    /// Ten probes less index 3 leave nine, and RemoveAll returns the eight it takes out. The
    /// survivor must stand alone: no next link, and level 0 as the new root.
    /// </summary>
    [Fact]
    public void RemoveAtAndRemoveAll_Rebuild_KeepingTheRestInOrder()
    {
        var probes = RandomProbes(10, 10);
        var tree = new KdTree<Probe>(probes);
        tree.RemoveAt(3);
        var expected = probes.Where((_, i) => i != 3).ToList();
        Assert.Equal(expected, tree.ToList());
        Assert.Equal(expected.Count - 1, tree.RemoveAll(p => p != expected[5]));
        Assert.Equal(new[] { expected[5] }, tree.ToList());
        Assert.Null(tree.GetNodes()[0].next);
        Assert.Equal(0, tree.GetTreeNodes()[0].level);
    }

    /// <summary>
    /// Find returns the first match in chain order, so probe 2 comes before probe 5. FindAll gives
    /// a new tree that takes over the 2D setting and keeps the order.
    /// </summary>
    [Fact]
    public void FindAndFriends_Predicates_FollowTheChain()
    {
        var probes = RandomProbes(8, 14);
        var tree = new KdTree<Probe>(true);
        tree.AddAll(probes);
        Assert.Same(probes[2], tree.Find(p => p == probes[2] || p == probes[5]));
        Assert.Null(tree.Find(_ => false));
        var some = tree.FindAll(p => probes.IndexOf(p) % 2 == 1);
        Assert.True(some.Just2D);
        Assert.Equal(new[] { probes[1], probes[3], probes[5], probes[7] }, some.ToList());
        Assert.Equal(4, tree.CountAll(p => probes.IndexOf(p) >= 4));
        var found = tree.Contains(probes[7]);
        Assert.True(found);
        Assert.Equal(probes, tree.ToList());
        var walked = new List<Probe>();
        foreach (var p in tree) walked.Add(p);
        Assert.Equal(probes, walked);
    }

    /// <summary>
    /// The nodes from GetNodes carry left, right and next but a null parent; code that needs
    /// parents must use GetTreeNodes.
    /// </summary>
    [Fact]
    public void GetNodes_ChainOrder_FillsLinksButNotParents()
    {
        var (a, b, c) = (At(0, 0, 0), At(1, 0, 0), At(-1, 0, 0));
        var tree = new KdTree<Probe> { a, b, c };
        var nodes = tree.GetNodes();
        Assert.Equal(new Component[] { a, b, c }, nodes.Select(n => n.component!));
        Assert.Equal(new Component?[] { b, c, null }, nodes.Select(n => n.next));
        Assert.Equal((c, b), (nodes[0].left, nodes[0].right));
        Assert.All(nodes, n => Assert.Null(n.parent));
        Assert.All(nodes, n => Assert.Null(n._oldRef));
    }

    /// <summary>
    /// Search, count and enumeration must all see the tree as empty, as each could go by a
    /// different piece of its state.
    /// </summary>
    [Fact]
    public void Clear_FilledTree_ForgetsEverything()
    {
        var tree = new KdTree<Probe>(RandomProbes(5, 1));
        tree.Clear();
        var count = tree.Count;
        Assert.Equal(0, count);
        Assert.Null(tree.FindClosest(Vector3.Zero));
        Assert.Empty(tree);
    }

    /// <summary>
    /// Three elements from index 1 need four slots. Too little room, a negative index and an index
    /// at the array's end all give the same exception type, with the index in the message.
    /// </summary>
    [Fact]
    public void CopyTo_IndexLeavesNoRoom_FailsWithTheIndex()
    {
        var tree = new KdTree<Probe>(RandomProbes(3, 1));
        var e = Assert.Throws<IndexOutOfRangeException>(() => tree.CopyTo(new Probe[3], 1));
        Assert.Equal("Invalid index: 1", e.Message);
        Assert.Equal("Invalid index: -1", Assert.Throws<IndexOutOfRangeException>(() => tree.CopyTo(new Probe[5], -1)).Message);
        Assert.Equal("Invalid index: 3", Assert.Throws<IndexOutOfRangeException>(() => tree.CopyTo(new Probe[3], 3)).Message);
    }

    /// <summary>
    /// The text turns up as ParamName because the one-string constructor of ArgumentNullException
    /// takes a parameter name, not a message.
    /// </summary>
    [Fact]
    public void CopyTo_NullArray_FailsNamedArrayIsNull()
    {
        var tree = new KdTree<Probe>(RandomProbes(1, 1));
        Assert.Equal("array is null", Assert.Throws<ArgumentNullException>(() => tree.CopyTo(null, 0)).ParamName);
        new KdTree<Probe>().CopyTo(null, 0); // nothing to copy: no check
    }

    /// <summary>
    /// Three elements from index 2 fill the array exactly to its end, and the slots before the
    /// index stay untouched.
    /// </summary>
    [Fact]
    public void CopyToAndCopy_Room_CopyInChainOrder()
    {
        var probes = RandomProbes(3, 2);
        var tree = new KdTree<Probe>(probes);
        var array = new Probe[5];
        tree.CopyTo(array, 2);
        Assert.Equal(new Probe?[] { null, null, probes[0], probes[1], probes[2] }, array);
        Assert.Equal(probes, tree.Copy());
        Assert.Empty(new KdTree<Probe>().Copy());
    }

    /// <summary>
    /// Through IList, Add returns the index of the new element, 0 and then 1. An object of the
    /// wrong type throws InvalidCastException, even from Contains, where false might be expected.
    /// </summary>
    [Fact]
    public void UntypedList_AddContainsRemove_CastThenActTyped()
    {
        var (a, b) = (At(0, 0, 0), At(1, 1, 1));
        IList list = new KdTree<Probe>();
        Assert.Equal(0, list.Add(a));
        Assert.Equal(1, list.Add(b));
        Assert.True(list.Contains(b));
        list.Remove(a);
        var count = list.Count;
        Assert.Equal(1, count);
        Assert.False(list.Contains(a));
        Assert.False(list.IsReadOnly);
        Assert.Throws<InvalidCastException>(() => list.Add("not a probe"));
        Assert.Throws<InvalidCastException>(() => list.Contains(42));
    }

    /// <summary>
    /// Callers cannot rely on these members through either interface. The three properties throw on
    /// a mere read, so general code that asks for IsFixedSize or SyncRoot fails too.
    /// </summary>
    [Fact]
    public void UnsupportedListMembers_Called_FailAsNotImplemented()
    {
        var probe = At(0, 0, 0);
        var tree = new KdTree<Probe> { probe };
        IList list = tree;
        Assert.Throws<NotImplementedException>(() => tree.IndexOf(probe));
        Assert.Throws<NotImplementedException>(() => tree.Insert(0, probe));
        Assert.Throws<NotImplementedException>(() => list.IndexOf(probe));
        Assert.Throws<NotImplementedException>(() => list.Insert(0, probe));
        Assert.Throws<NotImplementedException>(() => list.CopyTo(new object[1], 0));
        Assert.Throws<NotImplementedException>(() => list.IsFixedSize);
        Assert.Throws<NotImplementedException>(() => list.IsSynchronized);
        Assert.Throws<NotImplementedException>(() => list.SyncRoot);
    }

    /// <summary>
    /// Null is refused on entry, since an element needs a position to be given a place.
    /// </summary>
    [Fact]
    public void Add_Null_ThrowsArgumentNull()
    {
        Assert.Throws<ArgumentNullException>(() => new KdTree<Probe>().Add(null!));
    }
}
