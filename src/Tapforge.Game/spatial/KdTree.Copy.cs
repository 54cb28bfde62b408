using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Spatial;

public sealed partial class KdTree<T>
{
    private Slot[] _slots = [];
    private KdNode[] _slotNodes = [];
    private Transform[] _slotTransforms = [];
    private int[] _slotVersions = [];
    private bool[] _slotAway = [];

    // Slot of each transform in the copy; a transform held by several slots chains the others
    // through _sameTransform (-1 ends the chain).
    private readonly Dictionary<Transform, int> _slotOf = new();
    private int[] _sameTransform = [];
    private bool _layoutDirty = true;

    // Whose tracked-change count the copy follows; with elements from several worlds there is no one
    // count to follow and every search compares versions.
    private World? _world;
    private bool _mixedWorlds;
    private long _seenChanges;

    // Nodes whose element is no longer where it was filed, and whether an element was filed while
    // some were away: either leaves the tree's shape out of step with the positions, which only the
    // level-by-level search may then answer for (rebuilding clears both).
    private int _away;
    private bool _filedOutOfStep;

    /// <summary>One node of the search copy: its element's position (y 0 in 2D) and its children's slots, -1 for none.</summary>
    private struct Slot
    {
        public float X;
        public float Y;
        public float Z;
        public int Left;
        public int Right;
    }

    /// <summary>The tree's shape matches its elements' current positions, as filed (as of the last search).</summary>
    internal bool InStep => !_filedOutOfStep && _away == 0 && !_mixedWorlds;

    /// <summary>Starts following an element's transform; the first element names the world whose count the copy follows.</summary>
    private void Track(KdNode node)
    {
        node.transform.BeginTracking();
        var world = node.transform.SceneObject.World;
        if (_world == null)
        {
            _world = world;
            _seenChanges = world.TrackedChanges;
        }
        else if (world != _world)
        {
            _mixedWorlds = true;
        }
    }

    /// <summary>Called before a node is filed: the copy is laid out again, and filing among moved elements puts the shape out of step.</summary>
    private void NoteFiling()
    {
        _layoutDirty = true;
        _balancedDirty = true;
        if (_away > 0 || _mixedWorlds || (_world != null && _world.TrackedChanges != _seenChanges)) _filedOutOfStep = true;
    }

    /// <summary>Empties the tree's structure; the nodes stay tracked (rebuilds file them again).</summary>
    private void ClearTree()
    {
        _root = null;
        _last = null;
        _count = 0;
        _layoutDirty = true;
        _balancedDirty = true;
        _away = 0;
        _filedOutOfStep = false;
        if (_world != null) _seenChanges = _world.TrackedChanges;
    }

    /// <summary>Makes the search copy match the tree and the elements' current positions.</summary>
    private void EnsureCopy()
    {
        if (_layoutDirty) LayOut();
        else if (_mixedWorlds || _world!.TrackedChanges != _seenChanges) Refresh();
    }

    /// <summary>Lays the tree out level by level (each level in the order of its parents, left before right) and reads every position.</summary>
    private void LayOut()
    {
        if (_slots.Length < _count)
        {
            _slots = new Slot[_count];
            _slotNodes = new KdNode[_count];
            _slotTransforms = new Transform[_count];
            _slotVersions = new int[_count];
            _slotAway = new bool[_count];
            _sameTransform = new int[_count];
            _levelA = new int[_count + 2];
            _levelB = new int[_count + 2];
        }
        if (_open == null || _open.Length < _count) _open = new KdNode?[_count];
        var queue = _open;
        var write = 0;
        if (_root != null) queue[write++] = _root;
        for (var read = 0; read < write; read++)
        {
            var node = queue[read]!;
            node.slot = read;
            if (node.left != null) queue[write++] = node.left;
            if (node.right != null) queue[write++] = node.right;
        }
        _away = 0;
        _slotOf.Clear();
        for (var k = 0; k < write; k++)
        {
            var node = queue[k]!;
            queue[k] = null;
            _slotNodes[k] = node;
            _slotTransforms[k] = node.transform;
            _slotVersions[k] = node.transform.Version;
            var p = node.Position;
            ref var slot = ref _slots[k];
            Place(ref slot, p);
            slot.Left = node.left?.slot ?? -1;
            slot.Right = node.right?.slot ?? -1;
            var away = p != node.filedAt;
            _slotAway[k] = away;
            if (away) _away++;
            _sameTransform[k] = _slotOf.TryGetValue(node.transform, out var other) ? other : -1;
            _slotOf[node.transform] = k;
        }
        // Slots past the tree's size would keep removed elements alive.
        Array.Clear(_slotNodes, write, _slotNodes.Length - write);
        Array.Clear(_slotTransforms, write, _slotTransforms.Length - write);
        if (_world != null) _seenChanges = _world.TrackedChanges;
        _layoutDirty = false;
        _balancedDirty = true;
    }

    /// <summary>
    /// Reads again the positions whose transform changed since they were copied: those the world's
    /// log names, or, when the log no longer reaches back far enough, every one whose version moved.
    /// </summary>
    private void Refresh()
    {
        var world = _world!;
        var now = world.TrackedChanges;
        var logged = !_mixedWorlds;
        for (var seen = _seenChanges; logged && seen < now; seen++)
        {
            if (!world.TryGetTrackedChange(seen, out var transform))
            {
                logged = false;
                break;
            }
            if (!_slotOf.TryGetValue(transform, out var slot)) continue;
            for (; slot >= 0; slot = _sameTransform[slot]) Reread(slot);
        }
        if (!logged)
        {
            for (var k = 0; k < _count; k++) Reread(k);
        }
        _seenChanges = now;
    }

    private void Reread(int k)
    {
        var transform = _slotTransforms[k];
        var version = transform.Version;
        if (version == _slotVersions[k]) return;
        _slotVersions[k] = version;
        var p = transform.Position;
        ref var slot = ref _slots[k];
        var before = new Vector3(slot.X, slot.Y, slot.Z);
        Place(ref slot, p);
        if (before != new Vector3(slot.X, slot.Y, slot.Z)) _balancedDirty = true;
        var away = p != _slotNodes[k].filedAt;
        if (away == _slotAway[k]) return;
        _slotAway[k] = away;
        _away += away ? 1 : -1;
    }

    /// <summary>In 2D the copy's height is 0 (and so is the query's), so one distance formula serves both modes exactly.</summary>
    private void Place(ref Slot slot, Vector3 p)
    {
        slot.X = p.X;
        slot.Y = _just2D ? 0f : p.Y;
        slot.Z = p.Z;
    }
}
