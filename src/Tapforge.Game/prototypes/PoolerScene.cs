using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Scenes;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The "pooler" prototype: a fountain of cubes and balls handed out by the object pooler, one of
/// each per physics step. Both pools run in ring mode, so the copy handed out longest ago is
/// thrown again and the pools never grow: the HUD shows that the number of copies stays put.
/// </summary>
public static class PoolerScene
{
    public const string Name = "pooler";

    public static readonly string Caption = "OBJECT POOLER: a Cube and a Ball pool of " + PoolSize + " copies each, reused in a ring; nothing new is made while it runs.   TAP the ground: move the fountain   SPACE: pause";

    /// <summary>
    /// Copies per pool. One of each is thrown every physics step (50 a second), so a copy flies
    /// again after 2.4 s: about as long as the highest throw stays in the air.
    /// </summary>
    public const int PoolSize = 120;

    public static readonly Color CubeColor = new(1f, 0.55f, 0.15f);
    public static readonly Color BallColor = new(0.15f, 0.7f, 0.75f);

    public static GameSetup Setup() => PrototypeScene.Setup(Name, Caption, Build, static _ => new PoolerAutoPlayer());

    public static void Build(PrototypeSceneContext ctx)
    {
        ctx.LookAt(new Vector3(0f, 11f, -21f), new Vector3(0f, 2.6f, 0f));

        var pooler = new SceneObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.pools.Add(new ObjectPooler.Pool { tag = "Cube", template = Thrown("Cube", PrimitiveShape.Box, CubeColor), size = PoolSize });
        pooler.pools.Add(new ObjectPooler.Pool { tag = "Ball", template = Thrown("Ball", PrimitiveShape.Sphere, BallColor), size = PoolSize });

        var fountain = new SceneObject("Fountain");
        var nozzle = Primitives.CreateObject(PrimitiveShape.Cylinder, "Nozzle", new Material(ShaderRef.Lit) { Name = "Nozzle", Color = new Color(0.3f, 0.32f, 0.38f) }, fountain.Transform);
        nozzle.Transform.LocalScale = new Vector3(1.1f, 0.3f, 1.1f);
        nozzle.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var spawner = new SceneObject("CubeSpawner", fountain.Transform).AddComponent<CubeSpawner>();
        // Above the nozzle, so a thrown copy does not start inside it.
        spawner.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);

        // On a panel of its own: the fountain can be moved to the bottom of the screen, and the
        // copies falling there would show through bare text.
        var panel = PrototypeScene.Panel(ctx, "PoolCountsPanel", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(540f, 84f));
        var hud = Ui.Text(panel.Transform, "PoolCounts", "", 28f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 80f));
        var demo = new SceneObject("PoolerDemo").AddComponent<PoolerDemo>();
        demo.pooler = pooler;
        demo.spawner = spawner;
        demo.fountain = fountain.Transform;
        demo.counts = hud;
        demo.view = ctx.Camera;
    }

    /// <summary>A pooled copy's template: a small lit shape with a body and the demo's throw on spawn.</summary>
    private static SceneObject Thrown(string name, PrimitiveShape shape, Color color)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Transform.LocalScale = new Vector3(0.36f);
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(shape);
        r.SharedMaterial = new Material(ShaderRef.Lit) { Name = name, Color = color };
        if (shape == PrimitiveShape.Box) t.AddComponent<BoxCollider>();
        else t.AddComponent<SphereCollider>().Radius = 0.5f;
        t.AddComponent<Rigidbody>();
        var cube = t.AddComponent<Cube>();
        // The toolkit's throw (25 up, 7 sideways) flies out of any camera's view; the demo keeps it on screen.
        cube.upForce = 6f;
        cube.sideForce = 2f;
        return t;
    }
}
