using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Engine.UI;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// The "waterbending" prototype: the bender in the middle of the ground, facing away from the
/// camera, and three use cases around it that the arrow keys switch: a courtyard of stone posts
/// to aim at, lanterns swinging on one-anchor distance joints, and a weight slung between two
/// posts on a two-anchor joint.
/// </summary>
public static class WaterbendingScene
{
    public const string Name = "waterbending";

    public const string Caption = "WATER BENDING   W: water ball   E: bend   R: tube, then CLICK the ground to aim   LEFT / RIGHT: switch use case";

    public static readonly Color StoneColor = new(0.62f, 0.6f, 0.57f);
    public static readonly Color WoodColor = new(0.45f, 0.3f, 0.18f);
    public static readonly Color LanternColor = new(1f, 0.7f, 0.3f);

    /// <summary>What the scene's files name that is made in code: the bender's and the tube's controllers (clips are keyframes built here).</summary>
    public static void RegisterResources(ContentResources r)
    {
        r.Register("waterbending/Bender", static () => BenderAnimations.Shared);
        r.Register("waterbending/WaterTube", static () => WaterTubeAnimations.Shared);
    }

    public static GameSetup Setup() => PrototypeScene.Setup(Name, Caption, Build, static _ => new WaterbendingAutoPlayer());

    public static void Build(PrototypeSceneContext ctx)
    {
        PhysicsSystem.Of(ctx.World).MultiThreaded = false;
        // Behind and above the bender: the ground ahead, where the water goes, fills the screen.
        ctx.LookAt(new Vector3(0f, 7.5f, -8.5f), new Vector3(0f, 0.8f, 4.5f));

        var templates = WaterbendingContent.BuildTemplates();
        var bender = WaterbendingContent.BuildBender(Vector3.Zero, templates);

        var cases = new SceneObject("UseCases");
        Courtyard(cases.Transform);
        Lanterns(cases.Transform);
        Bridge(cases.Transform);
        var switcher = cases.AddComponent<UsecaseSwitcher>();

        var hud = new SceneObject("BenderHud").AddComponent<BenderHud>();
        hud.switcher = switcher;
        hud.ability = PrototypeScene.AcrossScreen(Ui.Text(ctx.Canvas.Transform, "Ability", "", 30f, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(700f, 50f), Ui.Accent));
        hud.useCase = PrototypeScene.AcrossScreen(Ui.Text(ctx.Canvas.Transform, "UseCase", "", 24f, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(700f, 40f)));
        hud.balls = bender.waterBallController;
        hud.heldBall = PrototypeScene.AcrossScreen(Ui.Text(ctx.Canvas.Transform, "HeldBall", BenderHud.HeldBall, 24f, new Vector2(0.5f, 0f), new Vector2(0f, 165f), new Vector2(700f, 40f)));
    }

    /// <summary>Stone posts at the distances the abilities reach, to aim at.</summary>
    private static void Courtyard(Transform cases)
    {
        var yard = new SceneObject("Courtyard", cases);
        var stone = new Material(ShaderRef.Lit) { Name = "Stone", Color = StoneColor };
        foreach (var (x, z, h) in new[] { (-3.2f, 5.5f, 1.4f), (3f, 4.5f, 1.1f), (0.6f, 9f, 1.8f), (-5.5f, 10f, 1.2f), (5.5f, 9.5f, 1.6f) })
        {
            var post = Primitives.CreateObject(PrimitiveShape.Cylinder, "Post", stone, yard.Transform);
            post.Transform.Position = new Vector3(x, h * 0.5f, z);
            post.Transform.LocalScale = new Vector3(0.7f, h * 0.5f, 0.7f);
            post.AddComponent<BoxCollider>();
        }
    }

