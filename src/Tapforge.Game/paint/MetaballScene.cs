using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Paint;

/// <summary>
/// The "metaball" prototype: a pour of 256 particles falling into an eight-sided bowl, drawn as
/// one liquid by the metaball program, which reads the camera's depth texture to fade where the
/// liquid meets the bowl and to darken where it is deep. The bowl's floor and walls are collision
/// planes for the particles (the bowl is convex inside, so endless planes fit it exactly).
/// </summary>
public static class MetaballScene
{
    public const string Name = "metaball";

    public const string Caption = "METABALL LIQUID: up to 256 particles poured into a bowl, drawn as one surface by the metaball program over the camera's depth texture.   TAP the bowl: move the pour   SPACE: liquid / dots";

    public const int Sides = 8;
    public const float BowlRadius = 1.6f;
    public const float WallHeight = 0.9f;
    public const float FloorTop = 0.2f;
    public const float PourHeight = 3.3f;

    public static readonly Color LiquidColor = new(0.12f, 0.5f, 0.95f, 0.82f);
    public static readonly Color BowlColor = new(0.92f, 0.88f, 0.8f);

    public static GameSetup Setup() => PrototypeScene.Setup(Name, Caption, Build, static _ => new MetaballAutoPlayer());

    public static void Build(PrototypeSceneContext ctx) => Build(ctx, metaball: true);

    /// <summary>The scene; with <paramref name="metaball"/> off the same particles show as plain dots (the benchmark's peer).</summary>
    public static MetaballDemo Build(PrototypeSceneContext ctx, bool metaball)
    {
        ctx.LookAt(new Vector3(0f, 4.4f, -6.4f), new Vector3(0f, 1.1f, 0.3f));
        ctx.Camera.SceneObject.AddComponent<DepthTexture>();
        Bowl();

        var pourObject = new SceneObject("Pour");
        pourObject.Transform.Position = new Vector3(0.3f, PourHeight, 0.2f);
        // Its cone points down, out of a spout that moves with it.
        pourObject.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        var pour = Pour(pourObject);
        var spout = Primitives.CreateObject(PrimitiveShape.Cylinder, "Spout", new Material(ShaderRef.Lit) { Name = "Spout", Color = new Color(0.35f, 0.38f, 0.45f) }, pourObject.Transform);
        spout.Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        spout.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        spout.Transform.LocalScale = new Vector3(0.34f, 0.35f, 0.34f);

        var renderer = pourObject.AddComponent<ParticleRenderer>();
        var metaballMaterial = new Material(ShaderRef.Metaball) { Name = "Liquid", Color = LiquidColor };
        var dots = new Material(ShaderRef.Particles) { Name = "Liquid Dots", Color = LiquidColor };
        renderer.RenderMode = ParticleRenderMode.Field;
        renderer.SharedMaterial = metaballMaterial;
        var feeder = new SceneObject("MetaballParticleManager").AddComponent<MetaballParticleManager>();
        feeder.Enabled = false;
        feeder._particleSystem = pour;
        feeder.Enabled = true;

        var demo = new SceneObject("MetaballDemo").AddComponent<MetaballDemo>();
        demo.pour = pour;
        demo.liquid = renderer;
        demo.feeder = feeder;
        demo.metaballMaterial = metaballMaterial;
        demo.dotsMaterial = dots;
        demo.view = ctx.Camera;
        demo.pourHeight = pourObject.Transform.Position.Y;
        demo.status = PrototypeScene.AcrossScreen(Ui.Text(ctx.Canvas.Transform, "Status", "", 24f, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(700f, 60f), Ui.Accent));
        demo.status.WordWrap = true;
        Ui.Backed(demo.status);
        demo.SetMetaball(metaball);
        return demo;
    }

    /// <summary>
    /// About as many new particles a second as live ones die: 60 a second that live 4 to 4.5 s keep
    /// the effect at its 256 once the bowl has filled.
    /// </summary>
    private static ParticleEffect Pour(SceneObject o)
    {
        var fx = o.AddComponent<ParticleEffect>();
        fx.SimulationSpace = SimulationSpace.World;
        fx.MaxParticles = MetaballParticleManager.MaxParticles;
        fx.PlayOnAwake = true;
        fx.Looping = true;
        fx.EmissionRate = 60f;
        fx.Shape = ParticleShape.Cone;
        fx.ShapeRadius = 0.12f;
        // A little spread while falling lands the drops over more of the floor, so the pool spreads.
        fx.ShapeAngle = 14f;
        fx.StartSpeed = ValueRange.Between(1.2f, 1.8f);
        fx.StartLifetime = ValueRange.Between(4f, 4.5f);
        fx.StartSize = ValueRange.Between(0.3f, 0.4f);
        fx.StartColor = ParticleColor.Single(Color.White);
        fx.GravityModifier = 1f;
        fx.CollisionEnabled = true;
        fx.CollideWithWorld = false;
        fx.Bounce = 0.15f;
        fx.Dampen = 0.02f;
        // Particles rest a radius above the floor, so the liquid sits on it rather than half in it.
        fx.CollisionPlanes.Add(new CollisionPlane(new Vector3(0f, FloorTop + 0.12f, 0f), new Vector3(0f, 1f, 0f)));
        for (var i = 0; i < Sides; i++)
        {
            var a = i * (360f / Sides) * MathX.Deg2Rad;
            var outward = new Vector3(float.Sin(a), 0f, float.Cos(a));
            fx.CollisionPlanes.Add(new CollisionPlane(outward * (BowlRadius - 0.15f), -outward));
        }
        return fx;
    }

    /// <summary>An eight-sided bowl: a floor slab and a ring of wall slabs, with colliders so taps find it.</summary>
    private static void Bowl()
    {
        var material = new Material(ShaderRef.Lit) { Name = "Bowl", Color = BowlColor };
        var bowl = new SceneObject("Bowl");
        var floor = Primitives.CreateObject(PrimitiveShape.Cylinder, "Floor", material, bowl.Transform);
        floor.Transform.Position = new Vector3(0f, FloorTop * 0.5f, 0f);
        floor.Transform.LocalScale = new Vector3((BowlRadius + 0.12f) * 2f, FloorTop * 0.5f, (BowlRadius + 0.12f) * 2f);
        // The cylinder mesh is two units tall before scaling; the box around it too.
        floor.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        // Each wall covers one side of the octagon whose inner faces are BowlRadius from the centre.
        var side = 2f * BowlRadius * float.Tan(float.Pi / Sides) + 0.12f;
        for (var i = 0; i < Sides; i++)
        {
            var yaw = i * (360f / Sides);
            var a = yaw * MathX.Deg2Rad;
            var wall = Primitives.CreateObject(PrimitiveShape.Box, "Wall", material, bowl.Transform);
            wall.Transform.Position = new Vector3(float.Sin(a) * (BowlRadius + 0.06f), WallHeight * 0.5f, float.Cos(a) * (BowlRadius + 0.06f));
            wall.Transform.Rotation = MathX.FromEuler(0f, yaw, 0f);
            wall.Transform.LocalScale = new Vector3(side, WallHeight, 0.12f);
            wall.AddComponent<BoxCollider>();
        }
    }
}
