using System.Numerics;
using System.Runtime.CompilerServices;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Spatial;

/// <summary>
/// A k-d tree over components, keyed by the world position of their objects, that answers
/// "which element is closest to this point". It is also an ordered collection: every node sits both
/// in the tree and in a chain in insertion order, and enumeration, indexing and rebuilds follow the
/// chain. Positions are live: a search measures every element it visits at its current place. The
/// shape of the tree is that of the positions when the elements were inserted, and after elements
/// move <see cref="UpdatePositions()"/> rebuilds it so that searches prune well again. With
/// <c>just2D</c> it splits and measures on x and z only.
/// <para>
/// Searches read positions from the tree's own copy of them, laid out level by level, not through
/// each element's transform. The copy stays live through the world's tracked changes (every
/// element's transform is tracked while it is in the tree): while their count stands still no
/// element moved and the copy is exact; when it moved, the next search reads again the transforms
/// the world's log names, or, when more changed than the log holds, every one whose version moved.
/// Searches while nothing moves run at array speed.
/// </para>
/// </summary>
public sealed partial class KdTree<T> where T : Component
{
    private KdNode? _root;
    private KdNode? _last;
    private int _count;
    private readonly bool _just2D;
    private float _LastUpdate = -1f;
    private KdNode?[]? _open;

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

    /// <summary>
    /// Whether searches keep <see cref="AverageSearchLength"/> and <see cref="AverageSearchDeep"/>
    /// (the default). Those count the level-by-level search, so keeping them means running it; with
    /// false, <see cref="FindClosest"/> without a predicate answers from a balanced copy of the
    /// positions instead, an order of magnitude faster on large trees, and gives the same element.
    /// The averages then stay where they are.
    /// </summary>
    public bool KeepSearchAverages { get; set; } = true;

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

        /// <summary>The element's transform, kept so a read does not go through the element's object.</summary>
        internal readonly Transform transform;

        /// <summary>Where the element was when it was last filed into the tree.</summary>
        internal Vector3 filedAt;

        /// <summary>Index of the node in the search copy.</summary>
        internal int slot;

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
        var node = new KdNode(item);
        Track(node);
        Insert(node);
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
        ClearTree();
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
        NoteFiling();
        _count++;
        node.level = 0;
        node.left = null;
        node.right = null;
        node.parent = null;
        var position = node.Position;
        node.filedAt = position;
        var parent = FindParent(position, null);
        if (_last != null) _last.next = node;
        _last = node;
        if (parent != null) AttachTo(parent, node, position);
        else _root = node;
    }

    /// <summary>Puts a node back into the tree below <paramref name="start"/>, leaving the chain and count alone.</summary>
    private void Reinsert(KdNode node, KdNode start)
    {
        NoteFiling();
        node.level = 0;
        node.left = null;
        node.right = null;
        node.parent = null;
        var position = node.Position;
        node.filedAt = position;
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
    private float Axis(Vector3 p, int level) => Coordinate(p, AxisOf(level));

    /// <summary>0, 1, 2 for x, y, z: the axis a node at <paramref name="level"/> splits on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int AxisOf(int level) => _just2D ? ((level & 1) == 0 ? 0 : 2) : level % 3;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coordinate(Vector3 p, int axis) => axis switch
    {
        0 => p.X,
        1 => p.Y,
        _ => p.Z,
    };
}