    /// <summary>Two lantern poles; each lantern hangs from the arm's tip on a one-anchor joint, let go from the side.</summary>
    private static void Lanterns(Transform cases)
    {
        var set = new SceneObject("Lanterns", cases);
        var wood = new Material(ShaderRef.Lit) { Name = "Wood", Color = WoodColor };
        var lantern = new Material(ShaderRef.Lit) { Name = "Lantern", Color = LanternColor };
        lantern.SetColor(ShaderProperty.EmissionColor, new Color(0.5f, 0.3f, 0.08f));
        foreach (var (x, z, side) in new[] { (-2.8f, 5.5f, 1f), (2.8f, 7f, -1f) })
        {
            var pole = Primitives.CreateObject(PrimitiveShape.Box, "Pole", wood, set.Transform);
            pole.Transform.Position = new Vector3(x, 1.8f, z);
            pole.Transform.LocalScale = new Vector3(0.2f, 3.6f, 0.2f);
            pole.AddComponent<BoxCollider>();
            var arm = Primitives.CreateObject(PrimitiveShape.Box, "Arm", wood, set.Transform);
            arm.Transform.Position = new Vector3(x + side * 0.7f, 3.5f, z);
            arm.Transform.LocalScale = new Vector3(1.6f, 0.16f, 0.16f);
            var anchor = new SceneObject("Anchor", set.Transform);
            anchor.Transform.Position = new Vector3(x + side * 1.4f, 3.4f, z);
            Hang(set.Transform, "Lantern", lantern, new Vector3(0.45f, 0.6f, 0.45f), anchor.Transform.Position + new Vector3(side * 1.3f, -1.2f, 0.4f), anchor, null, 0.6f);
        }
    }

    /// <summary>Two posts with a weight slung between them on a two-anchor joint.</summary>
    private static void Bridge(Transform cases)
    {
        var set = new SceneObject("Bridge", cases);
        var stone = new Material(ShaderRef.Lit) { Name = "Stone", Color = StoneColor };
        var weight = new Material(ShaderRef.Lit) { Name = "Weight", Color = new Color(0.3f, 0.32f, 0.38f) };
        var anchors = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -3.2f : 3.2f;
            var post = Primitives.CreateObject(PrimitiveShape.Box, "Post", stone, set.Transform);
            post.Transform.Position = new Vector3(x, 1.9f, 7f);
            post.Transform.LocalScale = new Vector3(0.5f, 3.8f, 0.5f);
            post.AddComponent<BoxCollider>();
            anchors[i] = new SceneObject("Anchor", set.Transform);
            anchors[i].Transform.Position = new Vector3(x, 3.8f, 7f);
        }
        Hang(set.Transform, "Weight", weight, new Vector3(0.7f), new Vector3(0.8f, 1.7f, 8.2f), anchors[0], anchors[1], 0.8f);
    }

    /// <summary>
    /// A body on a distance joint, with a rope drawn to each anchor. The body has no gravity of its
    /// own: the joint's spring adds it every step, so it swings without sagging off its rope.
    /// </summary>
    private static void Hang(Transform parent, string name, Material material, Vector3 size, Vector3 at, SceneObject first, SceneObject? second, float damper)
    {
        var body = Primitives.CreateObject(PrimitiveShape.Sphere, name, material, parent);
        body.Transform.Position = at;
        body.Transform.LocalScale = size;
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Locks = BodyLocks.Rotation;
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        var joint = body.AddComponent<DistanceJoint3D>();
        joint.ConnectedRigidbody = first;
        joint.SecondConnectedRigidbody = second;
        joint.Damper = damper;
        Rope(parent, first.Transform, body.Transform);
        if (second != null) Rope(parent, second.Transform, body.Transform);
    }

    private static void Rope(Transform parent, Transform from, Transform to)
    {
        var o = new SceneObject("Rope", parent);
        var line = o.AddComponent<RopeLine>();
        line.from = from;
        line.to = to;
        line.spline = o.AddComponent<Spline>();
        line.spline.Mode = SplineMode.Linear;
        line.spline.SetPoints(new[] { new SplinePoint(from.Position), new SplinePoint(to.Position) });
        var tube = o.AddComponent<SplineTube>();
        tube.Radius = 0.025f;
        tube.Sides = 5;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(ShaderRef.Lit) { Name = "Rope", Color = new Color(0.25f, 0.2f, 0.15f) };
    }
}
