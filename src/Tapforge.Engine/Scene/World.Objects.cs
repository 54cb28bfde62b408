using Tapforge.Engine.Core;

namespace Tapforge.Engine.Scene;

public sealed partial class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, float At)> _delayedDestroys = new();
    private bool _processingDestroys;

    /// <summary>Root objects of the scene (and those kept across loads), in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Goes up each time an object of the scene moves under another parent, so a system that keeps
    /// something worked out from the hierarchy (the physics' nesting of bodies) redoes it only then.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void AddRoot(SceneObject o)
    {
        // Keeps each root in the list once, however often it is added.
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    /// <summary>
    /// Searches depth first, a parent before its children and roots in order. An inactive or marked
    /// object hides its whole subtree.
    /// </summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;

        static SceneObject? FindIn(SceneObject o, string name)
        {
            if (!o.ActiveSelf || o.DestroyRequested) return null;
            if (o.Name == name) return o;
            foreach (var c in o.Transform.ChildrenList)
            {
                var f = FindIn(c.SceneObject, name);
                if (f != null) return f;
            }
            return null;
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// Appends to the results without clearing them, so the caller may gather several tags in one
    /// list.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var r in _roots) Walk(r);

        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.DestroyRequested) return;
            if (o.Tag == tag) results.Add(o);
            foreach (var c in o.Transform.ChildrenList) Walk(c.SceneObject);
        }
    }

    /// <summary>Every live component of type T in the scene (inactive ones with <paramref name="includeInactive"/>).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (!r.DestroyRequested) r.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Destroys the object and everything below it at the end of the frame (or after <paramref name="delay"/> game seconds).</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.Elapsed + delay));
            return;
        }
        if (obj.IsTemplate)
        {
            obj.DestroyRequested = true;
            obj.IsDestroyed = true;
            obj.Transform.Parent?.RemoveChildInternal(obj.Transform);
            return;
        }
        MarkRequested(obj);
        _destroyQueue.Add(obj);
        if (Phase == FramePhase.Idle && !IsBuilding) ProcessDestroys();
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyRequested) return;
        c.DestroyRequested = true;
        _componentDestroyQueue.Add(c);
        if (Phase == FramePhase.Idle && !IsBuilding) ProcessDestroys();
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (scene unloads use it).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        // Only finished objects are refused, so one already queued can still go at once; Teardown
        // ignores it when the queue reaches it.
        if (obj.IsDestroyed) return;
        MarkRequested(obj);
        Teardown(obj);
    }

    /// <summary>
    /// Marks the whole subtree before any hook runs, so a second Destroy on a part of it returns
    /// early and pending wakes skip it.
    /// </summary>
    private static void MarkRequested(SceneObject o)
    {
        o.DestroyRequested = true;
        foreach (var c in o.ComponentList) c.DestroyRequested = true;
        foreach (var t in o.Transform.ChildrenList) MarkRequested(t.SceneObject);
    }

    private void ProcessDestroys()
    {
        // An OnDestroy that destroys something else outside a frame lands here again: the pass
        // already running takes the new entries, instead of a nested pass tearing down the
        // component whose OnDestroy is still running a second time.
        if (_processingDestroys) return;
        _processingDestroys = true;
        try
        {
            ProcessDestroyQueues();
        }
        finally
        {
            _processingDestroys = false;
        }
    }

    private void ProcessDestroyQueues()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (o, at) = _delayedDestroys[i];
                if (Time.Elapsed + 1e-6f < at) continue;
                _delayedDestroys.RemoveAt(i);
                if (!o.IsDestroyed && !o.DestroyRequested)
                {
                    MarkRequested(o);
                    _destroyQueue.Add(o);
                }
            }
        }
        // Each OnDestroy may destroy more; what it queues goes in the same pass, not a frame later.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                if (c.IsDestroyed) continue;
                TeardownComponent(c);
                c.SceneObject.DetachComponent(c);
            }
            _componentDestroyQueue.Clear();
            for (var i = 0; i < _destroyQueue.Count; i++) Teardown(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
    }

    private void Teardown(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children first, as their owners expect their parts to still be there while they go.
        var children = o.Transform.ChildrenList;
        // Runs backwards because each child removes itself from this list at the end of its own
        // teardown.
        for (var i = children.Count - 1; i >= 0; i--) Teardown(children[i].SceneObject);
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++) TeardownComponent(comps[i]);
        Routines.StopAllOn(o);
        // Set after the hooks: while they run, DestroyRequested is true and IsDestroyed still
        // false.
        o.IsDestroyed = true;
        if (o.Transform.Parent != null) o.Transform.Parent.RemoveChildInternal(o.Transform);
        else _roots.Remove(o);
    }

    private void TeardownComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.DestroyRequested = true;
        // OnDisable comes before OnDestroy and only if OnEnable was called; OnDestroy needs an
        // earlier Awake. Routines stop last, after both hooks.
        Disable(c);
        if (c.Awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        Routines.StopAll(c);
        c.IsDestroyed = true;
        // Leaves the update lists alone, as one may be in the middle of a pass by index;
        // CompactLists removes the entry later.
        _listsDirty = true;
    }
}
