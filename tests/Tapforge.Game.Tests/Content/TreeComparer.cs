using System.Collections;
using System.Reflection;
using Tapforge.Engine.Content;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Tests.Content;

/// <summary>
/// Compares a code-built template with the one loaded from its file, deeply: names, tags, layers,
/// active flags and local transforms bit for bit, the same components in the same order, and every
/// field of every component (public or not, down to but not including <see cref="Component"/>'s own
/// bookkeeping), lists and records by value. A reference into the tree must point at the object
/// (or component) at the same place in the other tree; one to another template at that template's
/// loaded copy; a registered resource at the same object; anything else (a material made in code,
/// a per-object mesh) must have equal contents, and one original object always meets one loaded
/// object, so what was shared stays shared. Each difference names the object path and "Type.field".
/// </summary>
internal sealed class TreeComparer
{
    private readonly Dictionary<object, object> _inTree = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> _pairs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> _reverse = new(ReferenceEqualityComparer.Instance);
    private readonly Func<SceneObject, SceneObject?> _otherTemplate;
    private readonly ContentResources _resources;

    public TreeComparer(Func<SceneObject, SceneObject?> otherTemplate, ContentResources resources)
    {
        _otherTemplate = otherTemplate;
        _resources = resources;
    }

    /// <summary>(object path, "Type.field", what differs).</summary>
    public List<(string Object, string Field, string What)> Differences { get; } = new();

    public void Compare(SceneObject original, SceneObject loaded)
    {
        if (!Map(original, loaded, "/")) return;
        CompareObject(original, loaded, "/");
    }

    private bool Map(SceneObject a, SceneObject b, string path)
    {
        _inTree[a] = b;
        _inTree[a.Transform] = b.Transform;
        if (a.Components.Count != b.Components.Count)
        {
            Differences.Add((path, "components", string.Join(",", a.Components.Select(c => c.GetType().Name)) + " against " + string.Join(",", b.Components.Select(c => c.GetType().Name))));
            return false;
        }
        for (var i = 0; i < a.Components.Count; i++)
        {
            if (a.Components[i].GetType() != b.Components[i].GetType())
            {
                Differences.Add((path, "components[" + i + "]", a.Components[i].GetType().Name + " against " + b.Components[i].GetType().Name));
                return false;
            }
            _inTree[a.Components[i]] = b.Components[i];
        }
        if (a.Transform.ChildCount != b.Transform.ChildCount)
        {
            Differences.Add((path, "children", a.Transform.ChildCount + " against " + b.Transform.ChildCount));
            return false;
        }
        for (var i = 0; i < a.Transform.ChildCount; i++)
        {
            if (!Map(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject, Child(path, a, i))) return false;
        }
        return true;
    }

    private static string Child(string path, SceneObject parent, int i) => (path == "/" ? "" : path) + "/" + parent.Transform.GetChild(i).SceneObject.Name + "#" + i;

