using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Tapforge.Game.Spatial;

public sealed partial class KdTree<T>
{
    /// <summary>Most points a leaf of the balanced copy holds.</summary>
    private const int LeafSize = 16;

    private Point[] _points = [];
    private float[] _splits = [];
    private byte[] _splitAxes = [];
    private int[] _leafStarts = [];
    private int[] _stackNodes = [];
    private float[] _stackBounds = [];
    private int _inner;
    private bool _balancedDirty = true;

    /// <summary>A position of the search copy in the balanced copy's order, with its slot.</summary>
    private struct Point
    {
        public float X;
        public float Y;
        public float Z;
        public int Slot;
    }

    /// <summary>
    /// The slot of the element the level-by-level search would return, found in a balanced copy of
    /// the positions: a complete binary tree of median splits on the widest axis (node k's children
    /// at 2k + 1 and 2k + 2) over leaves of at most <see cref="LeafSize"/> points. Depth first, near
    /// side first, a far side skipped once its split plane is farther than the best distance (an
    /// equal one is still searched, for ties). Only valid while the tree is in step with the
    /// positions: then the level-by-level search returns the nearest element, and among equally near
    /// ones the first it reaches, which <see cref="ReachedFirst"/> decides. Built again after the
    /// positions or the tree changed.
    /// </summary>
    private int BalancedNearest(Vector3 q)
    {
        if (_balancedDirty) BuildBalanced();
        var best = NearestInBalanced(q, out var bestSlot, out var tied);
        // Nothing nearer than the largest float: the level-by-level search keeps its start, the root.
        if (best >= float.MaxValue) return 0;
        return tied ? FirstReachedAt(q, best) : bestSlot;
    }

    /// <summary>The least distance and the first slot found at it; <paramref name="tied"/> when some point matched the best so far, so another slot may be the one to return.</summary>
    private float NearestInBalanced(Vector3 q, out int bestSlot, out bool tied)
    {
        ref var points = ref MemoryMarshal.GetArrayDataReference(_points);
        ref var splits = ref MemoryMarshal.GetArrayDataReference(_splits);
        ref var axes = ref MemoryMarshal.GetArrayDataReference(_splitAxes);
        ref var starts = ref MemoryMarshal.GetArrayDataReference(_leafStarts);
        ref var stackNodes = ref MemoryMarshal.GetArrayDataReference(_stackNodes);
        ref var stackBounds = ref MemoryMarshal.GetArrayDataReference(_stackBounds);
        var query = q.AsVector128();
        var (qx, qy, qz) = (q.X, q.Y, q.Z);
        var inner = _inner;
        var best = float.MaxValue;
        var found = 0;
        var tie = false;
        var top = 0;
        var node = 0;
        while (true)
        {
            while (node < inner)
            {
                var diff = query.GetElement(Unsafe.Add(ref axes, node)) - Unsafe.Add(ref splits, node);
                // Left holds the smaller coordinates; on the split itself either side is as near.
                var near = 2 * node + 2 - (int)((uint)BitConverter.SingleToInt32Bits(diff) >> 31);
                Unsafe.Add(ref stackNodes, top) = 4 * node + 3 - near;
                Unsafe.Add(ref stackBounds, top++) = diff * diff;
                node = near;
            }
            var leaf = node - inner;
            var end = Unsafe.Add(ref starts, leaf + 1);
            for (var k = Unsafe.Add(ref starts, leaf); k < end; k++)
            {
                ref var p = ref Unsafe.Add(ref points, k);
                var dx = qx - p.X;
                var dy = qy - p.Y;
                var dz = qz - p.Z;
                var d = dx * dx + dy * dy + dz * dz;
                if (d <= best)
                {
                    tie |= d == best;
                    best = d;
                    found = p.Slot;
                }
            }
            do
            {
                if (top == 0)
                {
                    bestSlot = found;
                    tied = tie;
                    return best;
                }
                top--;
            }
            while (Unsafe.Add(ref stackBounds, top) > best);
            node = Unsafe.Add(ref stackNodes, top);
        }
    }

    /// <summary>Among the points at distance <paramref name="least"/> (there are several), the one the level-by-level search reaches first.</summary>
    private int FirstReachedAt(Vector3 q, float least)
    {
        var first = -1;
        var top = 0;
        _stackNodes[top] = 0;
        _stackBounds[top++] = 0f;
        while (top > 0)
        {
            top--;
            if (_stackBounds[top] > least) continue;
            var node = _stackNodes[top];
            if (node < _inner)
            {
                var diff = q.AsVector128().GetElement(_splitAxes[node]) - _splits[node];
                _stackNodes[top] = 2 * node + 1;
                _stackBounds[top++] = diff < 0f ? 0f : diff * diff;
                _stackNodes[top] = 2 * node + 2;
                _stackBounds[top++] = diff < 0f ? diff * diff : 0f;
                continue;
            }
            for (var k = _leafStarts[node - _inner]; k < _leafStarts[node - _inner + 1]; k++)
            {
                ref var p = ref _points[k];
                var dx = q.X - p.X;
                var dy = q.Y - p.Y;
                var dz = q.Z - p.Z;
                if (dx * dx + dy * dy + dz * dz != least) continue;
                if (first < 0 || ReachedFirst(p.Slot, first, q)) first = p.Slot;
            }
        }
        return first < 0 ? 0 : first;
    }

