using System.Collections;
using Tapforge.Engine.Core;

namespace Tapforge.Game.Spatial;

/// <summary>
/// The collection face of the tree: typed and untyped list interfaces over the insertion-order
/// chain. What a spatial index cannot honour (inserting at or looking up an index) is not implemented.
/// </summary>
public sealed partial class KdTree<T> : IList<T>, IList
{
    public int Count => _count;

    public bool IsReadOnly => false;

    /// <summary>
    /// The element <paramref name="key"/> steps along the chain; a negative key gives the first.
    /// Setting an element does nothing: a position decides where an element lives, not an index.
    /// </summary>
    public T this[int key]
    {
        get
        {
            if (key >= _count || _root == null) throw new ArgumentOutOfRangeException(nameof(key));
            var node = _root;
            for (var k = 0; k < key; k++) node = node.next!;
            return node.component;
        }
        set { }
    }

    object? IList.this[int index]
    {
        get => this[index];
        set { }
    }

    /// <summary>First element in chain order that <paramref name="match"/> accepts, or null.</summary>
    public T? Find(Predicate<T> match)
    {
        for (var node = _root; node != null; node = node.next)
        {
            if (match(node.component)) return node.component;
        }
        return null;
    }

    /// <summary>A new tree (same 2D mode) with the accepted elements, in chain order.</summary>
    public KdTree<T> FindAll(Predicate<T> match)
    {
        var found = new KdTree<T>(_just2D);
        for (var node = _root; node != null; node = node.next)
        {
            if (match(node.component)) found.Add(node.component);
        }
        return found;
    }

    public int CountAll(Predicate<T> match)
    {
        var n = 0;
        for (var node = _root; node != null; node = node.next)
        {
            if (match(node.component)) n++;
        }
        return n;
    }

