using System.Numerics;
using System.Reflection;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Content;

/// <summary>
/// Writes code-built object trees in the content format, so that content made in code can move
/// into files faithfully: generate the files, load them, compare, then delete the code. Typical use:
/// <code>
/// var w = new ContentWriter(types, resources);
/// w.Add("runner/Saw", sawTemplate);        // a field pointing at it is written "runner/Saw"
/// w.Add("runner/ObsSaws1", obsSaws1);
/// foreach (var f in w.Write()) File.WriteAllText(Path.Combine(folder, f.Path), f.Text);
/// foreach (var gap in w.Gaps) Console.WriteLine(gap);  // what no file can hold yet
/// </code>
/// That gives "bundles/runner/Saw.json", "bundles/runner/ObsSaws1.json" and "looks/runner.json",
/// which defines the materials the templates use that no name was registered for (named after the
/// bundle: "runner/Rail"), and the gradients and curves that several objects share (so they stay
/// shared). Only what differs from a fresh component is written (members in declaration order, each
/// compared after the ones before it are set, so two members that show one value are written once);
/// transforms are written so that a load gives the same bits; every other resource needs a
/// registered name. On the frame's thread (it makes scratch components to compare with).
/// </summary>
public sealed partial class ContentWriter
{
    private readonly ContentTypes _types;
    private readonly ContentResources _resources;
    private readonly Dictionary<SceneObject, string> _templateNames = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string?> _resourceNames = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, string> _materials = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _materialNames = new(StringComparer.Ordinal);
    private readonly List<ContentGap> _gaps = new();
    private readonly List<(string Name, SceneObject Root)> _order = new();
    private readonly Dictionary<object, int> _uses = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> _sharedNames = new(ReferenceEqualityComparer.Instance);
    private bool _counting;

    public ContentWriter(ContentTypes types, ContentResources resources)
    {
        _types = types;
        _resources = resources;
    }

    /// <summary>Where a written template's "$schema" points (relative to bundles/BUNDLE/).</summary>
    public string TemplateSchema { get; set; } = "../../schema/template.json";

    public string LooksSchema { get; set; } = "../schema/looks.json";

    public IReadOnlyList<ContentGap> Gaps => _gaps;

    /// <summary>The names given to materials that had none, by material (for <see cref="Looks"/> and checks).</summary>
    public IReadOnlyDictionary<Material, string> MaterialNames => _materials;

    /// <summary>Adds <paramref name="root"/> as the template <paramref name="name"/> ("bundle/asset") to write; fields pointing at it are written by that name.</summary>
    public void Add(string name, SceneObject root)
    {
        if (name.IndexOf('/') <= 0 || name.IndexOf('/') != name.LastIndexOf('/')) throw new ArgumentException("A template's name is \"bundle/asset\": " + name, nameof(name));
        _templateNames[root] = name;
        _order.Add((name, root));
    }

    /// <summary>Every file: each template's, then a looks file per bundle that needs one. <see cref="Gaps"/> lists what they could not hold.</summary>
    public IReadOnlyList<ContentFile> Write()
    {
        // Twice: the first pass counts the gradients and curves each object uses, so that the
        // second can name the shared ones in the looks instead of writing a copy at every use.
        _materials.Clear();
        _materialNames.Clear();
        _sharedNames.Clear();
        _uses.Clear();
        _counting = true;
        foreach (var (name, root) in _order) Template(root, name);
        _counting = false;
        _gaps.Clear();
        _materials.Clear();
        _materialNames.Clear();
        var files = new List<ContentFile>();
        foreach (var (name, root) in _order) files.Add(new ContentFile("bundles/" + name + ".json", Template(root, name)));
        foreach (var bundle in _materials.Values.Concat(_sharedNames.Values).Select(n => n[..n.IndexOf('/')]).Distinct().OrderBy(b => b, StringComparer.Ordinal))
        {
            files.Add(new ContentFile("looks/" + bundle + ".json", Looks(bundle)));
        }
        return files;
    }

    private string Template(SceneObject root, string name)
    {
        var paths = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        IndexPaths(root, "", paths);
        var scope = new Scope(this, name, root, paths);
        var asset = name[(name.IndexOf('/') + 1)..];
        var json = WriteNode(root, scope, "/", true, asset);
        return json.Print();
    }

