using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Characters;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// The water bender and its water, built in code: the bender on the stickman rig with its own
/// controller, and the templates its abilities copy (ball, splash, spill, bend, tube). The
/// bender faces +z with its feet at its origin; its hands meet at <see cref="HandsHeight"/>,
/// <see cref="HandsReach"/> in front, where balls form and tubes start.
/// </summary>
public static class WaterbendingContent
{
    public const float HandsHeight = 1.35f;
    public const float HandsReach = 0.62f;

    /// <summary>Degrees a second: a half turn takes a third of a second, quick enough not to feel laggy.</summary>
    public const float TurnSpeed = 540f;

    /// <summary>Flight time fraction per second: a throw lasts 0.8 s, less where the curve arrives early.</summary>
    public const float BallSpeed = 1.25f;

    /// <summary>The tube's length from the hands, and its clip's length.</summary>
    public const float TubeLength = 8f;
    public const float TubeSeconds = 1.3f;

    public static readonly Color BenderColor = new(0.2f, 0.42f, 0.82f);
    public static readonly Color WaterColor = new(0.25f, 0.6f, 1f, 0.8f);
    public static readonly Color DropColor = new(0.3f, 0.62f, 1f, 1f);

    /// <summary>Everything the bender's abilities copy, made once per scene load.</summary>
    public sealed class Templates
    {
        public WaterBall Ball = null!;
        public ParticleEffect Splash = null!;
        public ParticleEffect Spill = null!;
        public WaterBendingControll Bend = null!;
        public SceneObject Tube = null!;
    }

    /// <summary>A stream and a jet look like water: glossy, see-through, a little glow of their own.</summary>
    public static Material WaterMaterial() => new(ShaderRef.Lit)
    {
        Name = "Water",
        Color = WaterColor,
        Transparent = true,
    };

    public static Templates BuildTemplates()
    {
        var water = WaterMaterial();
        water.SetColor(ShaderProperty.EmissionColor, new Color(0.05f, 0.12f, 0.22f));
        var t = new Templates
        {
            Splash = SplashTemplate(),
            Spill = SpillTemplate(),
        };
        t.Ball = BallTemplate(t.Splash, t.Spill);
        t.Bend = BendTemplate(water);
        t.Tube = TubeTemplate(water);
        return t;
    }

    /// <summary>
    /// Progress along a throw against time: a quick start that eases into the target, so the ball
    /// leaves the hands sharply and slows as it lands (it splashes as soon as it is within 0.4).
    /// </summary>
    public static FloatCurve SpeedCurve() => new(new CurveKey(0f, 0f), new CurveKey(0.35f, 0.62f), new CurveKey(0.7f, 0.9f), new CurveKey(1f, 1f))
    {
        Interpolation = Interpolation.Smooth,
    };

    /// <summary>The bender at <paramref name="at"/>, its three launchers wired to the templates, test modes off.</summary>
    public static _CharacterController BuildBender(Vector3 at, Templates templates)
    {
        var root = new SceneObject("Bender") { Tag = "Player" };
        root.Transform.Position = at;
        var parts = StickmanRig.Build(root, BenderColor, "BenderCol", BenderAnimations.Shared);
        // The rig carries a fighter's power label; a bender has none.
        parts.PowerText.SceneObject.SetActive(false);

        var hands = new SceneObject("CreationPoint", root.Transform);
        hands.Transform.LocalPosition = new Vector3(0f, HandsHeight, HandsReach);

        var balls = root.AddComponent<WaterBallControll>();
        balls._CreationPoint = hands;
        balls.WaterBallTemplate = templates.Ball;
        var bender = root.AddComponent<WaterBender>();
        bender._WaterTemplate = templates.Bend;
        var tubes = root.AddComponent<WaterTubeController>();
        tubes._CreationPoint = hands;
        tubes._WaterTubeTemplate = templates.Tube;

        var character = root.AddComponent<_CharacterController>();
        character._Anim = parts.Animator;
        character.waterBallController = balls;
        character.waterBenderController = bender;
        character.waterTubeController = tubes;
        character._TurnSpeed = TurnSpeed;
        return character;
    }

