using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Content;

public sealed partial class ContentSet
{
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);
    private World? _builtWorld;

    /// <summary>
    /// The template "bundle/asset" as an object tree outside the scene (copy it with Instantiate),
    /// built once per world and kept; null when the set has no such template or has errors. On the
    /// frame's thread only. The looks' materials are made once per world as well: a world that
    /// changes one at play (a flashing band) leaves the next world's as the file says.
    /// </summary>
    public SceneObject? BuildTemplate(string name, World world)
    {
        if (!ReferenceEquals(_builtWorld, world))
        {
            _built.Clear();
            lock (_madeLooks) _madeLooks.Clear();
            _builtWorld = world;
        }
        if (_built.TryGetValue(name, out var known) && !known.IsDestroyed) return known;
        if (!IsValid || !_templates.TryGetValue(name, out var doc) || doc.Root == null) return null;
        var assignments = new List<(Component Target, ContentMember Member, ValuePlan Plan)>();
        var root = BuildNode(doc.Root, null, world, doc.Asset, assignments);
        // Kept before its values are set: a field naming this very template gets this root.
        _built[name] = root;
        var scope = new BuildScope(world, root, this);
        foreach (var (target, member, plan) in assignments) member.Set(target, plan.Build(scope));
        return root;
    }

    /// <summary>The name ("bundle/asset") of a template this set built in <paramref name="world"/>, or null when it built no such root there (tools).</summary>
    public string? TemplateNameOf(SceneObject root, World world)
    {
        if (!ReferenceEquals(_builtWorld, world)) return null;
        foreach (var (name, built) in _built)
        {
            if (ReferenceEquals(built, root)) return name;
        }
        return null;
    }

    private SceneObject BuildNode(NodeModel node, Transform? parent, World world, string defaultName, List<(Component, ContentMember, ValuePlan)> assignments)
    {
        SceneObject o;
        if (node.Template != null)
        {
            var source = BuildTemplate(node.Template, world)!;
            o = world.CopyTemplate(source, parent);
            if (node.Name != null) o.Name = node.Name;
            else if (parent == null) o.Name = defaultName;
        }
        else
        {
            o = SceneObject.CreateRaw(world, node.Name ?? defaultName, true);
            if (parent != null) o.Transform.SetParent(parent, false);
        }
        if (node.Tag != null) o.Tag = node.Tag;
        if (node.Layer is { } layer) o.Layer = layer;
        if (node.Active is { } active) o.SetActive(active);
        if (node.Position is { } p) o.Transform.LocalPosition = p;
        if (node.Rotation is { } r)
        {
            if (node.RotationExact) o.Transform.SetLocalRotationExact(r);
            else o.Transform.LocalRotation = r;
        }
        if (node.Scale is { } s) o.Transform.LocalScale = s;
        foreach (var c in node.Components)
        {
            var component = node.Template != null ? NthOfType(o, c.Shape.Type, c.Ordinal) : null;
            component ??= o.AddComponent(c.Shape.Type);
            foreach (var (member, plan) in c.Values) assignments.Add((component, member, plan));
        }
        foreach (var child in node.Children) BuildNode(child, o.Transform, world, "Object", assignments);
        return o;
    }

    private static Component? NthOfType(SceneObject o, Type type, int n)
    {
        var seen = 0;
        foreach (var c in o.Components)
        {
            if (c.GetType() != type) continue;
            if (seen == n) return c;
            seen++;
        }
        return null;
    }

    /// <summary>Builds every template (tools and checks); the number built, with a log line for any that failed.</summary>
    public int BuildAll(World world)
    {
        var n = 0;
        foreach (var name in TemplateNames)
        {
            try
            {
                if (BuildTemplate(name, world) != null) n++;
            }
            catch (Exception e) when (e is InvalidCastException or ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
            {
                Log.Error("Content: the template \"" + name + "\" could not be built: " + (e.InnerException ?? e).Message);
            }
        }
        return n;
    }
}