    public bool Contains(T item)
    {
        for (var node = _root; node != null; node = node.next)
        {
            if (ReferenceEquals(node.component, item)) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes out the first node holding <paramref name="item"/>. Its subtree is hung again below its
    /// parent; removing the root rebuilds the whole tree from the chain.
    /// </summary>
    public bool Remove(T item)
    {
        if (_root == null) return false;
        KdNode removed;
        if (ReferenceEquals(_root.component, item))
        {
            removed = _root;
            _root = _root.next;
        }
        else
        {
            var before = _root;
            while (before.next != null && !ReferenceEquals(before.next.component, item)) before = before.next;
            if (before.next == null)
            {
                Log.Info("Given node is notpresent in Linked List");
                return false;
            }
            removed = before.next;
            before.next = removed.next;
            // Compare nodes, not elements: with an element added twice, the last node may hold the
            // same element as the one removed and must stay last.
            if (_last == removed) _last = before;
        }
        _count--;
        removed.transform.EndTracking();
        _layoutDirty = true;
        _balancedDirty = true;
        var parent = removed.parent;
        if (parent != null)
        {
            if (parent.left == removed) parent.left = null;
            else parent.right = null;
            _scratch.Clear();
            PostOrder(removed.left, _scratch);
            PostOrder(removed.right, _scratch);
            for (var k = 0; k < _scratch.Count; k++) Reinsert(_scratch[k], parent);
            _scratch.Clear();
        }
        else
        {
            UpdatePositions();
        }
        return true;
    }

    /// <summary>Removes the i-th element in chain order and rebuilds.</summary>
    public void RemoveAt(int i)
    {
        if (i < 0 || i >= _count) throw new ArgumentOutOfRangeException(nameof(i));
        CollectChain(_scratch);
        _scratch[i].transform.EndTracking();
        _scratch.RemoveAt(i);
        RebuildFrom(_scratch);
    }

    /// <summary>Removes every element <paramref name="match"/> accepts and rebuilds; returns how many went.</summary>
    public int RemoveAll(Predicate<T> match)
    {
        CollectChain(_scratch);
        var removed = _scratch.RemoveAll(node =>
        {
            if (!match(node.component)) return false;
            node.transform.EndTracking();
            return true;
        });
        RebuildFrom(_scratch);
        return removed;
    }

    /// <summary>Forgets every element (the nodes are left as they are) and stops following their transforms.</summary>
    public void Clear()
    {
        for (var node = _root; node != null; node = node.next) node.transform.EndTracking();
        ClearTree();
        _world = null;
        _mixedWorlds = false;
    }

    public List<T> ToList()
    {
        var list = new List<T>(_count);
        for (var node = _root; node != null; node = node.next) list.Add(node.component);
        return list;
    }

    /// <summary>One snapshot per node in chain order (parents left empty).</summary>
    public List<_KdNode> GetNodes()
    {
        var list = new List<_KdNode>(_count);
        for (var node = _root; node != null; node = node.next) list.Add(Snapshot(node, false));
        return list;
    }

    /// <summary>One snapshot per node in pre-order from the root (node, left subtree, right subtree), parents filled.</summary>
    public List<_KdNode> GetTreeNodes()
    {
        var list = new List<_KdNode>(_count);
        if (_root == null) return list;
        var stack = new Stack<KdNode>();
        stack.Push(_root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            list.Add(Snapshot(node, true));
            if (node.right != null) stack.Push(node.right);
            if (node.left != null) stack.Push(node.left);
        }
        return list;
    }

    public void CopyTo(T[]? array, int arrayIndex)
    {
        if (_count == 0) return;
        if (array == null) throw new ArgumentNullException("array is null");
        if (arrayIndex < 0 || arrayIndex >= array.Length || arrayIndex + _count - 1 >= array.Length)
        {
            throw new IndexOutOfRangeException("Invalid index: " + arrayIndex);
        }
        var k = arrayIndex;
        for (var node = _root; node != null; node = node.next) array[k++] = node.component;
    }

    /// <summary>The elements in chain order, in a new array.</summary>
    public T[] Copy()
    {
        var array = new T[_count];
        CopyTo(array, 0);
        return array;
    }

    public int IndexOf(T item) => throw new NotImplementedException();

    public void Insert(int index, T item) => throw new NotImplementedException();

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    int IList.Add(object? value)
    {
        var before = _count;
        Add((T)value!);
        return _count > before ? _count - 1 : -1;
    }

    bool IList.Contains(object? value) => Contains((T)value!);

    void IList.Remove(object? value) => Remove((T)value!);

    int IList.IndexOf(object? value) => throw new NotImplementedException();

    void IList.Insert(int index, object? value) => throw new NotImplementedException();

    void ICollection.CopyTo(Array array, int index) => throw new NotImplementedException();

    bool IList.IsFixedSize => throw new NotImplementedException();

    bool ICollection.IsSynchronized => throw new NotImplementedException();

    object ICollection.SyncRoot => throw new NotImplementedException();

    private void CollectChain(List<KdNode> into)
    {
        into.Clear();
        for (var node = _root; node != null; node = node.next) into.Add(node);
    }

    /// <summary>Clears the tree and inserts <paramref name="nodes"/> again as a fresh chain, in list order.</summary>
    private void RebuildFrom(List<KdNode> nodes)
    {
        ClearTree();
        for (var k = 0; k < nodes.Count; k++) nodes[k].next = null;
        for (var k = 0; k < nodes.Count; k++) Insert(nodes[k]);
        nodes.Clear();
    }

    /// <summary>Appends a subtree's nodes with each node after both of its subtrees (no recursion: a tree built from sorted positions is a long chain).</summary>
    private static void PostOrder(KdNode? top, List<KdNode> into)
    {
        if (top == null) return;
        // Reverse of (node, right, left) pre-order is (left, right, node) post-order.
        var start = into.Count;
        var stack = new Stack<KdNode>();
        stack.Push(top);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            into.Add(node);
            if (node.left != null) stack.Push(node.left);
            if (node.right != null) stack.Push(node.right);
        }
        into.Reverse(start, into.Count - start);
    }

    private static _KdNode Snapshot(KdNode node, bool withParent) => new()
    {
        component = node.component,
        level = node.level,
        left = node.left?.component,
        right = node.right?.component,
        parent = withParent ? node.parent?.component : null,
        next = node.next?.component,
    };

    /// <summary>Walks the chain without allocating.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly KdTree<T> _tree;
        private KdNode? _node;
        private bool _started;

        internal Enumerator(KdTree<T> tree)
        {
            _tree = tree;
            _node = null;
            _started = false;
        }

        public readonly T Current => _node!.component;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            _node = _started ? _node?.next : _tree._root;
            _started = true;
            return _node != null;
        }

        public void Reset()
        {
            _node = null;
            _started = false;
        }

        public readonly void Dispose() { }
    }
}