    /// <summary>
    /// Whether the level-by-level search reaches slot <paramref name="a"/> before <paramref name="b"/>:
    /// a shallower node first; on one level, the one under the near child of the deepest node above
    /// both, since the queue keeps a level in the order of its parents and a near child before a far one.
    /// </summary>
    private bool ReachedFirst(int a, int b, Vector3 q)
    {
        var na = _slotNodes[a];
        var nb = _slotNodes[b];
        if (na.level != nb.level) return na.level < nb.level;
        while (na.parent != nb.parent)
        {
            na = na.parent!;
            nb = nb.parent!;
        }
        var fork = na.parent!;
        var axis = AxisOf(fork.level);
        ref var at = ref _slots[fork.slot];
        var nearIsLeft = Unsafe.Add(ref q.X, axis) < Unsafe.Add(ref at.X, axis);
        return nearIsLeft == (fork.left == na);
    }

    private void BuildBalanced()
    {
        var n = _count;
        var leaves = 1;
        var levels = 0;
        while (n > leaves * LeafSize)
        {
            leaves *= 2;
            levels++;
        }
        if (_points.Length < n) _points = new Point[n];
        if (_splits.Length < leaves - 1)
        {
            _splits = new float[leaves - 1];
            _splitAxes = new byte[leaves - 1];
        }
        if (_leafStarts.Length < leaves + 1) _leafStarts = new int[leaves + 1];
        // The tie search keeps both children of a node pending: twice the levels, and one.
        if (_stackNodes.Length < 2 * levels + 2)
        {
            _stackNodes = new int[2 * levels + 2];
            _stackBounds = new float[2 * levels + 2];
        }
        for (var k = 0; k < n; k++)
        {
            ref var slot = ref _slots[k];
            _points[k] = new Point { X = slot.X, Y = slot.Y, Z = slot.Z, Slot = k };
        }
        _inner = leaves - 1;
        // Depth first with an explicit stack of (node, first, end): at most one pending right half per level.
        Span<int> pending = stackalloc int[3 * (levels + 1)];
        var top = 0;
        pending[top++] = 0;
        pending[top++] = 0;
        pending[top++] = n;
        var points = _points.AsSpan(0, n);
        while (top > 0)
        {
            var end = pending[--top];
            var first = pending[--top];
            var node = pending[--top];
            if (node >= _inner)
            {
                _leafStarts[node - _inner] = first;
                continue;
            }
            var range = points[first..end];
            var axis = WidestAxis(range);
            var mid = range.Length / 2;
            if (range.Length > 0)
            {
                Select(range, mid, axis);
                _splits[node] = Coordinate(range[mid], axis);
            }
            else
            {
                _splits[node] = 0f;
            }
            _splitAxes[node] = (byte)axis;
            pending[top++] = 2 * node + 2;
            pending[top++] = first + mid;
            pending[top++] = end;
            pending[top++] = 2 * node + 1;
            pending[top++] = first;
            pending[top++] = first + mid;
        }
        _leafStarts[leaves] = n;
        _balancedDirty = false;
    }

    private static float Coordinate(in Point p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    private static int WidestAxis(Span<Point> range)
    {
        if (range.Length == 0) return 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (ref var p in range)
        {
            var v = new Vector3(p.X, p.Y, p.Z);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var extent = max - min;
        if (extent.X >= extent.Y && extent.X >= extent.Z) return 0;
        return extent.Y >= extent.Z ? 1 : 2;
    }

    /// <summary>
    /// Reorders <paramref name="range"/> so that element <paramref name="k"/> is the one a sort on
    /// <paramref name="axis"/> would put there, none before it larger and none after it smaller
    /// (quickselect, median-of-three pivots; a sort finishes a range that will not shrink).
    /// </summary>
    private static void Select(Span<Point> range, int k, int axis)
    {
        var lo = 0;
        var hi = range.Length - 1;
        var rounds = 0;
        while (hi > lo)
        {
            if (++rounds > 64)
            {
                range[lo..(hi + 1)].Sort(new ByAxis(axis));
                return;
            }
            var mid = lo + (hi - lo) / 2;
            var a = Coordinate(range[lo], axis);
            var b = Coordinate(range[mid], axis);
            var c = Coordinate(range[hi], axis);
            var pivot = a < b ? (b < c ? b : (a < c ? c : a)) : (a < c ? a : (b < c ? c : b));
            var i = lo;
            var j = hi;
            while (i <= j)
            {
                while (Coordinate(range[i], axis) < pivot) i++;
                while (Coordinate(range[j], axis) > pivot) j--;
                if (i <= j)
                {
                    (range[i], range[j]) = (range[j], range[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    private readonly struct ByAxis(int axis) : IComparer<Point>
    {
        public int Compare(Point x, Point y) => Coordinate(x, axis).CompareTo(Coordinate(y, axis));
    }
}
