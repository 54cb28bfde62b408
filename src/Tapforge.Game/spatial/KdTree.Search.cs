using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tapforge.Game.Spatial;

public sealed partial class KdTree<T>
{
    // The two halves of the search queue: the level being worked and the next one. Sized Count + 2,
    // because a node writes both its children before counting the ones it keeps.
    private int[] _levelA = [];
    private int[] _levelB = [];

    /// <summary>
    /// The element nearest to <paramref name="position"/>; with <paramref name="match"/>, the nearest
    /// accepted one among the nodes a level-by-level search visits (the nearest overall when it
    /// visits none that is accepted). Null for an empty tree. Allocates nothing once the search
    /// copy is laid out.
    /// </summary>
    public T? FindClosest(Vector3 position, Predicate<T>? match = null)
    {
        if (_root == null) return null;
        EnsureCopy();
        var q = _just2D ? new Vector3(position.X, 0f, position.Z) : position;
        if (match == null)
        {
            if (!KeepSearchAverages && InStep) return _slotNodes[BalancedNearest(q)].component;
            var plain = default(KdNoWatch);
            return Finish(LevelSearch(q, ref plain, out var visits), visits);
        }
        var watch = new Watch(_slotNodes, match, null);
        var best = LevelSearch(q, ref watch, out var steps);
        return Finish(watch.MatchSlot >= 0 ? watch.MatchSlot : best, steps);
    }

    /// <summary>Runs the level-by-level search and returns the elements it visited, in visit order.</summary>
    public List<T> FindClose(Vector3 position, Predicate<T>? match = null)
    {
        var visited = new List<T>();
        if (_root == null) return visited;
        EnsureCopy();
        var q = _just2D ? new Vector3(position.X, 0f, position.Z) : position;
        var watch = new Watch(_slotNodes, match, visited);
        var best = LevelSearch(q, ref watch, out var steps);
        Finish(watch.MatchSlot >= 0 ? watch.MatchSlot : best, steps);
        return visited;
    }

    private T Finish(int slot, int visits)
    {
        var node = _slotNodes[slot];
        if (KeepSearchAverages)
        {
            AverageSearchLength = (AverageSearchLength * 99f + visits) * 0.01f;
            AverageSearchDeep = (AverageSearchDeep * 99f + node.level) * 0.01f;
        }
        return node.component;
    }

    /// <summary>
    /// The search queue worked first in, first out from the root: each node is measured, its near
    /// child queued, and its far child too while the split plane is nearer than the best distance so
    /// far (this node included); the queue thus holds one level after another. The first node at the
    /// least distance wins. Returns its slot and, in <paramref name="visits"/>, how many entries the
    /// queue held. Each level runs as one pass over the copy, reading from one half of the queue and
    /// writing the next level to the other, without a branch on the split side.
    /// </summary>
    private int LevelSearch<TWatch>(Vector3 q, ref TWatch watch, out int visits)
        where TWatch : struct, IKdWatch
    {
        ref var slots = ref MemoryMarshal.GetArrayDataReference(_slots);
        var current = _levelA;
        var next = _levelB;
        current[0] = 0;
        var width = 1;
        var level = 0;
        var best = float.MaxValue;
        var bestSlot = 0;
        var (qx, qy, qz) = (q.X, q.Y, q.Z);
        visits = 0;
        while (width > 0)
        {
            var axis = AxisOf(level);
            var qa = axis == 0 ? qx : axis == 1 ? qy : qz;
            ref var read = ref MemoryMarshal.GetArrayDataReference(current);
            ref var write = ref MemoryMarshal.GetArrayDataReference(next);
            var written = 0;
            for (var k = 0; k < width; k++)
            {
                var index = Unsafe.Add(ref read, k);
                ref var slot = ref Unsafe.Add(ref slots, index);
                var dx = qx - slot.X;
                var dy = qy - slot.Y;
                var dz = qz - slot.Z;
                var d = dx * dx + dy * dy + dz * dz;
                if (d < best)
                {
                    best = d;
                    bestSlot = index;
                }
                watch.Visit(index, d);
                var s = Unsafe.Add(ref slot.X, axis);
                // Left holds what lies below the split; a query on the split value looks right first.
                var side = qa < s ? 0 : 1;
                var near = Unsafe.Add(ref slot.Left, side);
                var far = Unsafe.Add(ref slot.Left, side ^ 1);
                Unsafe.Add(ref write, written) = near;
                written += (int)(~(uint)near >> 31);
                var plane = (s - qa) * (s - qa);
                Unsafe.Add(ref write, written) = far;
                written += (plane < best ? 1 : 0) & (int)(~(uint)far >> 31);
            }
            visits += width;
            width = written;
            (current, next) = (next, current);
            level++;
        }
        return bestSlot;
    }

    private struct Watch : IKdWatch
    {
        private readonly KdNode[] _nodes;
        private readonly Predicate<T>? _match;
        private readonly List<T>? _visited;
        private float _bestMatch;

        public Watch(KdNode[] nodes, Predicate<T>? match, List<T>? visited)
        {
            _nodes = nodes;
            _match = match;
            _visited = visited;
            _bestMatch = float.MaxValue;
            MatchSlot = -1;
        }

        public int MatchSlot { get; private set; }

        public void Visit(int slot, float distance)
        {
            if (_visited == null && _match == null) return;
            var element = _nodes[slot].component;
            _visited?.Add(element);
            if (_match != null && distance < _bestMatch && _match(element))
            {
                _bestMatch = distance;
                MatchSlot = slot;
            }
        }
    }
}

/// <summary>What a k-d tree search does at each visit besides finding the nearest.</summary>
/// <remarks>Outside the generic tree, so that the plain search's instance is compiled for its own type and the empty visit disappears.</remarks>
internal interface IKdWatch
{
    void Visit(int slot, float distance);
}

internal struct KdNoWatch : IKdWatch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Visit(int slot, float distance)
    {
    }
}
