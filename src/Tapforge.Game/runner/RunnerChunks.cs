using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's chunk templates, built in code and registered in the asset-bundle system under
/// <see cref="Bundle"/>. Every chunk runs along +z from its root, <see cref="RoadWidth"/> wide,
/// with its top at y = 0, and has this layout:
/// <list type="bullet">
/// <item>child 0 "Ground": "Decor" (side rails, posts, arches), then (last) the end marker "Road",
/// a <see cref="Road"/> stretched along z to the chunk's length, whose child 0 is the road surface;</item>
/// <item>child 1 "Obstacles": what kills (the "Obs" and "Mixed" chunks fill it);</item>
/// <item>child 2 "Items": gate rows, currency and enemies (see RunnerChunks.Items.cs), where
/// each builder below leaves the lanes free for them.</item>
/// </list>
/// The player's lane is x in [−3, 3]; obstacles leave a gap on every row that the runner can
/// reach from the previous row's gap at its sideways speed.
/// </summary>
public static partial class RunnerChunks
{
    public const string Bundle = "runner";
    public const float RoadWidth = 8f;
    public const float RoadDepth = 0.5f;

    /// <summary>The tag of solid deadly obstacles (the runner's kill tag).</summary>
    public const string KillTag = "Obstacle";

    public const string StartAsset = "Start";
    public const string EndAsset = "End";

    /// <summary>The chunk classes of the default orders: type, then its collections, each with its templates.</summary>
    public static readonly (string Type, (string Tag, string[] Assets)[] Collections)[] Catalogue =
    {
        ("Mobs", new[] { ("MobsBlue", new[] { "MobsBlue1", "MobsBlue2" }), ("MobsGold", new[] { "MobsGold1", "MobsGold2" }) }),
        ("Obs", new[] { ("ObsSaws", new[] { "ObsSaws1", "ObsSaws2" }), ("ObsBlocks", new[] { "ObsWalls", "ObsSpikes" }) }),
        ("Road", new[] { ("RoadPlain", new[] { "RoadShort", "RoadLong" }), ("RoadBridge", new[] { "RoadBridge1", "RoadBridge2" }) }),
        ("Enemy", new[] { ("EnemyArena", new[] { "EnemyArena1", "EnemyArena2" }), ("EnemyCamp", new[] { "EnemyCamp1", "EnemyCamp2" }) }),
        ("Mixed", new[] { ("MixedA", new[] { "MixedSawWall", "MixedSpikeSaw" }), ("MixedB", new[] { "MixedWallSpike", "MixedSlalom" }) }),
    };

    /// <summary>Builds every template and registers it by asset name (the template's own name).</summary>
    public static void Register(RunnerLooks looks)
    {
        Add(Start(looks));
        Add(End(looks));
        Add(Mobs("MobsBlue1", looks, looks.PostBlue, 1));
        Add(Mobs("MobsBlue2", looks, looks.PostBlue, 2));
        Add(Mobs("MobsGold1", looks, looks.Post, 1));
        Add(Mobs("MobsGold2", looks, looks.Post, 2));
        Add(ObsSaws1(looks));
        Add(ObsSaws2(looks));
        Add(ObsWalls(looks));
        Add(ObsSpikes(looks));
        Add(RoadPiece("RoadShort", looks, 12f, false));
        Add(RoadPiece("RoadLong", looks, 18f, false));
        Add(RoadPiece("RoadBridge1", looks, 14f, true));
        Add(RoadPiece("RoadBridge2", looks, 20f, true));
        Add(EnemyPiece("EnemyArena1", looks, 22f, looks.Post));
        Add(EnemyPiece("EnemyArena2", looks, 26f, looks.Post));
        Add(EnemyPiece("EnemyCamp1", looks, 22f, looks.PostBlue));
        Add(EnemyPiece("EnemyCamp2", looks, 26f, looks.PostBlue));
        Add(MixedSawWall(looks));
        Add(MixedSpikeSaw(looks));
        Add(MixedWallSpike(looks));
        Add(MixedSlalom(looks));
    }