    /// <summary>
    /// A ball of water: a churning cluster of particles drawn as one liquid by the metaball
    /// program, and a trail of drops (a child effect, so it keeps dripping after the ball bursts).
    /// </summary>
    public static WaterBall BallTemplate(ParticleEffect splash, ParticleEffect spill)
    {
        var root = SceneObject.CreateTemplate("WaterBall");
        var body = root.AddComponent<ParticleEffect>();
        body.PlayOnAwake = true;
        body.Looping = true;
        body.MaxParticles = 64;
        body.SimulationSpace = SimulationSpace.Local;
        body.Shape = ParticleShape.Sphere;
        body.ShapeRadius = 0.28f;
        body.StartSpeed = ValueRange.Between(0.2f, 0.55f);
        body.StartLifetime = ValueRange.Between(0.45f, 0.75f);
        body.StartSize = ValueRange.Between(0.3f, 0.42f);
        body.Drag = 2f;
        body.EmissionRate = 80f;
        // Drops swell in and shrink away, so the surface never pops.
        body.SizeOverLifetime = new FloatCurve(new CurveKey(0f, 0.3f), new CurveKey(0.25f, 1f), new CurveKey(1f, 0.4f));
        var renderer = root.AddComponent<ParticleRenderer>();
        renderer.RenderMode = ParticleRenderMode.Field;
        renderer.SharedMaterial = new Material(ShaderRef.Metaball) { Name = "Water Ball", Color = WaterColor };
        root.AddComponent<MetaballParticleManager>()._particleSystem = body;

        var trail = Child(root, "Trail", Vector3.Zero);
        var drops = Drops(trail, DropColor, 0.05f, 0.1f);
        drops.PlayOnAwake = true;
        drops.Looping = true;
        drops.EmissionRate = 28f;
        drops.Shape = ParticleShape.Sphere;
        drops.ShapeRadius = 0.22f;
        drops.StartSpeed = ValueRange.Between(0.05f, 0.3f);
        drops.StartLifetime = ValueRange.Between(0.3f, 0.6f);
        drops.GravityModifier = 0.6f;

        var ball = root.AddComponent<WaterBall>();
        ball._WaterBallParticleSystem = body;
        ball._SpeedCurve = SpeedCurve();
        ball._Speed = BallSpeed;
        ball._SplashTemplate = splash;
        ball._SpillTemplate = spill;
        return ball;
    }

    /// <summary>A crown of drops thrown up where a ball lands, and a few flung on along the throw.</summary>
    public static ParticleEffect SplashTemplate()
    {
        var root = SceneObject.CreateTemplate("Splash");
        var ahead = Burst(root, 16, ParticleShape.Hemisphere, 0f, ValueRange.Between(1.8f, 3.2f));
        ahead.ShapeRadius = 0.2f;
        var crown = Burst(Up(Child(root, "Crown", Vector3.Zero)), 34, ParticleShape.Cone, 28f, ValueRange.Between(3f, 4.8f));
        crown.ShapeRadius = 0.35f;
        crown.StartSize = ValueRange.Between(0.13f, 0.24f);
        root.AddComponent<DestroyWhenSpent>();
        return ahead;
    }

    /// <summary>A flat throw's water running on along the ground: a low spray ahead and a spreading sheet.</summary>
    public static ParticleEffect SpillTemplate()
    {
        var root = SceneObject.CreateTemplate("Spill");
        var spray = Burst(root, 30, ParticleShape.Cone, 38f, ValueRange.Between(2.5f, 4.5f));
        spray.StartLifetime = ValueRange.Between(0.35f, 0.6f);
        var sheet = Burst(Up(Child(root, "Sheet", new Vector3(0f, 0.05f, 0.3f))), 24, ParticleShape.Cone, 84f, ValueRange.Between(0.8f, 1.6f));
        sheet.GravityModifier = 0f;
        sheet.Drag = 2.5f;
        sheet.StartSize = ValueRange.Between(0.28f, 0.42f);
        sheet.StartLifetime = ValueRange.Between(0.7f, 1.1f);
        sheet.StartColor = ParticleColor.Single(new Color(WaterColor.R, WaterColor.G, WaterColor.B, 0.55f));
        root.AddComponent<DestroyWhenSpent>();
        return spray;
    }

    /// <summary>A bend: its stream (a tube along a spline of two starting points, drawn nowhere yet), puddle and splash.</summary>
    public static WaterBendingControll BendTemplate(Material water)
    {
        var root = SceneObject.CreateTemplate("WaterBend");
        var stream = Child(root, "Stream", Vector3.Zero);
        var spline = stream.AddComponent<Spline>();
        spline.Space = SplineSpace.Local;
        spline.SetPoints(new[] { new SplinePoint(new Vector3(0f, 0f, 0.5f), new Vector3(0f, 1f, 0.5f)), new SplinePoint(new Vector3(0f, 1f, 1f), new Vector3(0f, 1f, 2f)) }, SplineSpace.Local);
        var tube = Stream(stream, water, 0.14f, 10);

        var puddle = Spring(Up(Child(root, "Puddle", Vector3.Zero)), WaterColor, ValueRange.Between(0.22f, 0.36f), 45f, 0.45f, 70f, ValueRange.Between(0.2f, 0.6f), ValueRange.Between(0.4f, 0.7f), 0f);
        // It swirls where it stands and grows with its object.
        puddle.SimulationSpace = SimulationSpace.Local;
        var splash = Spring(Up(Child(root, "Splash", Vector3.Zero)), DropColor, ValueRange.Between(0.1f, 0.18f), 80f, 0.3f, 32f, ValueRange.Between(2.4f, 4f), ValueRange.Between(0.45f, 0.75f), 1f);

        var bend = root.AddComponent<WaterBendingControll>();
        bend._Spline = tube;
        bend._PuddleParticle = puddle;
        bend._SplashParticle = splash;
        bend._PointCount = 4f;
        bend._Radius = 1.3f;
        bend._HeightDelta = 0.45f;
        bend._SpeedDelta = 9f;
        bend._AnimSpeed = 1f;
        bend._PuddleScaleSpeed = 2.5f;
        bend._SplashActivationOffset = 0f;
        return bend;
    }

