using System.Collections;
using System.Reflection;
using Tapforge.Engine.Content;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Content;

/// <summary>
/// The templates the game builds in code, found the way a scene has them: those registered in the
/// asset-bundle system ("bundle/asset"), those its objects hold in fields (chunk tables, pools,
/// effects a component copies), named "scene/Name" (or their file's name when a content file made
/// them), and a prototype's whole scene as built, "scene/Scene". With <see cref="ContentWriter"/>
/// this turns code-built content into files: build a scene, write its templates, load them back,
/// compare, and then the code can go; for what came from files already it is a round trip.
/// </summary>
public static class CodeTemplates
{
    /// <summary>
    /// Builds <paramref name="scene"/> in a fresh world (its settings in <paramref name="dataDir"/>)
    /// and gives the world and its templates by name. It resets the game's class-level state first,
    /// as a new run does, and leaves the settings store open on <paramref name="dataDir"/>.
    /// </summary>
    public static (World World, List<(string Name, SceneObject Root)> Templates) Of(string scene, string dataDir)
    {
        SettingsStore.Close();
        GameStatics.ResetAll();
        SettingsStore.Open(dataDir);
        var world = new World();
        var setup = SceneCatalog.Create(scene) ?? throw new ArgumentException("No scene \"" + scene + "\".", nameof(scene));
        // A prototype's scene is content too: taken as built, before anything in it wakes, as the
        // template "scene/Scene" whose children are the scene's roots.
        SceneObject? built = null;
        world.SetBuildList(setup.HasLevels
            ? setup.BuildList
            : setup.BuildList.Select(d => new SceneDefinition(d.Name, w =>
            {
                d.Build(w);
                built ??= w.SceneAsTemplate(PrototypeScene.SceneAsset);
            })));
        world.LoadScene(0);
        // The first scene hands over to the game scene once the bundles are initialised. A
        // prototype's one scene is taken as built: a frame would change the looks it shares (a
        // band's flash in its material).
        if (setup.HasLevels)
        {
            for (var i = 0; i < 5; i++) world.Tick(1f / 60f);
        }

        var found = new List<(string, SceneObject)>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in AssetBundleSystem.BundleNames)
        {
            foreach (var asset in AssetBundleSystem.AssetNames(bundle))
            {
                var t = AssetBundleSystem.LoadTemplate(bundle, asset);
                if (t != null && seen.Add(t) && names.Add(bundle + "/" + asset)) found.Add((bundle + "/" + asset, t));
            }
        }
        if (built != null && seen.Add(built) && names.Add(scene + "/" + PrototypeScene.SceneAsset)) found.Insert(0, (scene + "/" + PrototypeScene.SceneAsset, built));
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Add(SceneObject root)
        {
            if (!root.IsTemplate || !seen.Add(root)) return;
            // One built from a content file keeps its file's name.
            var name = GameContent.InUse().TemplateNameOf(root, world) ?? scene + "/" + root.Name;
            var stem = name;
            for (var k = 2; !names.Add(name); k++) name = stem + "-" + k;
            found.Add((name, root));
            Walk(root);
        }
        void Visit(object? v, int depth)
        {
            if (v == null || depth > 5 || v is string || v.GetType().IsPrimitive || v.GetType().IsEnum) return;
            switch (v)
            {
                case SceneObject so:
                    Add(so.Transform.Root.SceneObject);
                    return;
                case Transform t:
                    Add(t.Root.SceneObject);
                    return;
                case Component c:
                    Add(c.Transform.Root.SceneObject);
                    return;
                case Delegate:
                    return;
                case IEnumerable e:
                    foreach (var x in e) Visit(x, depth + 1);
                    return;
            }
            // Plain data records only: other objects (materials, meshes) hold no templates.
            if (!v.GetType().IsValueType && !v.GetType().IsDefined(typeof(SerializableAttribute), false)) return;
            if (!v.GetType().IsValueType && !visited.Add(v)) return;
            Fields(v, depth + 1);
        }
        void Fields(object o, int depth)
        {
            for (var t = o.GetType(); t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)) Visit(f.GetValue(o), depth);
            }
        }
        void Walk(SceneObject o)
        {
            foreach (var c in o.Components) Fields(c, 0);
            for (var i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).SceneObject);
        }
        foreach (var root in world.Roots.ToList()) Walk(root);
        foreach (var (_, t) in found.ToList()) Walk(t);
        return (world, found);
    }

    /// <summary>The content files of every template <paramref name="scene"/> builds in code, and what they cannot hold.</summary>
    public static (IReadOnlyList<ContentFile> Files, IReadOnlyList<ContentGap> Gaps, World World, List<(string Name, SceneObject Root)> Templates) Write(string scene, string dataDir)
    {
        var (world, templates) = Of(scene, dataDir);
        var writer = new ContentWriter(GameContent.Types, GameContent.Resources);
        foreach (var (name, root) in templates) writer.Add(name, root);
        var files = writer.Write();
        return (files, writer.Gaps, world, templates);
    }
}
