using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

public static partial class RunnerChunks
{
    /// <summary>Length of the run-out road after the finish gate: the 45-unit boost plus the slide to the middle, with room to spare.</summary>
    public const float RunOutLength = 48f;

    /// <summary>Rank plates of the final stretch, each this deep.</summary>
    public const int PlateCount = 6;
    public const float PlateDepth = 3f;

    /// <summary>
    /// The end chunk: the finish gate with its trigger (an <see cref="EndChunk"/> on the root) and
    /// confetti, the run-out road with chevrons, then the final stretch: <see cref="PlateCount"/>
    /// rank plates under "RankPlatform" (child 2, each plate with its "LeftLabel" and "RightLabel"),
    /// an enemy and obstacle boxes standing on them ("FinalItems") and the "EndCollider" on the last
    /// plate, which finishes the level. A <see cref="FinalStretch"/> carries the runner over the
    /// plates, stopping at each box and enemy while its power lasts.
    /// </summary>
    private static SceneObject End(RunnerLooks looks)
    {
        var root = SceneObject.CreateTemplate(EndAsset);
        root.Tag = "EndChunk";
        var end = root.AddComponent<EndChunk>();
        var gate = root.AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        gate.Size = new Vector3(RoadWidth + 1f, 3f, 1.5f);
        gate.Center = new Vector3(0f, 1.5f, 0.75f);

        var ground = Node(root, "Ground", Vector3.Zero);
        var decor = Node(ground, "Decor", Vector3.Zero);
        var half = RoadWidth * 0.5f;
        var total = RunOutLength + PlateCount * PlateDepth;
        Visual(decor, "RailL", new Vector3(-half - 0.15f, 0.12f, total * 0.5f), new Vector3(0.3f, 0.5f, total), looks.Rail);
        Visual(decor, "RailR", new Vector3(half + 0.15f, 0.12f, total * 0.5f), new Vector3(0.3f, 0.5f, total), looks.Rail);
        Visual(decor, "Side", new Vector3(0f, -1.2f, total * 0.5f), new Vector3(RoadWidth + 0.6f, 1.4f, total), looks.Side);
        Arch(decor, 0.75f, "FINISH", looks.Post, looks);
        RoadMarker(ground, RunOutLength, looks.Boost);

        end.confetti = Confetti(root);

        // What the run-out carries the runner through, hands off: coins on its line, new ones in
        // sight every second or two.
        var runOut = Node(root, "RunOutItems", Vector3.Zero);
        foreach (var piece in RunnerChunkPlans.RunOut) Place(runOut, runOut, piece, looks);

        var platform = Node(root, "RankPlatform", new Vector3(0f, 0f, RunOutLength));
        platform.AddComponent<RankPlatform>();
        for (var i = 0; i < PlateCount; i++) Plate(platform, i, looks);
        PlateFloor(root);
        PlateContent(platform, root);
        var last = RunOutLength + (PlateCount - 0.5f) * PlateDepth;
        var finish = Node(root, "EndCollider", new Vector3(0f, 1.5f, last));
        finish.Tag = Tapforge.Game.Runner.Player.EndColliderTag;
        var finishTrigger = finish.AddComponent<BoxCollider>();
        finishTrigger.IsTrigger = true;
        finishTrigger.Size = new Vector3(RoadWidth, 3f, 0.6f);
        Visual(root, "Podium", new Vector3(0f, 0.6f, RunOutLength + PlateCount * PlateDepth + 1f), new Vector3(RoadWidth + 0.6f, 1.2f, 2f), looks.Post);

        var stretch = root.AddComponent<FinalStretch>();
        stretch.finishPoint = Node(root, "FinishPoint", new Vector3(0f, 0f, last + 1f)).Transform;
        return root;
    }

    /// <summary>Two posts and a bar over the road with a caption.</summary>
    private static void Arch(SceneObject decor, float z, string caption, Material material, RunnerLooks looks)
    {
        var half = RoadWidth * 0.5f + 0.3f;
        // High enough for the run-out's camera (6.5 over the runner) to pass under the bar.
        Visual(decor, "ArchL", new Vector3(-half, 4f, z), new Vector3(0.35f, 4f, 0.35f), material, PrimitiveShape.Cylinder);
        Visual(decor, "ArchR", new Vector3(half, 4f, z), new Vector3(0.35f, 4f, 0.35f), material, PrimitiveShape.Cylinder);
        Visual(decor, "ArchBar", new Vector3(0f, 8.2f, z), new Vector3(half * 2f + 0.4f, 0.9f, 0.3f), looks.Banner);
        var label = Node(decor, "Caption", new Vector3(0f, 8.2f, z - 0.2f)).AddComponent<TextLabel>();
        label.Text = caption;
        label.FontSize = 0.7f;
        label.Color = Color.White;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        label.OutlineWidth = 0.04f;
        label.Billboard = true;
        // Passing under the level caption at the top of the screen it gives way rather than read through it.
        ReadableLabels.Caption(label);
    }