    /// <summary>
    /// A tube: a jet from the hands that dips to the ground <see cref="TubeLength"/> ahead. Its clip
    /// shoots the jet out, holds it and lets its tail run after it (<see cref="WaterTubeFlow"/>
    /// follows the clip's time), swells it while it holds, and ends with the event that removes it.
    /// </summary>
    public static SceneObject TubeTemplate(Material water)
    {
        var root = SceneObject.CreateTemplate("WaterTube");
        var jet = Child(root, "Jet", Vector3.Zero);
        var spline = jet.AddComponent<Spline>();
        spline.Space = SplineSpace.Local;
        spline.Mode = SplineMode.Smooth;
        var drop = -HandsHeight + 0.15f;
        spline.SetPoints(new[]
        {
            new SplinePoint(Vector3.Zero),
            new SplinePoint(new Vector3(0f, 0.1f, TubeLength * 0.35f)),
            new SplinePoint(new Vector3(0f, drop * 0.45f, TubeLength * 0.7f)),
            new SplinePoint(new Vector3(0f, drop, TubeLength)),
        }, SplineSpace.Local);
        spline.SetPointSize(0, 0.7f);
        spline.SetPointSize(3, 1.3f);
        var tube = Stream(jet, water, 0.2f, 12);
        var end = Spring(Up(Child(root, "JetSplash", new Vector3(0f, drop, TubeLength))), DropColor, ValueRange.Between(0.1f, 0.2f), 70f, 0.35f, 40f, ValueRange.Between(2f, 3.5f), ValueRange.Between(0.4f, 0.7f), 1f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = WaterTubeAnimations.Shared;
        root.AddComponent<DestroyAnimCallback>();

        var flow = root.AddComponent<WaterTubeFlow>();
        flow.animator = animator;
        flow.tube = tube;
        flow.endSplash = end;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = parent.IsTemplate ? SceneObject.CreateTemplate(name, parent.Transform) : new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>Turns an effect's object so its emission (forward) points up.</summary>
    private static SceneObject Up(SceneObject o)
    {
        o.Transform.LocalRotation = MathX.FromEuler(-90f, 0f, 0f);
        return o;
    }

    /// <summary>A tube of water along the spline on <paramref name="o"/>, drawn nowhere until its clip range opens.</summary>
    private static SplineTube Stream(SceneObject o, Material water, float radius, int sides)
    {
        var tube = o.AddComponent<SplineTube>();
        tube.Radius = radius;
        tube.Sides = sides;
        tube.SetClipRange(0, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = water;
        return tube;
    }

    /// <summary>A looping cone of drops that waits to be played: a puddle's swirl or a splash that lasts.</summary>
    private static ParticleEffect Spring(SceneObject o, Color color, ValueRange size, float rate, float radius, float angle, ValueRange speed, ValueRange life, float gravity)
    {
        var fx = Drops(o, color, size.Min, size.Max);
        fx.Looping = true;
        fx.EmissionRate = rate;
        fx.Shape = ParticleShape.Cone;
        fx.ShapeRadius = radius;
        fx.ShapeAngle = angle;
        fx.StartSpeed = speed;
        fx.StartLifetime = life;
        fx.GravityModifier = gravity;
        return fx;
    }

    /// <summary>Drops of water in the world: soft dots in <paramref name="color"/> drawn by the default particle program.</summary>
    private static ParticleEffect Drops(SceneObject o, Color color, float minSize, float maxSize)
    {
        var fx = o.AddComponent<ParticleEffect>();
        fx.SimulationSpace = SimulationSpace.World;
        fx.MaxParticles = 160;
        fx.StartColor = ParticleColor.Single(color);
        fx.StartSize = ValueRange.Between(minSize, maxSize);
        fx.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
        o.AddComponent<ParticleRenderer>();
        return fx;
    }

    /// <summary>A one-shot burst of drops that falls under gravity.</summary>
    private static ParticleEffect Burst(SceneObject o, int count, ParticleShape shape, float angle, ValueRange speed)
    {
        var fx = Drops(o, DropColor, 0.08f, 0.15f);
        fx.PlayOnAwake = true;
        fx.Looping = false;
        fx.Duration = 0.2f;
        fx.EmissionRate = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, count));
        fx.Shape = shape;
        fx.ShapeAngle = angle;
        fx.StartSpeed = speed;
        fx.StartLifetime = ValueRange.Between(0.55f, 0.95f);
        fx.GravityModifier = 1f;
        return fx;
    }
}
