/*
 * Checks how loaded templates refer to one another, once their documents are in Templates.
 * CheckTemplates first walks the placements depth first: Visit and VisitNode report cycles, and on
 * the way back OutlineOf builds each template's Outline, a light tree of names, children and
 * component types with the placed templates expanded. Only then are the object paths and template
 * references noted in each document's Checks tried against those outlines. A template that has no
 * root, is in a cycle or places a broken one gets no outline, and its checks are skipped so that
 * one error does not bring a row of others.
 */
namespace Tapforge.Engine.Content;

public sealed partial class ContentLoader
{
    private sealed partial class LoadSession
    {
        /// <summary>
        /// Templates that place templates: a cycle is an error (a copy of itself, at any depth),
        /// then each template's outline is worked out, its dependencies first, and the paths its
        /// fields hold are checked against it.
        /// </summary>
        public void CheckTemplates()
        {
            // The chain of templates being visited, outermost first; it serves only to word the
            // cycle message.
            var stack = new List<TemplateDocument>();
            // The name order fixes where a cycle is entered: if A and B place each other, A is
            // visited first and the error lands on the node in B that places A.
            foreach (var doc in Templates.Values.OrderBy(d => d.Name, StringComparer.Ordinal)) Visit(doc, stack);
            // This needs a loop of its own: a field may name a template that its document does not
            // place, so every outline has to be done before the first check.
            foreach (var doc in Templates.Values)
            {
                if (doc.Root == null || doc.Outline == null) continue;
                var reader = new FileReader(this, doc.File, null);
                foreach (var (plan, at, path) in doc.Checks) Check(doc, plan, at, path, reader);
            }
        }

        /// <summary>
        /// Visit is 0 for untouched, 1 while the template is on the stack and 2 when done. Outline
        /// is set last, after every placed template has its own, which OutlineOf relies on.
        /// </summary>
        private void Visit(TemplateDocument doc, List<TemplateDocument> stack)
        {
            if (doc.Visit != 0) return;
            doc.Visit = 1;
            stack.Add(doc);
            var broken = false;
            if (doc.Root != null) broken = !VisitNode(doc, doc.Root, stack);
            stack.RemoveAt(stack.Count - 1);
            // Set for broken templates too, so a later one placing this finds a missing outline
            // and not a false cycle.
            doc.Visit = 2;
            if (doc.Root == null || broken) return;
            doc.Outline = OutlineOf(doc.Root, doc.Asset);
        }

        /// <summary>False when a template this node (or one below it) places is in a cycle or has errors.</summary>
        private bool VisitNode(TemplateDocument doc, NodeModel node, List<TemplateDocument> stack)
        {
            var ok = true;
            if (node.Template != null && Templates.TryGetValue(node.Template, out var placed))
            {
                if (placed.Visit == 1)
                {
                    // The chain starts at the repeated template: with A, B, C on the stack and C
                    // placing B, it reads "B places C places B", without A.
                    var from = stack.IndexOf(placed);
                    var chain = string.Join(" places ", stack.Skip(from).Select(d => d.Name)) + " places " + placed.Name;
                    new FileReader(this, doc.File, null).Error(node.TemplateItem!, node.Path.Length == 0 ? "template" : node.Path + ".template",
                        "template reference cycle: " + chain + "; a template cannot contain a copy of itself");
                    ok = false;
                }
                else
                {
                    Visit(placed, stack);
                    if (placed.Outline == null) ok = false;
                }
            }
            // The &= evaluates its right side even when ok is already false, so the siblings of a
            // broken node are still visited and their cycles reported.
            foreach (var child in node.Children) ok &= VisitNode(doc, child, stack);
            return ok;
        }

        /// <summary>
        /// Works out what a node will look like once made. A placed template's root keeps its name
        /// unless the node gives one; defaultName counts only for a node that places nothing.
        /// </summary>
        private Outline OutlineOf(NodeModel node, string defaultName)
        {
            Outline o;
            if (node.Template != null)
            {
                // A clone, because the node's own components and children are added to it below
                // and must not show up in other placements.
                o = Templates[node.Template].Outline!.Clone();
                if (node.Name != null) o.Name = node.Name;
            }
            else
            {
                o = new Outline(node.Name ?? defaultName);
            }
            foreach (var c in node.Components)
            {
                // Counts components of exactly this type, earlier additions included. If the copy
                // has two, an entry with ordinal 1 changes the second and adds nothing, while
                // ordinal 2 adds a third.
                var have = 0;
                foreach (var t in o.Components)
                {
                    if (t == c.Shape.Type) have++;
                }
                // An entry beyond the copy's own components of that type adds one.
                if (node.Template == null || have <= c.Ordinal) o.Components.Add(c.Shape.Type);
            }
            // The node's children follow those of the placed template, so child indexes count the
            // template's first.
            foreach (var child in node.Children) o.Children.Add(OutlineOf(child, "Object"));
            return o;
        }

        /// <summary>
        /// Plans other than these two kinds pass without a check.
        /// </summary>
        private void Check(TemplateDocument doc, ValuePlan plan, JsonItem at, string path, FileReader reader)
        {
            switch (plan)
            {
                case ObjectPathPlan p:
                {
                    var o = p.Path.Walk(doc.Outline!, static x => x.Children.Count, static (x, i) => x.Children[i], static x => x.Name, out var problem);
                    if (o == null)
                    {
                        reader.Error(at, path, "no object at \"" + p.Text + "\": " + problem);
                        return;
                    }
                    CheckComponent(o, p.Target, p.Path.Component, p.Path.ComponentIndex, "\"" + p.Text + "\"", at, path, reader);
                    return;
                }
                case TemplatePlan t:
                    CheckTemplateReference(t, at, path, reader);
                    return;
            }
        }

        /// <summary>The template a field names has what the field holds (a chunk table's row names a template with a chunk on its root).</summary>
        private void CheckTemplateReference(TemplatePlan t, JsonItem at, string path, FileReader reader)
        {
            var target = Templates[t.Template];
            // Nothing to compare with: the target has no root or is itself broken.
            if (target.Outline == null) return;
            CheckComponent(target.Outline, t.Target, t.Component, t.Index, "the template \"" + t.Template + "\"", at, path, reader);
        }

        private static void CheckComponent(Outline o, Type target, string? component, int index, string what, JsonItem at, string path, FileReader reader)
        {
            // A field of these types takes any object, whatever its components.
            if (target == typeof(Scene.SceneObject) || target == typeof(Scene.Transform)) return;
            // fitting counts components the field could hold; named counts those among them with
            // the name the reference asks for. The index is from 0 and runs over named: with two
            // fitting Saw components, [1] is found and [2] is past the last.
            var fitting = 0;
            var named = 0;
            foreach (var t in o.Components)
            {
                if (!target.IsAssignableFrom(t)) continue;
                fitting++;
                if (component != null && t.Name == component) named++;
            }
            if (fitting == 0)
            {
                reader.Error(at, path, what + " has no " + target.Name + " (it has " + (o.Components.Count == 0 ? "no components" : string.Join(", ", o.Components.Select(c => c.Name))) + ")");
            }
            else if (component != null && named <= index)
            {
                reader.Error(at, path, what + " has " + (named == 0 ? "no " + component : named + " " + component + ", so [" + index + "] is past the last") + " that fits a " + target.Name + " field");
            }
        }
    }
}
