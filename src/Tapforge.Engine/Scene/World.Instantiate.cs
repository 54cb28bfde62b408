/*
 * Copies object trees at run time, both into the scene and as templates. The Instantiate overloads
 * and CopyTemplate go through Copy, which works between BeginBuild and EndBuild in three passes:
 * CloneTree builds the new objects and records each source with its counterpart in a map,
 * RemapFields rewrites component fields through that map, and OnComponentAdded then announces the
 * components unless the copy is a template. The passes must stay in this order, since the first
 * leaves fields still pointing into the source.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tapforge.Engine.Scene;

public sealed partial class World
{
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Copy(original, parent, null, null);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(original, parent, position, rotation);

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        CopyComponent(original, Copy(original.SceneObject, parent, null, null));

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        CopyComponent(original, Copy(original.SceneObject, parent, position, rotation));

    /// <summary>A copy that is itself a template (outside the scene), under a template parent or none: content files place templates in templates.</summary>
    internal SceneObject CopyTemplate(SceneObject original, Transform? parent) => Copy(original, parent, null, null, asTemplate: true);

    private static T CopyComponent<T>(T original, SceneObject copy) where T : Component
    {
        var index = original.SceneObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    /// <summary>
    /// Copies a whole object tree. Fields of the copied components that point into the original
    /// tree (objects, transforms, components, and lists or arrays of them) are pointed at the
    /// copies; lists and arrays are copied so that copies never share them; other references
    /// (materials, meshes, templates) stay shared. The copy wakes once it is complete.
    /// </summary>
    private SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool asTemplate = false)
    {
        // A template parent makes the copy a template even when asTemplate is false, so its
        // components are not announced.
        var toTemplate = asTemplate || parent != null && parent.SceneObject.IsTemplate;
        // Keys compare by identity, so a type that overrides Equals can't make two source objects
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        BeginBuild();
        try
        {
            var root = CloneTree(original, toTemplate, map);
            // Parenting comes first, so a given position and rotation are applied with the final
            // parent in place. Null leaves the local values CloneTree copied.
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            // Waits for the whole tree, as a field may point at an object cloned later.
            // RemapFields only reads the map, which must not gain entries during this loop.
            foreach (var pair in map)
            {
                if (pair.Value is Component c) RemapFields(c, map);
            }
            if (!toTemplate)
            {
                // A second loop, so that no component is announced while another one's fields
                // still lead into the source.
                foreach (var pair in map)
                {
                    if (pair.Value is Component c) OnComponentAdded(c);
                }
            }
            return root;
        }
        finally
        {
            EndBuild();
        }
    }

    private SceneObject CloneTree(SceneObject src, bool template, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateRaw(this, src.Name, template);
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        if (!src.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.ComponentList)
        {
            // A skipped component gets no map entry, so a field that points at it keeps the old
            // reference.
            if (c.DestroyRequested) continue;
            // The shallow clone still shares its lists and references with the source until
            // RemapFields runs, which is why it is attached without waking.
            var cc = c.CloneShallow();
            cc.ResetLifecycle();
            copy.Attach(cc, wake: false);
            map[c] = cc;
        }
        foreach (var child in src.Transform.ChildrenList)
        {
            if (child.SceneObject.DestroyRequested) continue;
            var cc = CloneTree(child.SceneObject, template, map);
            cc.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in CloneFields.Of(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, map, 0);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Returns the value a copied field should hold, or v itself where it stays shared. New lists,
    /// arrays and records are not added to the map, so two fields that shared one list end up with
    /// a list each.
    /// </summary>
    private static object? RemapValue(object v, Dictionary<object, object> map, int depth)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        // A field's own value has depth 0, so containers and records are copied at depths 0 to 4;
        // from 5 on they stay shared. This also ends the recursion for records that refer to each
        // other in a circle.
        if (depth > 4) return v;
        switch (v)
        {
            case string:
                return v;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr when !arr.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(RemapValue(e, map, depth + 1), i);
                }
                return copy;
            }
            case Array arr:
                return arr.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                // Nulls are kept so that positions match the source list.
                foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, map, depth + 1));
                return copy;
            }
        }
        var t = v.GetType();
        if (t.IsGenericType && t.Namespace == "System.Collections.Generic")
        {
            // Other collections (dictionaries, sets, queues) are per copy as well.
            try
            {
                // Uses the constructor that takes another collection. The entries go over as they
                // are, without a lookup in the map.
                return Activator.CreateInstance(t, v) ?? v;
            }
            catch (MissingMethodException)
            {
                return v;
            }
        }
        // A component that reaches this point is outside the copied tree and stays shared, as do
        // classes not marked Serializable.
        if (t.IsClass && !typeof(Component).IsAssignableFrom(t) && t.GetCustomAttribute<SerializableAttribute>() != null)
        {
            // Plain designer-data records are copied too, as their state is per copy.
            var copy = CloneFields.MemberwiseCloneOf(v);
            foreach (var f in CloneFields.OfPlain(t))
            {
                var fv = f.GetValue(copy);
                if (fv == null) continue;
                var nfv = RemapValue(fv, map, depth + 1);
                if (!ReferenceEquals(nfv, fv)) f.SetValue(copy, nfv);
            }
            return copy;
        }
        return v;
    }

    /// <summary>
    /// Rebinds handlers one by one, in call order. With one handler on a copied component and one
    /// static, the first moves to the component's copy and the second is kept.
    /// </summary>
    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            if (target != null && map.TryGetValue(target, out var mt))
                result = Delegate.Combine(result, Delegate.CreateDelegate(part.GetType(), mt, part.Method));
            else
                result = Delegate.Combine(result, part);
        }
        return result;
    }

    private static class CloneFields
    {
        private static readonly Dictionary<Type, FieldInfo[]> Cache = new();
        private static readonly MethodInfo Clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

        public static object MemberwiseCloneOf(object o) => Clone.Invoke(o, null)!;

        public static FieldInfo[] Of(Type t) => Get(t, typeof(Component));

        public static FieldInfo[] OfPlain(Type t) => Get(t, typeof(object));

        private static FieldInfo[] Get(Type t, Type stopAt)
        {
            lock (Cache)
            {
                // The key leaves out stopAt. That works because Of is given component types and
                // OfPlain only types that are not components.
                if (Cache.TryGetValue(t, out var f)) return f;
                var list = new List<FieldInfo>();
                for (var x = t; x != null && x != stopAt && x != typeof(object); x = x.BaseType)
                {
                    // Reflection doesn't return a base class's private fields from a derived type,
                    // hence the climb with DeclaredOnly.
                    foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Drops fields that can't hold a reference, and readonly structs. A
                        // readonly List field stays in, as its reference still has to be replaced.
                        if (fi.FieldType.IsPrimitive || fi.FieldType.IsEnum || fi.IsInitOnly && fi.FieldType.IsValueType) continue;
                        if (fi.FieldType.IsValueType && !ContainsReferences(fi.FieldType)) continue;
                        list.Add(fi);
                    }
                }
                f = list.ToArray();
                Cache[t] = f;
                return f;
            }
        }

        /// <summary>
        /// A struct of three floats gives false; one with a string inside, at whatever nesting,
        /// gives true. The primitive test also ends the recursion, since int itself declares an int
        /// field.
        /// </summary>
        private static bool ContainsReferences(Type t) =>
            !t.IsPrimitive && !t.IsEnum && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(f => !f.FieldType.IsValueType || ContainsReferences(f.FieldType));
    }
}
