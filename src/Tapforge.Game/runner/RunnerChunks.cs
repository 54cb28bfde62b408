using System.Numerics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's chunk templates, built in code and registered in the asset-bundle system under
/// <see cref="Bundle"/>: the start and end chunks, and the middle chunks from their tables
/// (<see cref="RunnerChunkPlans"/>). Every chunk runs along +z from its root, <see cref="RoadWidth"/> wide,
/// with its top at y = 0, and has this layout:
/// <list type="bullet">
/// <item>child 0 "Ground": "Decor" (side rails, posts, arches), then (last) the end marker "Road",
/// a <see cref="Road"/> stretched along z to the chunk's length, whose child 0 is the road surface;</item>
/// <item>child 1 "Obstacles": what kills (see RunnerChunks.Obstacles.cs);</item>
/// <item>child 2 "Items": gate rows, currency and enemies (see RunnerChunks.Items.cs).</item>
/// </list>
/// A piece that stands on some levels only carries a <see cref="LevelRange"/> on its own node.
/// The player's lane is x in [−3, 3].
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
        foreach (var plan in RunnerChunkPlans.All) Add(Build(plan, looks));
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

    /// <summary>The plan of the middle chunk named <paramref name="name"/>, or null.</summary>
    public static ChunkPlan? PlanOf(string name)
    {
        foreach (var plan in RunnerChunkPlans.All)
        {
            if (plan.Name == name) return plan;
        }
        return null;
    }

    /// <summary>A middle chunk from its table: the road and its sides in the plan's look, then each piece.</summary>
    private static SceneObject Build(ChunkPlan plan, RunnerLooks looks)
    {
        var arena = plan.Look is ChunkLook.Arena or ChunkLook.Camp;
        var c = Layout(plan.Name, plan.Type, plan.Length, arena ? looks.EnemyRoad : looks.Road, looks);
        switch (plan.Look)
        {
            case ChunkLook.BluePosts: SidePosts(c.Decor, plan.Length, 5f, looks.PostBlue); break;
            case ChunkLook.BluePostsClose: SidePosts(c.Decor, plan.Length, 4f, looks.PostBlue); break;
            case ChunkLook.GoldPosts: SidePosts(c.Decor, plan.Length, 5f, looks.Post); break;
            case ChunkLook.GoldPostsClose: SidePosts(c.Decor, plan.Length, 4f, looks.Post); break;
            case ChunkLook.Bridge: SidePosts(c.Decor, plan.Length, 3.5f, looks.Rail); break;
            case ChunkLook.Arena: SidePosts(c.Decor, plan.Length, 6f, looks.Post); break;
            case ChunkLook.Camp: SidePosts(c.Decor, plan.Length, 6f, looks.PostBlue); break;
        }
        foreach (var piece in plan.Pieces) Place(c.Obstacles, c.Items, piece, looks);
        return c.Root;
    }

    /// <summary>One piece under its holder: its own node (which carries the level range, if any) at the piece's place.</summary>
    private static void Place(SceneObject obstacles, SceneObject items, in ChunkPiece p, RunnerLooks looks)
    {
        var holder = p.IsObstacle ? obstacles : items;
        switch (p.Kind)
        {
            case ChunkPieceKind.Saw: SawOn(Piece(holder, "Saw", p, p.X, p.Z), looks, p.X, p.X1, p.Speed); break;
            case ChunkPieceKind.Wall: WallsOn(Piece(holder, "Walls", p, 0f, p.Z), looks, p.X, p.X1); break;
            case ChunkPieceKind.Spikes: SpikesOn(Piece(holder, "Spikes", p, (p.X + p.X1) * 0.5f, (p.Z + p.Z1) * 0.5f), looks, p.X1 - p.X, p.Z1 - p.Z); break;
            case ChunkPieceKind.Enemy: EnemyFigure(Piece(holder, "EnemySpot", p, p.X, p.Z), 0f, 0f, p.Scale); break;
            case ChunkPieceKind.Coins: CoinLine(Piece(holder, "Coins", p, 0f, 0f), new Vector2(p.X, p.Z), new Vector2(p.X1, p.Z1), p.Count); break;
            case ChunkPieceKind.GateRow: GateRow(Piece(holder, "Gates", p, 0f, p.Z), 0f, looks); break;
            case ChunkPieceKind.Gem: GemItem(Piece(holder, "GemSpot", p, p.X, p.Z), 0f, 0f); break;
            default: CashItem(Piece(holder, "CashSpot", p, p.X, p.Z), 0f, 0f); break;
        }
    }

    /// <summary>The node of one piece at (x, 0, z); a range of levels goes on it first, so it is the first to wake.</summary>
    private static SceneObject Piece(SceneObject holder, string name, in ChunkPiece p, float x, float z)
    {
        var node = Node(holder, name, new Vector3(x, 0f, z));
        if (p.FromLevel > 1 || p.ToLevel > 0)
        {
            var range = node.AddComponent<LevelRange>();
            range.fromLevel = p.FromLevel;
            range.toLevel = p.ToLevel;
        }
        return node;
    }

    /// <summary>Where the runner stands before the first tap (z = 4), just behind the start line.</summary>
    private static SceneObject Start(RunnerLooks looks)
    {
        var c = Layout(StartAsset, "Start", 12f, looks.Road, looks);
        Visual(c.Decor, "StartLine", new Vector3(0f, 0.01f, 5.2f), new Vector3(RoadWidth, 0.02f, 0.35f), looks.Rail);
        SidePosts(c.Decor, 12f, 4f, looks.PostBlue);
        return c.Root;
    }
}
