using System.Numerics;

namespace Tapforge.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an own active flag, a transform and its
/// components. Objects made with <see cref="CreateTemplate"/> are templates: they sit outside
/// the scene, never wake, and are copied into it with <see cref="World.Instantiate(SceneObject)"/>.
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = Untagged;

    /// <summary>Creates a live object in the current world's scene, optionally under a parent.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(World.Current, name, parent?.SceneObject.IsTemplate ?? false)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    private SceneObject(World world, string name, bool template)
    {
        World = world;
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        if (!template) world.AddRoot(this);
    }

    /// <summary>A template object tree root (or child, with a template parent); never part of the scene.</summary>
    public static SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(World.Current, name, true);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    internal static SceneObject CreateRaw(World world, string name, bool template) => new(world, name, template);

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public bool IsTemplate { get; }

    /// <summary>Survives scene loads (set by <see cref="KeepAcrossLoads"/> on a root object).</summary>
    public bool KeepsAcrossLoads { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Listed among its world's roots: the world's own bookkeeping, so adding a root needs no search of the list.</summary>
    internal bool IsListedRoot { get; set; }

    internal int RootIndex => World.RootIndexOf(this);

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer number, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (IsTemplate) return;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnActiveChanged(this, isActive);
    }

    /// <summary>Keeps this object (it must be a root; a child is moved to the root) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        KeepsAcrossLoads = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a concrete component type: " + type.Name, nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c, bool wake = true)
    {
        c.SceneObject = this;
        _components.Add(c);
        if (!IsTemplate && wake) World.OnComponentAdded(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].DestroyRequested) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].DestroyRequested) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First T on this object or below it, depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Copies a template or live object into the current world's scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        World.Current.Instantiate(original, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Current.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        World.Current.Instantiate(original, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        World.Current.Instantiate(original, position, rotation, parent);

    /// <summary>First live, active object with this name in the current scene.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static void Destroy(SceneObject? obj, float delay = 0f) => obj?.World.Destroy(obj, delay);

    public override string ToString() => Name;

    internal void OnParentChanged(bool wasRoot)
    {
        if (IsTemplate) return;
        World.HierarchyChanged();
        var isRoot = Transform.Parent == null;
        if (wasRoot && !isRoot) World.RemoveRoot(this);
        else if (!wasRoot && isRoot) World.AddRoot(this);
    }

    internal List<Component> ComponentList => _components;
}
