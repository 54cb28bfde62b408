/*
 * Turns a template's JSON into a tree of NodeModel and ComponentModel without building any live
 * object. ReadTemplate starts at the root, ReadNode calls itself for children and ReadComponent
 * for components, and member values are read by the shape found for their type. A wrong value is
 * reported with its path and reading goes on, so one load shows many mistakes. One FileReader is
 * shared by the whole tree, and a single error through it drops the root at the end. Template
 * names must all be registered before this runs.
 */
using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Content;

public sealed partial class ContentLoader
{
    private sealed partial class LoadSession
    {
        /// <summary>
        /// Feeds only the suggestion for an unknown key; the switch in ReadNode decides what is
        /// accepted, so a new key needs an entry in both.
        /// </summary>
        private static readonly string[] NodeKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "children" };

        public void ReadTemplate(TemplateDocument doc)
        {
            // The JSON is null when ReadJson failed, and that error is already listed.
            if (doc.Json == null) return;
            var reader = new FileReader(this, doc.File, doc);
            doc.Root = ReadNode(doc.Json, "", true, reader);
            // A half-read tree is not kept. Checks queued on the document during the read are left
            // in place.
            if (reader.Failed) doc.Root = null;
        }

        /// <summary>
        /// Returns null only when the item is not an object. A bad member is reported and skipped,
        /// and the node still comes back so its other members and children get checked.
        /// </summary>
        private NodeModel? ReadNode(JsonItem item, string path, bool isRoot, FileReader reader)
        {
            if (item.Kind != JsonItemKind.Object)
            {
                reader.Error(item, path, "expected an object { \"name\": ..., \"components\": [...], \"children\": [...] }, got " + item.Describe());
                return null;
            }
            var node = new NodeModel(item, path);
            foreach (var m in item.Members)
            {
                // The root's path is empty, so its key stands alone: "position" there,
                // "children[0].position" in its first child.
                var at = path.Length == 0 ? m.Name : path + "." + m.Name;
                var v = m.Value;
                switch (m.Name)
                {
                    // Allowed on the root only; on a child the guard fails and the key falls to
                    // the default case as unknown.
                    case "$schema" when isRoot:
                        if (v.Kind != JsonItemKind.String) reader.Error(v, at, "expected the schema's path in quotes, got " + v.Describe());
                        break;
                    case "name":
                        if (v.Kind == JsonItemKind.String) node.Name = v.Text;
                        else reader.Error(v, at, "expected the object's name in quotes, got " + v.Describe());
                        break;
                    case "tag":
                        if (v.Kind == JsonItemKind.String) node.Tag = v.Text;
                        else reader.Error(v, at, "expected a tag in quotes, got " + v.Describe());
                        break;
                    case "layer":
                        node.Layer = ReadLayer(v, at, reader);
                        break;
                    case "active":
                        if (v.Kind is JsonItemKind.True or JsonItemKind.False) node.Active = v.Kind == JsonItemKind.True;
                        else reader.Error(v, at, "expected true or false, got " + v.Describe());
                        break;
                    case "position":
                        node.Position = ReadVector(v, at, reader);
                        break;
                    case "scale":
                        node.Scale = ReadVector(v, at, reader);
                        break;
                    case "rotation":
                        // Three or four numbers are accepted, and the count alone decides the
                        // meaning: three are Euler angles, four a quaternion.
                        if (!Numbers.TryRead(v, 3, 4, out var r))
                        {
                            reader.Error(v, at, "expected a rotation: [x, y, z] in degrees, or a quaternion [x, y, z, w], got " + v.Describe());
                            break;
                        }
                        if (r.Length == 3)
                        {
                            node.Rotation = MathX.FromEuler(r[0], r[1], r[2]);
                            break;
                        }
                        var q = new Quaternion(r[0], r[1], r[2], r[3]);
                        // The limit is on the squared length, so it refuses lengths below
                        // 0.000001, which give no usable direction to normalize.
                        if (q.LengthSquared() < 1e-12f)
                        {
                            reader.Error(v, at, "a quaternion of length 0 is no rotation");
                            break;
                        }
                        node.Rotation = q;
                        // The quaternion is stored as written, and this tells whether it was
                        // already of unit length. [0, 0, 0.7071, 0.7071] has squared length
                        // 0.99998, off by about 0.00002, so it is false; with 0.70711 it is off by
                        // about 0.000009, so it is true.
                        node.RotationExact = float.Abs(q.LengthSquared() - 1f) < 1e-5f;
                        break;
                    case "template":
                        if (v.Kind != JsonItemKind.String)
                        {
                            reader.Error(v, at, "expected a template's name \"bundle/asset\", got " + v.Describe());
                            break;
                        }
                        // Classify registered every template name before the first template is
                        // read, so a name may refer to a template that comes later. Only the
                        // name's existence is tested here.
                        if (!HasTemplate(v.Text, out var hint))
                        {
                            reader.Error(v, at, "no template \"" + v.Text + "\"" + hint);
                            break;
                        }
                        node.Template = v.Text;
                        node.TemplateItem = v;
                        break;
                    case "components":
                        if (v.Kind != JsonItemKind.Array)
                        {
                            reader.Error(v, at, "expected a list of components [{ \"type\": ... }], got " + v.Describe());
                            break;
                        }
                        for (var i = 0; i < v.Items.Count; i++)
                        {
                            // The index counts items as they stand in the file, including ones
                            // that fail, so the path matches what the author sees. The node is
                            // passed because ReadComponent looks at the components added so far.
                            var c = ReadComponent(v.Items[i], at + "[" + i + "]", node, reader);
                            if (c != null) node.Components.Add(c);
                        }
                        break;
                    case "children":
                        if (v.Kind != JsonItemKind.Array)
                        {
                            reader.Error(v, at, "expected a list of objects [{ \"name\": ... }], got " + v.Describe());
                            break;
                        }
                        for (var i = 0; i < v.Items.Count; i++)
                        {
                            var child = ReadNode(v.Items[i], at + "[" + i + "]", false, reader);
                            if (child != null) node.Children.Add(child);
                        }
                        break;
                    default:
                        reader.Error(v, at, "unknown key \"" + m.Name + "\" of an object" + Suggest.Hint(m.Name, NodeKeys, "keys"));
                        break;
                }
            }
            return node;
        }

