using System.Numerics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;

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

    /// <summary>
    /// How far from the camera the track's numbers show (gates, enemies, boxes, plates): about the
    /// next two rows of choices. Further ones are for later, and held to a readable size on the
    /// horizon they would only crowd the numbers that matter now.
    /// </summary>
    public const float NumberReach = 55f;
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
}
