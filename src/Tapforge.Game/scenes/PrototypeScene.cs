using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Scenes;

/// <summary>
/// How every prototype scene is put together. A prototype is a one-scene build list: no scene
/// manager, no publisher layer, no game flow. Its whole scene is a content file, the template
/// "NAME/Scene" (assets/bundles/NAME/Scene.json, which a --content folder may replace): each child
/// of it is a root object of the scene, copied in when the scene loads: the camera, the sun, a
/// ground slab whose top face is y = 0 (a box collider on <see cref="GameLayers.Ground"/>), the
/// canvas with a caption across the top saying what the scene shows and what the keys do, and the
/// scene's own objects with the templates they copy. Code keeps the components and what cannot be
/// data (a world setting, a layer's name); the prototype's scripted driver (a
/// <see cref="PrototypeAutoPlayer"/>) plays it for --autoplay through the input model, as a
/// person's finger and keys would.
/// <para>Typical use, one setup per scene and one catalogue entry:</para>
/// <code>
/// public static GameSetup Setup() => PrototypeScene.Setup("pooler", static _ => new PoolerAutoPlayer());
///
/// // SceneCatalog: ["pooler"] = PoolerScene.Setup,
/// // assets/bundles/pooler/Scene.json: { "children": [{ "name": "Main Camera", ... }, ...] }
/// </code>
/// </summary>
public static class PrototypeScene
{
    /// <summary>The asset of a prototype's bundle that holds its scene.</summary>
    public const string SceneAsset = "Scene";

    /// <summary>
    /// A one-scene setup whose scene is the template "<paramref name="name"/>/Scene";
    /// <paramref name="prepare"/> sets what the world needs before the scene's objects arrive.
    /// </summary>
    public static GameSetup Setup(string name, Func<World, IAutoPlayer>? autoPlayer = null, Action<World>? prepare = null) =>
        new(name, new[] { new SceneDefinition(name, w => Build(w, name, prepare)) }, autoPlayer) { HasLevels = false };

    /// <summary>Builds the prototype <paramref name="name"/>'s scene into the scene being loaded, from the content in use.</summary>
    public static void Build(World world, string name, Action<World>? prepare = null)
    {
        SceneLighting.Reset();
        Layers.Define(GameLayers.Ground, GameLayers.GroundName);
        prepare?.Invoke(world);
        var asset = name + "/" + SceneAsset;
        SceneObject? scene;
        try
        {
            scene = GameContent.InUse().BuildTemplate(asset, world);
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
        {
            Log.Error("The scene " + asset + " could not be built from its file: " + (e.InnerException ?? e).Message);
            return;
        }
        if (scene == null)
        {
            Log.Error("The prototype \"" + name + "\" has no scene: there is no good content file bundles/" + asset + ".json.");
            return;
        }
        world.InstantiateScene(scene);
    }
}