        /// <summary>
        /// Each null return follows a reported error. An unknown or bad member does not end the
        /// read, so the rest of the component is still checked.
        /// </summary>
        private ComponentModel? ReadComponent(JsonItem item, string path, NodeModel node, FileReader reader)
        {
            if (item.Kind != JsonItemKind.Object)
            {
                reader.Error(item, path, "expected a component { \"type\": \"Name\", ... }, got " + item.Describe());
                return null;
            }
            // Looked up by name before the loop, so "type" may stand anywhere among the members.
            var typeItem = item["type"];
            if (typeItem == null)
            {
                reader.Error(item, path, "a component needs \"type\": the name of its component type");
                return null;
            }
            if (typeItem.Kind != JsonItemKind.String)
            {
                reader.Error(typeItem, path + ".type", "expected a component type's name in quotes, got " + typeItem.Describe());
                return null;
            }
            if (!Types.TryGetComponent(typeItem.Text, out var shape))
            {
                reader.Error(typeItem, path + ".type", "unknown component \"" + typeItem.Text + "\"" + Suggest.Hint(typeItem.Text, Types.ComponentNames, "components"));
                return null;
            }
            // Numbers components of the same shape within one node, in file order: for shapes A,
            // B, A the ordinals are 0, 0, 1.
            var ordinal = 0;
            foreach (var c in node.Components)
            {
                if (c.Shape == shape) ordinal++;
            }
            var model = new ComponentModel(shape, ordinal);
            foreach (var m in item.Members)
            {
                if (m.Name == "type") continue;
                var at = path + "." + m.Name;
                var member = shape.Find(m.Name);
                if (member == null)
                {
                    reader.Error(m.Value, at, shape.UnknownMember(m.Name));
                    continue;
                }
                // The shape reports through the reader and may queue a later check; a null plan
                // leaves the member out of Values.
                var plan = member.Shape.Read(m.Value, at, reader);
                if (plan != null) model.Values.Add((member, plan));
            }
            return model;
        }

        private static Vector3? ReadVector(JsonItem v, string at, FileReader reader)
        {
            if (Numbers.TryRead(v, 3, 3, out var x)) return new Vector3(x[0], x[1], x[2]);
            reader.Error(v, at, "expected a list of 3 numbers [x, y, z], got " + v.Describe());
            return null;
        }

        private static int? ReadLayer(JsonItem v, string at, FileReader reader)
        {
            // NumberStyles.None takes digits only, with no sign, point or exponent, so a negative
            // number fails to parse and only the upper bound needs a test. 31 passes, 32 goes on
            // to the error at the end.
            if (v.Kind == JsonItemKind.Number && int.TryParse(v.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 31) return n;
            if (v.Kind == JsonItemKind.String)
            {
                // Quoted text is always looked up as a name, so "5" in quotes is not layer number
                // 5. A negative result means no such layer.
                var l = Layers.NameToLayer(v.Text);
                if (l >= 0) return l;
                var names = new List<string>();
                // Gathers names for the hint from all 32 slots, leaving out those without a name.
                for (var i = 0; i < 32; i++)
                {
                    var name = Layers.LayerToName(i);
                    if (name.Length > 0) names.Add(name);
                }
                reader.Error(v, at, "no layer named \"" + v.Text + "\"" + Suggest.Hint(v.Text, names, "layers"));
                return null;
            }
            reader.Error(v, at, "expected a layer: a number from 0 to 31 or a layer's name, got " + v.Describe());
            return null;
        }
    }
}