    private void CompareObject(SceneObject a, SceneObject b, string path)
    {
        Same(path, "name", a.Name, b.Name);
        Same(path, "tag", a.Tag, b.Tag);
        Same(path, "layer", a.Layer, b.Layer);
        Same(path, "active", a.ActiveSelf, b.ActiveSelf);
        Same(path, "position", a.Transform.LocalPosition, b.Transform.LocalPosition);
        Same(path, "rotation", a.Transform.LocalRotation, b.Transform.LocalRotation);
        Same(path, "scale", a.Transform.LocalScale, b.Transform.LocalScale);
        for (var i = 0; i < a.Components.Count; i++)
        {
            var ca = a.Components[i];
            var cb = b.Components[i];
            Same(path, ca.GetType().Name + ".Enabled", ca.Enabled, cb.Enabled);
            for (var t = ca.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Ignored(f)) continue;
                    var field = ca.GetType().Name + "." + Pretty(f.Name);
                    var why = Value(f.GetValue(ca), f.GetValue(cb), 0);
                    if (why != null) Differences.Add((path, field, why));
                }
            }
        }
        for (var i = 0; i < a.Transform.ChildCount; i++) CompareObject(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject, Child(path, a, i));
    }

    /// <summary>
    /// Change counters (a spline's or tube's version grows with every edit, so the number of edits a
    /// builder made shows in it, not the result) and the graphic's cached RectBox (filled on first
    /// use of Box; the loaded one fills it on its first use).
    /// </summary>
    private static bool Ignored(FieldInfo f) =>
        f.FieldType == typeof(int) && Pretty(f.Name).EndsWith("ersion", StringComparison.Ordinal)
        || f.DeclaringType == typeof(Tapforge.Engine.UI.UiGraphic) && f.Name == "_box";

    private static string Pretty(string field) => field.StartsWith('<') ? field[1..field.IndexOf('>')] : field;

    private void Same<T>(string path, string what, T a, T b)
    {
        if (!EqualityComparer<T>.Default.Equals(a, b)) Differences.Add((path, what, a + " against " + b));
    }

    /// <summary>Null when equal, else what differs.</summary>
    private string? Value(object? a, object? b, int depth)
    {
        if (a == null || b == null) return a == null && b == null ? null : (a == null ? "null" : Describe(a)) + " against " + (b == null ? "null" : Describe(b));
        if (a.GetType() != b.GetType()) return a.GetType().Name + " against " + b.GetType().Name;
        var type = a.GetType();
        if (type.IsPrimitive || type.IsEnum || a is string || a is decimal) return a.Equals(b) ? null : a + " against " + b;
        if (a is SceneObject or Transform or Component)
        {
            if (_inTree.TryGetValue(a, out var expected)) return ReferenceEquals(expected, b) ? null : "points elsewhere in the tree";
            var root = a switch
            {
                SceneObject so => so,
                Transform t => t.SceneObject,
                _ => ((Component)a).SceneObject,
            };
            var other = _otherTemplate(root.Transform.Root.SceneObject);
            if (other != null)
            {
                var bRoot = b switch
                {
                    SceneObject so => so,
                    Transform t => t.SceneObject,
                    _ => ((Component)b).SceneObject,
                };
                return ReferenceEquals(bRoot.Transform.Root.SceneObject, other) ? null : "points at another template than its file names";
            }
            return ReferenceEquals(a, b) ? null : "points at " + Describe(a) + " outside the template, the loaded one elsewhere";
        }
        if (a is Delegate da)
        {
            var db = (Delegate)b;
            if (da.Method != db.Method) return "a delegate to " + da.Method.Name + " against " + db.Method.Name;
            if (da.Target == null) return null;
            if (_inTree.TryGetValue(da.Target, out var t2)) return ReferenceEquals(t2, db.Target) ? null : "a delegate on another object";
            return ReferenceEquals(da.Target, db.Target) ? null : "a delegate (code) that no file holds";
        }
        if (type.IsValueType)
        {
            if (a.Equals(b)) return null;
            if (depth > 10) return "differs";
            return Fields(a, b, depth);
        }
        // Reference types below: one original object always meets one loaded object (but empty
        // arrays are all alike, and the loaded side may share one).
        if (ReferenceEquals(a, b) || a is System.Array { Length: 0 } && b is System.Array { Length: 0 }) return null;
        if (_resources.NameOf(a) != null) return "the registered " + Describe(a) + " against another " + Describe(b);
        if (_pairs.TryGetValue(a, out var paired)) return ReferenceEquals(paired, b) ? null : Describe(a) + " was shared and is not";
        if (_reverse.TryGetValue(b, out var back)) return ReferenceEquals(back, a) ? null : "two objects became one " + Describe(b);
        _pairs[a] = b;
        _reverse[b] = a;
        if (depth > 10) return null;
        if (a is Material ma) return Material(ma, (Material)b);
        if (a is IList la)
        {
            var lb = (IList)b;
            if (la.Count != lb.Count) return "a list of " + la.Count + " against " + lb.Count;
            for (var i = 0; i < la.Count; i++)
            {
                var why = Value(la[i], lb[i], depth + 1);
                if (why != null) return "[" + i + "] " + why;
            }
            return null;
        }
        if (a is ICollection ca) return ca.Count == ((ICollection)b).Count ? null : ca.Count + " entries against " + ((ICollection)b).Count;
        return Fields(a, b, depth);
    }

    private string? Fields(object a, object b, int depth)
    {
        for (var t = a.GetType(); t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var why = Value(f.GetValue(a), f.GetValue(b), depth + 1);
                if (why != null) return "." + Pretty(f.Name) + " " + why;
            }
        }
        return null;
    }

    private string? Material(Material a, Material b)
    {
        if (a.Name != b.Name) return "material " + a.Name + " named " + b.Name;
        if (!ReferenceEquals(a.Shader, b.Shader)) return "material " + a.Name + ": shader " + a.Shader.Name + " against " + b.Shader.Name;
        if (a.RenderQueue != b.RenderQueue || a.DoubleSided != b.DoubleSided) return "material " + a.Name + ": queue or sides differ";
        if (a.Properties.Count != b.Properties.Count) return "material " + a.Name + ": " + a.Properties.Count + " properties against " + b.Properties.Count;
        for (var i = 0; i < a.Properties.Count; i++)
        {
            ref readonly var p = ref a.Properties[i];
            if (!b.Properties.TryGet(p.Id, out var q)) return "material " + a.Name + ": no " + p.Name;
            if (p.Kind != q.Kind) return "material " + a.Name + ": " + p.Name + " is a " + p.Kind + " against " + q.Kind;
            if (p.Kind == MaterialPropertyKind.Texture)
            {
                var why = Value(p.Texture, q.Texture, 1);
                if (why != null) return "material " + a.Name + ": " + p.Name + " " + why;
            }
            else if (!p.Value.Equals(q.Value) || p.ArrayLength != q.ArrayLength) return "material " + a.Name + ": " + p.Name + " " + p.Value + " against " + q.Value;
        }
        return null;
    }

    private static string Describe(object o) => o switch
    {
        Material m => "material \"" + m.Name + "\"",
        Mesh m => "mesh \"" + m.Name + "\"",
        Texture t => "texture \"" + t.Name + "\"",
        SceneObject s => "object \"" + s.Name + "\"",
        Component c => c.GetType().Name + " on \"" + c.SceneObject.Name + "\"",
        _ => o.GetType().Name,
    };
}