    /// <summary>Fresh chunk classes for one level (their request counters and save guards are per level).</summary>
    public static List<ChunkManager.ChunkClass> Classes()
    {
        var list = new List<ChunkManager.ChunkClass>();
        foreach (var (type, collections) in Catalogue)
        {
            var made = new ChunkManager.ChunkClass.ChunksCollection[collections.Length];
            for (var i = 0; i < collections.Length; i++)
            {
                var (tag, assets) = collections[i];
                var refs = new AssetReference[assets.Length];
                for (var k = 0; k < assets.Length; k++) refs[k] = new AssetReference(Bundle, assets[k]);
                made[i] = new ChunkManager.ChunkClass.ChunksCollection(tag, refs);
            }
            list.Add(new ChunkManager.ChunkClass(type, made));
        }
        return list;
    }

    private static void Add(SceneObject template) => AssetBundleSystem.Register(Bundle, template.Name, template);

    // ---- chunk builders: one per kind, each laying out its road and obstacles ----

    /// <summary>Where the runner stands before the first tap (z = 4), just behind the start line.</summary>
    private static SceneObject Start(RunnerLooks looks)
    {
        var c = Layout(StartAsset, "Start", 12f, looks.Road, looks);
        Visual(c.Decor, "StartLine", new Vector3(0f, 0.01f, 5.2f), new Vector3(RoadWidth, 0.02f, 0.35f), looks.Rail);
        SidePosts(c.Decor, 12f, 4f, looks.PostBlue);
        return c.Root;
    }

    /// <summary>
    /// A gate-and-currency chunk: only road and posts. The lanes are free over the whole length;
    /// rows of gates fit at z = 5 and z = 14, currency lines anywhere between.
    /// </summary>
    private static SceneObject Mobs(string name, RunnerLooks looks, Material posts, int variant)
    {
        var c = Layout(name, "Mobs", 20f, looks.Road, looks);
        SidePosts(c.Decor, 20f, variant == 1 ? 5f : 4f, posts);
        GateRow(c.Items, 5f, looks);
        GateRow(c.Items, 14f, looks);
        CoinLine(c.Items, -GateWidth * 0.5f, 8f, 3);
        CoinLine(c.Items, GateWidth * 0.5f, 8f, 3);
        if (variant == 2) GemItem(c.Items, 0f, 17.5f);
        return c.Root;
    }

    /// <summary>Three rows of saws, gaps on the right, on the left, then in the middle. Items fit at z = 2 and z = 10.</summary>
    private static SceneObject ObsSaws1(RunnerLooks looks)
    {
        var c = Layout("ObsSaws1", "Obs", 26f, looks.Road, looks);
        Saw(c.Obstacles, looks, -2.1f, 7f);
        Saw(c.Obstacles, looks, 0f, 7f);
        Saw(c.Obstacles, looks, 0f, 15f);
        Saw(c.Obstacles, looks, 2.1f, 15f);
        Saw(c.Obstacles, looks, -2.3f, 22f);
        Saw(c.Obstacles, looks, 2.3f, 22f);
        return c.Root;
    }

    /// <summary>Saws sliding on their tracks over part of the lane, then a fixed pair. Items fit at z = 2 and z = 11.</summary>
    private static SceneObject ObsSaws2(RunnerLooks looks)
    {
        var c = Layout("ObsSaws2", "Obs", 27f, looks.Road, looks);
        Saw(c.Obstacles, looks, -2.6f, 7f, 0f);
        Saw(c.Obstacles, looks, 0f, 16f, 2.6f);
        Saw(c.Obstacles, looks, -2.3f, 23f);
        Saw(c.Obstacles, looks, 2.3f, 23f);
        return c.Root;
    }

    /// <summary>Solid walls with one gap each (right, left, middle): running into a wall kills. Items fit at z = 2 and z = 10.</summary>
    private static SceneObject ObsWalls(RunnerLooks looks)
    {
        var c = Layout("ObsWalls", "Obs", 26f, looks.Road, looks);
        WallWithGap(c.Obstacles, looks, 7f, 0.3f, 2.7f);
        WallWithGap(c.Obstacles, looks, 15f, -2.7f, -0.3f);
        WallWithGap(c.Obstacles, looks, 22f, -1.2f, 1.2f);
        return c.Root;
    }

