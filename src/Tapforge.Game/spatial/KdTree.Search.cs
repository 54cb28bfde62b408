using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Spatial;

public sealed partial class KdTree<T>
{
    /// <summary>
    /// The element nearest to <paramref name="position"/>; with <paramref name="match"/>, the nearest
    /// accepted one among the nodes a level-by-level search visits (the nearest overall when it
    /// visits none that is accepted). Null for an empty tree. Allocates nothing once the search
    /// queue is big enough.
    /// </summary>
    public T? FindClosest(Vector3 position, Predicate<T>? match = null) =>
        match == null ? SearchNearest(position) : Search(position, match, null);

    /// <summary>Runs the level-by-level search and returns the elements it visited, in visit order.</summary>
    public List<T> FindClose(Vector3 position, Predicate<T>? match = null)
    {
        var visited = new List<T>();
        Search(position, match, visited);
        return visited;
    }

    /// <summary>
    /// Exact nearest element, depth first: walk down the near side, leaving each far side on a
    /// stack with its distance to the split plane, and skip a far side once the best distance found
    /// is no larger. Among equally near elements the first one reached wins. It runs over a compact
    /// copy of the tree's shape (child indices, split axis and the element's transform in one
    /// array, a left child right after its parent), refreshed on the first search after the tree
    /// changed; positions are read live at each visit.
    /// </summary>
    private T? SearchNearest(Vector3 position)
    {
        if (_root == null) return null;
        Flatten();
        var flat = _flat!;
        var stack = _flatStack!;
        var bounds = _bounds!;
        var top = 0;
        stack[top] = 0;
        bounds[top++] = 0f;
        var visits = 0;
        var best = float.MaxValue;
        var bestIndex = 0;
        while (top > 0)
        {
            top--;
            var index = stack[top];
            if (bounds[top] >= best) continue;
            while (index >= 0)
            {
                visits++;
                ref readonly var node = ref flat[index];
                var at = node.transform.Position;
                var d = Distance(position, at);
                if (d < best)
                {
                    best = d;
                    bestIndex = index;
                }
                var diff = Coordinate(at, node.axis) - Coordinate(position, node.axis);
                int near;
                int far;
                if (diff > 0f)
                {
                    near = node.left;
                    far = node.right;
                }
                else
                {
                    near = node.right;
                    far = node.left;
                }
                var plane = diff * diff;
                if (far >= 0 && plane < best && top < stack.Length)
                {
                    stack[top] = far;
                    bounds[top++] = plane;
                }
                index = near;
            }
        }
        var result = flat[bestIndex].node;
        AverageSearchLength = (AverageSearchLength * 99f + visits) * 0.01f;
        AverageSearchDeep = (AverageSearchDeep * 99f + result.level) * 0.01f;
        return result.component;
    }

    /// <summary>Search-side copy of one node.</summary>
    private struct FlatNode
    {
        public Transform transform;
        public KdNode node;
        public int left;
        public int right;
        public int axis;
    }

    private static float Coordinate(Vector3 p, int axis) => axis switch
    {
        0 => p.X,
        1 => p.Y,
        _ => p.Z,
    };

    /// <summary>Lays the tree out in pre-order (node, left subtree, right subtree) when it changed since the last time.</summary>
    private void Flatten()
    {
        if (!_flatDirty) return;
        if (_flat == null || _flat.Length < _count)
        {
            _flat = new FlatNode[_count];
            _flatStack = new int[_count];
            _bounds = new float[_count];
        }
        EnsureQueue();
        var pending = _open!;
        var patch = _flatStack!;
        var flat = _flat;
        var top = 0;
        var next = 0;
        pending[top] = _root;
        patch[top++] = -1;
        while (top > 0 && next < flat.Length)
        {
            top--;
            var node = pending[top]!;
            var slot = patch[top];
            pending[top] = null;
            var index = next++;
            var axis = _just2D ? ((node.level & 1) == 0 ? 0 : 2) : node.level % 3;
            flat[index] = new FlatNode { transform = node.transform, node = node, left = -1, right = -1, axis = axis };
            if (slot >= 0)
            {
                if ((slot & 1) == 0) flat[slot >> 1].left = index;
                else flat[slot >> 1].right = index;
            }
            // Right goes on the stack first so the left child is laid out right after its parent.
            if (node.right != null && top < pending.Length)
            {
                pending[top] = node.right;
                patch[top++] = index * 2 + 1;
            }
            if (node.left != null && top < pending.Length)
            {
                pending[top] = node.left;
                patch[top++] = index * 2;
            }
        }
        // Slots past the tree's size would keep removed elements alive.
        Array.Clear(flat, next, flat.Length - next);
        _flatDirty = false;
    }

    private void EnsureQueue()
    {
        if (_open != null && _open.Length >= _count) return;
        _open = new KdNode?[_count];
    }

    private T? Search(Vector3 position, Predicate<T>? match, List<T>? visited)
    {
        if (_root == null) return null;
        EnsureQueue();
        var open = _open!;
        open[0] = _root;
        var i = 0;
        var j = 1;
        var best = float.MaxValue;
        KdNode? bestNode = null;
        var bestMatch = float.MaxValue;
        KdNode? matchNode = null;
        try
        {
            // First in, first out: the tree is walked level by level. Everything past j is empty,
            // so "the queue holds a node at i" is i < j.
            while (i < open.Length && i < j)
            {
                var node = open[i]!;
                visited?.Add(node.component);
                var p = node.Position;
                var d = Distance(position, p);
                if (d < best)
                {
                    best = d;
                    bestNode = node;
                }
                if (match != null && d < bestMatch && match(node.component))
                {
                    bestMatch = d;
                    matchNode = node;
                }
                var s = Axis(p, node.level);
                var q = Axis(position, node.level);
                KdNode? near;
                KdNode? far;
                if (q < s)
                {
                    near = node.left;
                    far = node.right;
                }
                else
                {
                    near = node.right;
                    far = node.left;
                }
                if (near != null && j < open.Length) open[j++] = near;
                // Prune with the best over all nodes (this one included): nothing across the split can be nearer.
                if ((s - q) * (s - q) < best && far != null && j < open.Length) open[j++] = far;
                i++;
            }
        }
        finally
        {
            // Keep the array for the next search but not references to elements.
            Array.Clear(open, 0, j);
        }
        var result = matchNode ?? bestNode!;
        AverageSearchLength = (AverageSearchLength * 99f + i) * 0.01f;
        AverageSearchDeep = (AverageSearchDeep * 99f + result.level) * 0.01f;
        return result.component;
    }
}
