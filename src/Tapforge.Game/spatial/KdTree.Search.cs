using System.Numerics;

namespace Tapforge.Game.Spatial;

public sealed partial class KdTree<T>
{
    /// <summary>
    /// The element nearest to <paramref name="position"/>; with <paramref name="match"/>, the nearest
    /// accepted one among the nodes the search visits (the nearest overall when it visits none that
    /// is accepted). Null for an empty tree. Allocates nothing once the search queue is big enough.
    /// </summary>
    public T? FindClosest(Vector3 position, Predicate<T>? match = null) => Search(position, match, null);

    /// <summary>Runs the same search as <see cref="FindClosest"/> and returns the elements it visited, in visit order.</summary>
    public List<T> FindClose(Vector3 position, Predicate<T>? match = null)
    {
        var visited = new List<T>();
        Search(position, match, visited);
        return visited;
    }

    private T? Search(Vector3 position, Predicate<T>? match, List<T>? visited)
    {
        if (_root == null) return null;
        if (_open == null || _open.Length < _count) _open = new KdNode?[_count];
        var open = _open;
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
                var p = PositionOf(node.component);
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