    /// <summary>Spike plates across most of the road, leaving a free strip that moves from side to side.</summary>
    private static SceneObject ObsSpikes(RunnerLooks looks)
    {
        var c = Layout("ObsSpikes", "Obs", 28f, looks.Road, looks);
        Spikes(c.Obstacles, looks, -RoadWidth * 0.5f, 0.5f, 5f, 7.5f);
        Spikes(c.Obstacles, looks, -0.5f, RoadWidth * 0.5f, 13.5f, 16f);
        Spikes(c.Obstacles, looks, -RoadWidth * 0.5f, -1.4f, 22f, 24.5f);
        Spikes(c.Obstacles, looks, 1.4f, RoadWidth * 0.5f, 22f, 24.5f);
        return c.Root;
    }

    /// <summary>A breather: plain road (bridges have side rails and posts). The whole length is free for items.</summary>
    private static SceneObject RoadPiece(string name, RunnerLooks looks, float length, bool bridge)
    {
        var c = Layout(name, "Road", length, looks.Road, looks);
        if (bridge) SidePosts(c.Decor, length, 3.5f, looks.Rail);
        // A line of coins swinging from side to side, no steeper than the runner can follow, and the bill at its end.
        var zc = 2f;
        for (; zc < length - 3f; zc += 1.4f) Item<Coin>(c.Items, "Coin", new Vector3(SwingX(zc), 0.75f, zc), 1);
        CashItem(c.Items, SwingX(zc), zc);
        return c.Root;
    }

    // Slope 1.6 × 0.26 = 0.42: under the share of the sideways speed the built-in player counts on.
    private static float SwingX(float z) => 1.6f * float.Sin(z * 0.26f);

    /// <summary>A tinted stretch for the enemies: the middle from z = 6 to the end is left free for them.</summary>
    private static SceneObject EnemyPiece(string name, RunnerLooks looks, float length, Material posts)
    {
        var c = Layout(name, "Enemy", length, looks.EnemyRoad, looks);
        SidePosts(c.Decor, length, 6f, posts);
        // Enemies on either side, a coin line between them: the runner may take them on or slip by.
        EnemyFigure(c.Items, -1.6f, 9f);
        EnemyFigure(c.Items, 1.6f, 15f);
        CoinLine(c.Items, 0f, 7f, 5, 1.6f);
        if (length > 24f) EnemyFigure(c.Items, 0f, length - 4f, 1.3f);
        return c.Root;
    }

    /// <summary>A saw pair with the middle free, then a wall open on the right. Items fit at z = 2 and z = 12.</summary>
    private static SceneObject MixedSawWall(RunnerLooks looks)
    {
        var c = Layout("MixedSawWall", "Mixed", 24f, looks.Road, looks);
        CoinLine(c.Items, 0f, 1.5f, 3, 1.2f);
        Saw(c.Obstacles, looks, -2.3f, 8f);
        Saw(c.Obstacles, looks, 2.3f, 8f);
        WallWithGap(c.Obstacles, looks, 18f, 0.9f, 3.4f);
        return c.Root;
    }

    /// <summary>Spikes on the left half, then a saw in the middle. Items fit at z = 2 and z = 12.</summary>
    private static SceneObject MixedSpikeSaw(RunnerLooks looks)
    {
        var c = Layout("MixedSpikeSaw", "Mixed", 24f, looks.Road, looks);
        CoinLine(c.Items, 2f, 1.5f, 3, 1.2f);
        Spikes(c.Obstacles, looks, -RoadWidth * 0.5f, 0f, 7f, 9.5f);
        Saw(c.Obstacles, looks, 0f, 18f);
        return c.Root;
    }

    /// <summary>A wall open on the left, then spikes on the left. Items fit at z = 2 and z = 12.</summary>
    private static SceneObject MixedWallSpike(RunnerLooks looks)
    {
        var c = Layout("MixedWallSpike", "Mixed", 24f, looks.Road, looks);
        CoinLine(c.Items, -2f, 1.5f, 3, 1.2f);
        WallWithGap(c.Obstacles, looks, 8f, -3.4f, -0.9f);
        Spikes(c.Obstacles, looks, -RoadWidth * 0.5f, -0.6f, 16f, 18.5f);
        return c.Root;
    }

