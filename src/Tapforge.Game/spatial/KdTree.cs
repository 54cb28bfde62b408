using System.Numerics;
using System.Runtime.CompilerServices;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Spatial;

/// <summary>
/// A k-d tree over components, keyed by the world position of their objects, that answers
/// "which element is closest to this point". It is also an ordered collection: every node sits both
/// in the tree and in a chain in insertion order, and enumeration, indexing and rebuilds follow the
/// chain. Positions are read live from the elements whenever the tree needs one (to file a new
/// element, to split, to measure a distance), so a search measures every element it visits at
/// its current place; the shape of the tree is that of the positions when the elements were
/// inserted, and after elements move <see cref="UpdatePositions()"/> rebuilds it so that searches
/// prune well again. With <c>just2D</c> it splits and measures on x and z only.
/// </summary>
public sealed partial class KdTree<T> where T : Component
{
    private KdNode? _root;
    private KdNode? _last;
    private int _count;
    private readonly bool _just2D;
    private float _LastUpdate = -1f;
    private KdNode?[]? _open;
    private float[]? _bounds;
    private FlatNode[]? _flat;
    private int[]? _flatStack;
    private bool _flatDirty = true;

    // Reused by removals so that taking elements out does not allocate every time.
    private readonly List<KdNode> _scratch = new();

    public KdTree(bool just2D = false)
    {
        _just2D = just2D;
    }

    public KdTree(IEnumerable<T> collection)
        : this(false)
    {
        AddAll(collection);
    }

    /// <summary>Running average of the nodes visited per search (each search weighs 1/100).</summary>
    public float AverageSearchLength { get; private set; }

    /// <summary>Running average of the depth of the node a search returned.</summary>
    public float AverageSearchDeep { get; private set; }

    public bool Just2D => _just2D;

    /// <summary>One element of the tree: its place in the tree and in the insertion-order chain.</summary>
    public sealed class KdNode
    {
        public T component;
        public int level;
        public KdNode? left;
        public KdNode? right;
        public KdNode? parent;
        public KdNode? next;

        /// <summary>The element's transform, kept so a visit reads the position without going through the element's object.</summary>
        internal readonly Transform transform;

        public KdNode(T component)
        {
            this.component = component;
            transform = component.Transform;
        }

        /// <summary>The element's current world position.</summary>
        internal Vector3 Position => transform.Position;
    }

    public void Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Insert(new KdNode(item));
    }

    public void AddAll(List<T> items)
    {
        for (var i = 0; i < items.Count; i++) Add(items[i]);
    }

    public void AddAll(IEnumerable<T> items)
    {
        foreach (var item in items) Add(item);
    }

    /// <summary>Rebuilds the tree from the chain with the elements' current positions.</summary>
    public void UpdatePositions()
    {
        var node = _root;
        Clear();
        while (node != null)
        {
            // Inserting leaves a node's own link alone, so the chain comes out as it went in.
            var next = node.next;
            Insert(node);
            node = next;
        }
    }

    /// <summary>
    /// Rebuilds at most <paramref name="rate"/> times per second of level time; meant to be called
    /// every frame. The first call rebuilds for any rate of one per second or more.
    /// </summary>
    public void UpdatePositions(float rate)
    {
        var now = GameTime.SinceSceneLoad;
        if (now - _LastUpdate >= 1f / rate)
        {
            UpdatePositions();
            _LastUpdate = now;
        }
    }

    /// <summary>Adds a node at the end of the chain and below its parent in the tree.</summary>
    private void Insert(KdNode node)
    {
        _flatDirty = true;
        _count++;
        node.level = 0;
        node.left = null;
        node.right = null;
        node.parent = null;
        var position = node.Position;
        var parent = FindParent(position, null);
        if (_last != null) _last.next = node;
        _last = node;
        if (parent != null) AttachTo(parent, node, position);
        else _root = node;
    }

    /// <summary>Puts a node back into the tree below <paramref name="start"/>, leaving the chain and count alone.</summary>
    private void Reinsert(KdNode node, KdNode start)
    {
        _flatDirty = true;
        node.level = 0;
        node.left = null;
        node.right = null;
        node.parent = null;
        var position = node.Position;
        AttachTo(FindParent(position, start)!, node, position);
    }

    private void AttachTo(KdNode parent, KdNode node, Vector3 position)
    {
        node.parent = parent;
        node.level = parent.level + 1;
        if (Axis(parent.Position, parent.level) > Axis(position, parent.level)) parent.left = node;
        else parent.right = node;
    }

    /// <summary>The node a new element at <paramref name="position"/> would hang from, searching down from <paramref name="start"/> (the root by default).</summary>
    private KdNode? FindParent(Vector3 position, KdNode? start)
    {
        var node = start ?? _root;
        if (node == null) return null;
        while (true)
        {
            var child = Axis(position, node.level) < Axis(node.Position, node.level) ? node.left : node.right;
            if (child == null) return node;
            node = child;
        }
    }

    /// <summary>Coordinate a node at <paramref name="level"/> splits on: x, y, z in turn, or x, z in 2D.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Axis(Vector3 p, int level)
    {
        if (_just2D) return (level & 1) == 0 ? p.X : p.Z;
        return (level % 3) switch
        {
            0 => p.X,
            1 => p.Y,
            _ => p.Z,
        };
    }

    /// <summary>Squared distance, over x and z only in 2D.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Distance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        if (_just2D) return dx * dx + dz * dz;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy + dz * dz;
    }
}