    /// <summary>
    /// One rank plate (a child of the platform, which numbers them x1.0, x1.2, ...): a trigger
    /// over its whole length so the runner's arrival flashes it, its surface (coloured from blue at
    /// x1.0 to gold; drawn only, the solid floor is one box under all plates) and its multiplier
    /// written on both sides.
    /// </summary>
    private static RankPlate Plate(SceneObject platform, int i, RunnerLooks looks)
    {
        var o = Node(platform, "Plate" + i, new Vector3(0f, 0f, (i + 0.5f) * PlateDepth));
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(RoadWidth, 3f, PlateDepth - 0.1f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        var plate = o.AddComponent<RankPlate>();
        var surface = Visual(o, "Surface", new Vector3(0f, -RoadDepth * 0.5f, 0f), new Vector3(RoadWidth, RoadDepth, PlateDepth - 0.08f),
            RunnerLooks.Plain("Plate" + i, RunnerLooks.PlateColor(i, PlateCount)));
        plate.plate = surface.GetComponent<MeshRenderer>();
        plate.lRateText = Label(o, "LeftLabel", new Vector3(-2.5f, 0.02f, 0f));
        plate.rRateText = Label(o, "RightLabel", new Vector3(2.5f, 0.02f, 0f));
        return plate;
    }

    /// <summary>
    /// What the runner stands on over the final stretch: one solid box under all the plates, from
    /// the end of the run-out road on. The plates are drawn with seams between them, but a seam in
    /// the floor would be a slot narrower than the runner: one dropped onto it at the finish wedges
    /// between the two plates and sinks into them, a squeeze the physics cannot resolve (the
    /// body's speed turns to NaN).
    /// </summary>
    private static void PlateFloor(SceneObject root)
    {
        var length = PlateCount * PlateDepth;
        var floor = Node(root, "PlateFloor", new Vector3(0f, -RoadDepth * 0.5f, RunOutLength + length * 0.5f));
        floor.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth, RoadDepth, length);
    }

    /// <summary>A multiplier painted on the plate: lying flat, read from behind the runner, clear of what stands in the middle.</summary>
    private static TextLabel Label(SceneObject parent, string name, Vector3 at)
    {
        var o = Node(parent, name, at);
        o.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        var label = o.AddComponent<TextLabel>();
        label.FontSize = 1.1f;
        label.Color = Color.White;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        label.OutlineWidth = 0.05f;
        return ReadableLabels.Number(label, ReadableLabels.Priority.Plate, Vector2.Zero, maxDistance: NumberReach);
    }

    /// <summary>What stands on the plates: an enemy on the first, then a box on each of the others, the last ones bigger.</summary>
    private static void PlateContent(SceneObject platform, SceneObject root)
    {
        var items = Node(root, "FinalItems", new Vector3(0f, 0f, RunOutLength));
        EnemyFigure(items, 0f, 0.5f * PlateDepth + 0.6f);
        for (var i = 1; i < PlateCount; i++)
        {
            var colour = Color.FromHsv(0.08f + 0.14f * i, 0.75f, 0.95f);
            Box(items, new Vector3(0f, 0f, (i + 0.5f) * PlateDepth), colour, i < PlateCount - 2 ? 1.5f : 1.8f);
        }
    }

    /// <summary>Bursts of colourful paper over the finish gate; inactive until the runner arrives, then they play at once.</summary>
    private static SceneObject Confetti(SceneObject root)
    {
        var holder = Node(root, "Confetti", new Vector3(0f, 4.5f, 1f));
        var colors = new Gradient(new[]
        {
            new GradientColorKey(new Color(1f, 0.25f, 0.3f), 0f),
            new GradientColorKey(new Color(1f, 0.85f, 0.2f), 0.33f),
            new GradientColorKey(new Color(0.3f, 0.9f, 0.4f), 0.66f),
            new GradientColorKey(new Color(0.3f, 0.6f, 1f), 1f),
        });
        for (var side = -1; side <= 1; side += 2)
        {
            var o = Node(holder, "Burst", new Vector3(side * 3.5f, 0f, 0f));
            var fx = o.AddComponent<ParticleEffect>();
            fx.PlayOnAwake = true;
            fx.Looping = false;
            fx.Duration = 2.5f;
            fx.EmissionRate = 0f;
            fx.Bursts.Add(new ParticleBurst(0f, 70));
            fx.Shape = ParticleShape.Hemisphere;
            fx.ShapeRadius = 0.4f;
            fx.StartSpeed = ValueRange.Between(4f, 9f);
            fx.StartSize = ValueRange.Between(0.12f, 0.26f);
            fx.StartLifetime = ValueRange.Between(1.6f, 2.5f);
            fx.StartColor = ParticleColor.RandomFrom(colors);
            fx.GravityModifier = 0.5f;
            fx.Drag = 1.2f;
            fx.SimulationSpace = SimulationSpace.World;
            fx.MaxParticles = 160;
            fx.SizeOverLifetime = FloatCurve.Linear(1f, 0.4f);
            o.AddComponent<ParticleRenderer>();
        }
        holder.SetActive(false);
        return holder;
    }
}