    /// <summary>Single saws to weave around: left, right, left. Items fit at z = 2.</summary>
    private static SceneObject MixedSlalom(RunnerLooks looks)
    {
        var c = Layout("MixedSlalom", "Mixed", 24f, looks.Road, looks);
        CoinLine(c.Items, 1.4f, 1.5f, 3, 1.2f);
        Saw(c.Obstacles, looks, -1.4f, 7f);
        Saw(c.Obstacles, looks, 1.4f, 14f);
        Saw(c.Obstacles, looks, -1.4f, 21f);
        return c.Root;
    }

    // ---- layout ----

    /// <summary>The parts of a chunk template its builder fills.</summary>
    private readonly record struct ChunkLayout(SceneObject Root, SceneObject Decor, SceneObject Obstacles, SceneObject Items, float Length);

    /// <summary>A chunk root with its ground (rails, then the road marker and surface), obstacles and items holders.</summary>
    private static ChunkLayout Layout(string name, string type, float length, Material road, RunnerLooks looks)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<Chunk>().chunkType = new ChunkType(type);
        var ground = Node(root, "Ground", Vector3.Zero);
        var decor = Node(ground, "Decor", Vector3.Zero);
        var half = RoadWidth * 0.5f;
        Visual(decor, "RailL", new Vector3(-half - 0.15f, 0.12f, length * 0.5f), new Vector3(0.3f, 0.5f, length), looks.Rail);
        Visual(decor, "RailR", new Vector3(half + 0.15f, 0.12f, length * 0.5f), new Vector3(0.3f, 0.5f, length), looks.Rail);
        Visual(decor, "Side", new Vector3(0f, -1.2f, length * 0.5f), new Vector3(RoadWidth + 0.6f, 1.4f, length), looks.Side);
        RoadMarker(ground, length, road);
        var obstacles = Node(root, "Obstacles", Vector3.Zero);
        var items = Node(root, "Items", Vector3.Zero);
        return new ChunkLayout(root, decor, obstacles, items, length);
    }

    /// <summary>The end marker: stretched to the chunk's length along z; its child is the road surface (lit box with a solid collider).</summary>
    private static Road RoadMarker(SceneObject ground, float length, Material road)
    {
        var marker = Node(ground, "Road", Vector3.Zero);
        marker.Transform.LocalScale = new Vector3(1f, 1f, length);
        var roadComponent = marker.AddComponent<Road>();
        var surface = Visual(marker, "Surface", new Vector3(0f, -RoadDepth * 0.5f, 0.5f), new Vector3(RoadWidth, RoadDepth, 1f), road);
        surface.AddComponent<BoxCollider>();
        return roadComponent;
    }

    private static SceneObject Node(SceneObject parent, string name, Vector3 at)
    {
        var o = SceneObject.CreateTemplate(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static SceneObject Visual(SceneObject parent, string name, Vector3 at, Vector3 scale, Material material, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var o = Node(parent, name, at);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(shape);
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>Posts along both sides, every <paramref name="spacing"/> units.</summary>
    private static void SidePosts(SceneObject decor, float length, float spacing, Material material)
    {
        var half = RoadWidth * 0.5f + 0.15f;
        for (var z = spacing * 0.5f; z < length; z += spacing)
        {
            Visual(decor, "PostL", new Vector3(-half, 0.75f, z), new Vector3(0.22f, 0.75f, 0.22f), material, PrimitiveShape.Cylinder);
            Visual(decor, "PostR", new Vector3(half, 0.75f, z), new Vector3(0.22f, 0.75f, 0.22f), material, PrimitiveShape.Cylinder);
        }
    }

    // ---- obstacles ----

    /// <summary>
    /// A spinning saw standing across the road at (x, z), a trigger volume tagged "DeathCollider".
    /// With <paramref name="slideTo"/>, it slides on its track between x and that x.
    /// </summary>
    private static void Saw(SceneObject obstacles, RunnerLooks looks, float x, float z, float? slideTo = null)
    {
        const float radius = 0.9f;
        var saw = Node(obstacles, "Saw", new Vector3(x, radius - 0.1f, z));
        saw.Tag = Tapforge.Game.Runner.Player.DeathColliderTag;
        var trigger = saw.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(radius * 2f, radius * 2f, 0.3f);
        trigger.IsTrigger = true;
        // The blade's cylinder axis points along z; it spins about it.
        var blade = Visual(saw, "Blade", Vector3.Zero, new Vector3(radius * 2f, 0.06f, radius * 2f), looks.Saw, PrimitiveShape.Cylinder);
        blade.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        var spin = blade.AddComponent<Rotate>();
        spin.eulerAngles = new Vector3(0f, 1f, 0f);
        spin.speed = 540f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * MathX.Deg2Rad;
            var tooth = Visual(blade, "Tooth", new Vector3(float.Cos(a) * 0.5f, 0f, float.Sin(a) * 0.5f), new Vector3(0.12f, 1.6f, 0.12f), looks.Saw);
            tooth.Transform.LocalRotation = MathX.FromEuler(0f, -i * 45f + 45f, 0f);
        }
        Visual(blade, "Hub", Vector3.Zero, new Vector3(0.28f, 2.2f, 0.28f), looks.SawHub, PrimitiveShape.Cylinder);
        var from = slideTo.HasValue ? float.Min(x, slideTo.Value) : x;
        var to = slideTo.HasValue ? float.Max(x, slideTo.Value) : x;
        Visual(obstacles, "Track", new Vector3((from + to) * 0.5f, 0.01f, z), new Vector3(to - from + radius * 2.2f, 0.04f, 0.4f), looks.Slot);
        if (!slideTo.HasValue) return;
        var mover = saw.AddComponent<Mover>();
        mover.localPosition = true;
        mover.aPos = saw.Transform.LocalPosition;
        mover.bPos = new Vector3(slideTo.Value, saw.Transform.LocalPosition.Y, z);
        mover.speed = 0.45f;
    }

    /// <summary>A solid wall across the road at z, open between <paramref name="gapFrom"/> and <paramref name="gapTo"/>; it kills on contact.</summary>
    private static void WallWithGap(SceneObject obstacles, RunnerLooks looks, float z, float gapFrom, float gapTo)
    {
        var half = RoadWidth * 0.5f;
        Wall(obstacles, looks, -half, gapFrom, z);
        Wall(obstacles, looks, gapTo, half, z);
    }

    private static void Wall(SceneObject obstacles, RunnerLooks looks, float x0, float x1, float z)
    {
        if (x1 - x0 < 0.05f) return;
        const float height = 1.5f;
        var wall = Visual(obstacles, "Wall", new Vector3((x0 + x1) * 0.5f, height * 0.5f, z), new Vector3(x1 - x0, height, 0.5f), looks.Wall);
        wall.Tag = KillTag;
        wall.AddComponent<BoxCollider>();
    }

    /// <summary>A plate of spikes over x0..x1 and z0..z1: a trigger volume tagged "DeathCollider".</summary>
    private static void Spikes(SceneObject obstacles, RunnerLooks looks, float x0, float x1, float z0, float z1)
    {
        var plate = Node(obstacles, "Spikes", new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f));
        plate.Tag = Tapforge.Game.Runner.Player.DeathColliderTag;
        var w = x1 - x0;
        var d = z1 - z0;
        var trigger = plate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(w, 0.6f, d);
        trigger.Center = new Vector3(0f, 0.3f, 0f);
        trigger.IsTrigger = true;
        Visual(plate, "Base", new Vector3(0f, 0.03f, 0f), new Vector3(w, 0.06f, d), looks.SpikeBase);
        const float step = 0.75f;
        var nx = Math.Max(1, (int)(w / step));
        var nz = Math.Max(1, (int)(d / step));
        for (var i = 0; i < nx; i++)
        {
            for (var k = 0; k < nz; k++)
            {
                var at = new Vector3(-w * 0.5f + (i + 0.5f) * w / nx, 0.12f, -d * 0.5f + (k + 0.5f) * d / nz);
                // A cube stood on its corner reads as a spike.
                var spike = Visual(plate, "Spike", at, new Vector3(0.3f), looks.Spike);
                spike.Transform.LocalRotation = MathX.FromEuler(45f, 0f, 35.26f);
            }
        }
    }
}