    private JsonOut.Object WriteNode(SceneObject o, Scope scope, string objectPath, bool isRoot, string asset)
    {
        var node = new JsonOut.Object();
        if (isRoot) node.Add("$schema", JsonOut.String(TemplateSchema));
        if (!isRoot || o.Name != asset) node.Add("name", JsonOut.String(o.Name));
        if (o.Tag != SceneObject.Untagged) node.Add("tag", JsonOut.String(o.Tag));
        if (o.Layer != 0) node.Add("layer", JsonOut.Integer(o.Layer));
        if (!o.ActiveSelf) node.Add("active", JsonOut.False);
        var t = o.Transform;
        if (t.LocalPosition != Vector3.Zero) node.Add("position", Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z));
        if (t.LocalRotation != Quaternion.Identity) node.Add("rotation", Floats(QuaternionShape.Exact(t.LocalRotation)));
        if (t.LocalScale != Vector3.One) node.Add("scale", Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z));
        var components = new JsonOut.Array();
        foreach (var c in o.Components)
        {
            var entry = WriteComponent(c, scope, objectPath);
            if (entry != null) components.Add(entry);
        }
        if (components.Items.Count > 0) node.Add("components", components);
        var children = new JsonOut.Array();
        var transform = o.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            children.Add(WriteNode(child, scope, scope.Paths[child], false, asset));
        }
        if (children.Items.Count > 0) node.Add("children", children);
        return node;
    }

    private JsonOut.Object? WriteComponent(Component c, Scope scope, string objectPath)
    {
        var shape = _types.Find(c.GetType());
        if (shape == null)
        {
            scope.Gap(objectPath, c.GetType().Name, "the component type " + c.GetType().FullName + " is not registered, so it is left out");
            return null;
        }
        var entry = new JsonOut.Object().Add("type", JsonOut.String(shape.Name));
        var probe = Probe(shape.Type);
        scope.Object = objectPath;
        foreach (var m in shape.Members)
        {
            var value = m.Get(c);
            if (m.Shape.Same(value, m.Get(probe))) continue;
            var json = m.Shape.Write(value, shape.Name + "." + m.Name, scope);
            if (json != null) entry.Add(m.Name, json);
            // The probe takes the value, so a later member that shows the same state (a renderer's
            // material slots after its first material) compares equal and is not written twice.
            try
            {
                m.Set(probe, value);
            }
            catch (TargetInvocationException)
            {
                // A setter that refuses the probe changes nothing about what was written.
            }
        }
        foreach (var (name, _, reason) in shape.Unsupported)
        {
            if (ContentMember.HoldsMore(c, probe, name)) scope.Gap(objectPath, shape.Name + "." + name, reason);
        }
        return entry;
    }

    /// <summary>A fresh component of <paramref name="type"/> on a scratch template object (never in the scene), to compare with.</summary>
    private static Component Probe(Type type) => SceneObject.CreateTemplate("ContentWriterProbe").AddComponent(type);

    private static void IndexPaths(SceneObject o, string path, Dictionary<SceneObject, string> paths)
    {
        paths[o] = path.Length == 0 ? "/" : path;
        var t = o.Transform;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < t.ChildCount; i++) counts[t.GetChild(i).SceneObject.Name] = counts.GetValueOrDefault(t.GetChild(i).SceneObject.Name) + 1;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var k = seen.GetValueOrDefault(child.Name);
            seen[child.Name] = k + 1;
            var segment = ObjectPath.Escape(child.Name) + (counts[child.Name] > 1 ? "[" + k + "]" : "");
            IndexPaths(child, path + "/" + segment, paths);
        }
    }

    private static JsonOut Floats(params float[] v)
    {
        var a = new JsonOut.Array();
        foreach (var x in v) a.Add(JsonOut.Number(x));
        return a;
    }

    /// <summary>The registered name of a resource, or the name this writer gave a material; null when it has none.</summary>
    private string? KnownName(object value)
    {
        if (value is Material m && _materials.TryGetValue(m, out var given)) return given;
        if (!_resourceNames.TryGetValue(value, out var name))
        {
            name = _resources.NameOf(value);
            _resourceNames[value] = name;
        }
        return name;
    }

    private string NameMaterial(Material m, string template)
    {
        var bundle = template[..template.IndexOf('/')];
        var baseName = bundle + "/" + (string.IsNullOrEmpty(m.Name) ? "Material" : m.Name.Replace(" (Instance)", "", StringComparison.Ordinal));
        var name = baseName;
        for (var i = 2; !_materialNames.Add(name); i++) name = baseName + "-" + i;
        _materials[m] = name;
        return name;
    }

    /// <summary>What the values of one template ask while they are written.</summary>
    private sealed class Scope : ValueWriter
    {
        private readonly ContentWriter _writer;
        private readonly string _template;
        private readonly SceneObject _root;

        public Scope(ContentWriter writer, string template, SceneObject root, Dictionary<SceneObject, string> paths)
        {
            _writer = writer;
            _template = template;
            _root = root;
            Paths = paths;
        }

        public Dictionary<SceneObject, string> Paths { get; }

        public string Object { get; set; } = "/";

        public void Gap(string objectPath, string field, string reason) => _writer._gaps.Add(new ContentGap(_template, objectPath, field, reason));

        public override void Gap(string path, string reason) => Gap(Object, path, reason);

        /// <summary>A registered name; else, for a gradient or curve several objects share, the name it gets in the looks.</summary>
        public override string? NameOf(object value)
        {
            var known = _writer.KnownName(value);
            if (known != null) return known;
            if (_writer._counting)
            {
                _writer._uses[value] = _writer._uses.GetValueOrDefault(value) + 1;
                return null;
            }
            if (_writer._uses.GetValueOrDefault(value) < 2) return null;
            if (_writer._sharedNames.TryGetValue(value, out var shared)) return shared;
            var bundle = _template[.._template.IndexOf('/')];
            var kind = value is Animation.FloatCurve ? "Curve" : "Gradient";
            var name = bundle + "/" + kind + (_writer._sharedNames.Count + 1);
            _writer._sharedNames[value] = name;
            return name;
        }

        public override JsonOut? Resource(object value, Type fieldType, string path)
        {
            var name = _writer.KnownName(value);
            if (name == null && value is Material m) name = _writer.NameMaterial(m, _template);
            if (name != null) return JsonOut.String(name);
            var what = value switch
            {
                Mesh mesh => "the mesh \"" + mesh.Name + "\"",
                Texture tex => "the texture \"" + tex.Name + "\"",
                Sprite sprite => "the sprite \"" + sprite.Name + "\"",
                Animation.AnimationController controller => "the animation controller \"" + controller.Name + "\"",
                _ => "the " + ResourceShape.Kind(value.GetType()) + " \"" + value + "\"",
            };
            Gap(path, what + " is made in code and has no registered name (register it with ContentResources)");
            return null;
        }

        public override JsonOut? Reference(object target, Type fieldType, string path)
        {
            var o = target switch
            {
                SceneObject so => so,
                Transform t => t.SceneObject,
                Component c => c.SceneObject,
                _ => null,
            };
            if (o == null)
            {
                Gap(path, "holds a " + target.GetType().Name + ", which is no object or component");
                return null;
            }
            var suffix = target is Component comp ? Suffix(o, comp, fieldType) : "";
            if (Paths.TryGetValue(o, out var p)) return JsonOut.String(p + suffix);
            var root = o.Transform.Root.SceneObject;
            if (_writer._templateNames.TryGetValue(root, out var other))
            {
                if (ReferenceEquals(root, o)) return JsonOut.String(other + suffix);
                Gap(path, "points at \"" + o.Name + "\" inside the template " + other + "; a file can name only another template's root");
                return null;
            }
            Gap(path, "points at \"" + o.Name + "\"" + (root.IsTemplate ? " of a template that has no name here" : " in the scene") + ", outside this template");
            return null;
        }

        /// <summary>":Type[n]" when the first component that fits the field is not the one meant.</summary>
        private static string Suffix(SceneObject o, Component target, Type fieldType)
        {
            foreach (var c in o.Components)
            {
                if (!fieldType.IsInstanceOfType(c)) continue;
                if (ReferenceEquals(c, target)) return "";
                break;
            }
            var k = 0;
            foreach (var c in o.Components)
            {
                if (ReferenceEquals(c, target)) break;
                if (c.GetType().Name == target.GetType().Name && fieldType.IsInstanceOfType(c)) k++;
            }
            return ":" + target.GetType().Name + (k > 0 ? "[" + k + "]" : "");
        }
    }
}
