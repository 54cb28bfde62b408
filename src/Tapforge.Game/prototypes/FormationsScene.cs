using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The "formations" prototype: the six formation shapes side by side on a wall of cells, each
/// built by its own spawner, two swaying columns below them (gold coins tagged "Coin", grey balls
/// with no tag) passing through sensor bands that listen for the tag "Coin", and the tutorial
/// hand pointer switched on, so every tap leaves its mark.
/// </summary>
public static class FormationsScene
{
    public const string Name = "formations";

    public const string Caption = "FORMATIONS: six shapes, and two swaying columns under sensors that react to the tag Coin (coins light up, balls pass).   TAP / DRAG: the hand marks taps   UP / DOWN: spacing";

    public const string CoinTag = "Coin";

    /// <summary>Cell centres on the wall (x, y), two columns by three rows, in the order of <see cref="FormationShape"/>.</summary>
    private static readonly Vector2[] Cells =
    {
        new(-2.3f, 12.4f), new(2.3f, 12.4f),
        new(-2.3f, 9.2f), new(2.3f, 9.2f),
        new(-2.3f, 6f), new(2.3f, 6f),
    };

    private static readonly Color[] ShapeColors =
    {
        new(0.95f, 0.35f, 0.3f), new(1f, 0.65f, 0.2f), new(0.95f, 0.85f, 0.25f),
        new(0.4f, 0.8f, 0.35f), new(0.3f, 0.65f, 0.95f), new(0.7f, 0.45f, 0.95f),
    };

    public static GameSetup Setup() => PrototypeScene.Setup(Name, Caption, Build, static _ => new FormationsAutoPlayer());

    public static void Build(PrototypeSceneContext ctx)
    {
        ctx.LookAt(new Vector3(0f, 9.2f, -17.5f), new Vector3(0f, 7.4f, 0f));
        var wall = Primitives.CreateObject(PrimitiveShape.Box, "Wall", new Material(ShaderRef.Lit) { Name = "Wall", Color = new Color(0.9f, 0.9f, 0.93f) });
        wall.Transform.Position = new Vector3(0f, 7.5f, 7.5f);
        wall.Transform.LocalScale = new Vector3(15f, 17f, 0.3f);

        var demo = new SceneObject("FormationsDemo").AddComponent<FormationsDemo>();
        var spawners = new SpawnInFormation[6];
        var radii = new Vector3[6];
        var middles = new Vector3[6];
        Shape(spawners, radii, middles, FormationShape.Square, 16, new Vector3(0.5f, 0.5f, 0.5f), "SQUARE  16");
        Shape(spawners, radii, middles, FormationShape.Circle, 12, new Vector3(0.42f, 0.42f, 0.42f), "CIRCLE  12");
        Shape(spawners, radii, middles, FormationShape.HalfCircle, 9, new Vector3(1.2f, 1.2f, 1.2f), "HALF CIRCLE  9");
        Shape(spawners, radii, middles, FormationShape.Triangle, 4, new Vector3(0.55f, 0.48f, 0.48f), "TRIANGLE  4 rows");
        // Seen along its axis, the coil's turns shrink with distance into a spiral.
        Shape(spawners, radii, middles, FormationShape.Spiral, 24, new Vector3(0.36f, 0.36f, 0.16f), "SPIRAL  24, XZ", new Vector3(8f, 8f, 0f), Dimensions.XZ);
        Shape(spawners, radii, middles, FormationShape.Sphere, 7, new Vector3(0.92f, 0.92f, 0.92f), "SPHERE  7 x 7");
        demo.spawners = spawners;
        demo.baseRadius = radii;
        demo.middles = middles;
        demo.readout = SpacingReadout(ctx);

        var coin = CoinTemplate();
        var ball = BallTemplate();
        // Each column's swing stays clear of the other's band: coins reach only the upper band, balls only the lower.
        Column("CoinColumn", coin, 2.75f);
        Column("BallColumn", ball, 0.95f);
        Label(new Vector3(0f, 4.1f, -0.6f), "the bands below react to the tag Coin", 0.3f, TextAlignment.MiddleCenter);

        HandPointerArt.Build(ctx.Canvas.Transform, editorOnly: false);
    }

    private static void Shape(SpawnInFormation[] spawners, Vector3[] radii, Vector3[] middles, FormationShape shape, int count, Vector3 radius, string label,
        Vector3? angle = null, Dimensions dimensions = Dimensions._2D)
    {
        var i = (int)shape;
        var cell = Cells[i];
        var o = new SceneObject(shape + "Formation");
        var spawner = o.AddComponent<SpawnInFormation>();
        spawner.formation = shape;
        spawner.count = count;
        spawner.radius = radius;
        spawner.angle = angle ?? new Vector3(10f, 10f, 0f);
        spawner.dimensions = dimensions;
        spawner.elementTemplate = Dot(ShapeColors[i]);
        // The shape's own middle goes on the cell's middle; shapes grow from their spawner differently.
        middles[i] = new Vector3(cell.X, cell.Y, 0f);
        o.Transform.Position = middles[i] - FormationsDemo.Middle(spawner);
        spawners[i] = spawner;
        radii[i] = radius;
        Label(new Vector3(cell.X, cell.Y - 1.45f, -0.5f), label, 0.32f, TextAlignment.MiddleCenter);
    }

    /// <summary>
    /// The spacing readout, under the caption's left end on a dark panel of its own: above the
    /// wall in a tall window, beside it in a wide one, and readable over either.
    /// </summary>
    private static UiText SpacingReadout(PrototypeSceneContext ctx)
    {
        var panel = PrototypeScene.Panel(ctx, "SpacingPanel", new Vector2(0f, 1f), new Vector2(0f, -PrototypeScene.CaptionHeight), new Vector2(250f, 44f));
        Ui.Text(panel.Transform, "SpacingLabel", "SPACING", 26f, new Vector2(0.5f, 0.5f), new Vector2(-45f, 0f), new Vector2(140f, 40f));
        return Ui.Text(panel.Transform, "Spacing", "100%", 26f, new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(90f, 40f), Ui.Accent);
    }

    private static SceneObject Dot(Color color)
    {
        var t = SceneObject.CreateTemplate("Dot");
        t.Transform.LocalScale = new Vector3(0.3f);
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveShape.Sphere);
        r.SharedMaterial = new Material(ShaderRef.Lit) { Name = "Dot", Color = color };
        return t;
    }

    /// <summary>A gold coin facing the camera, tagged "Coin"; a kinematic body lets the sensor see it.</summary>
    private static SceneObject CoinTemplate()
    {
        var t = Visitor("Coin", CoinTag, new Color(1f, 0.75f, 0.15f), out var disc);
        disc.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        disc.Transform.LocalScale = new Vector3(0.5f, 0.05f, 0.5f);
        disc.GetComponent<MeshRenderer>()!.Mesh = Primitives.Shared(PrimitiveShape.Cylinder);
        return t;
    }

    private static SceneObject BallTemplate()
    {
        var t = Visitor("Ball", SceneObject.Untagged, new Color(0.55f, 0.58f, 0.62f), out var body);
        body.Transform.LocalScale = new Vector3(0.42f);
        return t;
    }

    private static SceneObject Visitor(string name, string tag, Color color, out SceneObject mesh)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Tag = tag;
        mesh = SceneObject.CreateTemplate(name + "Mesh", t.Transform);
        var r = mesh.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveShape.Sphere);
        var plain = new Material(ShaderRef.Lit) { Name = name, Color = color };
        r.SharedMaterial = plain;
        t.AddComponent<SphereCollider>().Radius = 0.22f;
        t.AddComponent<Rigidbody>().IsKinematic = true;
        t.AddComponent<SensorGlow>().plainMaterial = plain;
        return t;
    }

    /// <summary>A column swaying up and down along the wall's width, with a sensor band over its upper swing.</summary>
    private static void Column(string name, SceneObject template, float y)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(-4.1f, y, -0.6f);
        // Forward runs along +x and the sway (local x) along +y: the column crosses the screen and waves like a snake.
        o.Transform.Rotation = MathX.LookRotation(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f));
        var column = o.AddComponent<SpiralAnimation>();
        column.elementTemplate = template;
        column.count = 16;
        column.zSpace = 0.55f;
        column.xRange = 0.6f;
        column.speed = 2.4f;

        var band = Primitives.CreateObject(PrimitiveShape.Box, name + "Sensor", new Material(ShaderRef.Lit) { Name = name + "Sensor", Transparent = true, Color = new Color(1f, 1f, 1f, 0.18f) });
        band.Transform.Position = new Vector3(0f, y + 0.8f, -0.6f);
        band.Transform.LocalScale = new Vector3(9.2f, 0.3f, 0.8f);
        band.AddComponent<BoxCollider>().IsTrigger = true;
        var sensor = band.AddComponent<CollideAction>();
        sensor.targetTag = CoinTag;
        var flash = band.AddComponent<SensorFlash>();
        flash.band = band.GetComponent<MeshRenderer>();
        flash.litMaterial = new Material(ShaderRef.Lit) { Name = name + "Lit", Color = new Color(1f, 1f, 0.75f) };
        flash.sensor = sensor;
    }

    private static void Label(Vector3 at, string text, float size, TextAlignment alignment)
    {
        var o = new SceneObject("Label");
        o.Transform.Position = at;
        var l = o.AddComponent<TextLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Alignment = alignment;
        l.Color = new Color(0.15f, 0.17f, 0.22f);
        l.Billboard = true;
    }
}
