using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Engine.UI;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Paint;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Brawler;

/// <summary>
/// The brawler's level, built into the shared game scene: the player's stickman on its starting
/// block, the road generator with its chunk table and boss, the power balance, the paint manager
/// and the camera set-up. Chunks are rows of blocks across the road (x), one after another along z.
/// </summary>
public static class BrawlerContent
{
    /// <summary>Tags of the fists and feet: a fighter takes a hit from the other side's tag only.</summary>
    public const string PlayerAttackTag = "PlayerCol";
    public const string EnemyAttackTag = "EnemyCol";

    public static readonly Color PlayerColor = new(0.16f, 0.48f, 1f);
    public static readonly Color EnemyColor = new(0.92f, 0.22f, 0.2f);
    public static readonly Color BossColor = new(0.55f, 0.16f, 0.72f);
    public static readonly Color BlockColor = new(0.93f, 0.9f, 0.84f);
    public static readonly Color HitColor = new(1f, 0.84f, 0.25f);

    /// <summary>How far in front of the block's centre an enemy stands (the player lands half its scale behind it).</summary>
    public const float EnemyOffset = 0.7f;

    public static GameSetup Setup()
    {
        // The road generator, the power balance and the paint manager are singletons: they
        // register their own resets. The rest of the brawler's class-level state is listed here.
        GameStatics.Register(StickmanAnimations.ResetStatics);
        PaintStatics.Register();
        return new("brawler", FlowScenes.BuildList("brawler", Build), static _ => new BrawlerAutoPlayer());
    }

    public static void Build(GameSceneContext ctx)
    {
        Layers.Define(GameLayers.Block, GameLayers.BlockName);
        var physics = PhysicsSystem.Of(ctx.World);
        physics.MultiThreaded = false;

        var paint = new SceneObject("PaintManager").AddComponent<PaintManager>();
        Scenery();

        var blockMaterial = PaintShaders.CreateBlockMaterial(BlockColor);
        var startBlock = Primitives.CreateObject(PrimitiveShape.Box, "StartBlock", blockMaterial);
        startBlock.Transform.LocalScale = new Vector3(1.7f, 1f, 2.8f);
        startBlock.AddComponent<BoxCollider>();

        var player = BuildPlayer(new Vector3(0f, 0.5f, 0f));

        var road = new SceneObject("RoadGenerator").AddComponent<RoadGenerator>();
        road.blockChunkD = new[]
        {
            Entry(Chunk("ChunkRow3", blockMaterial, 1.7f, 2.8f, (-2f, 0f), (0f, 0f), (2f, 0f)), 1),
            Entry(Chunk("ChunkRow4", blockMaterial, 1.25f, 2.8f, (-2.1f, 0f), (-0.7f, 0f), (0.7f, 0f), (2.1f, 0f)), 2),
            Entry(Chunk("ChunkZigzag5", blockMaterial, 1.0f, 2.7f, (-2.2f, -0.5f), (-1.1f, 0.5f), (0f, -0.5f), (1.1f, 0.5f), (2.2f, -0.5f)), 2),
            Entry(Chunk("ChunkSteps4", blockMaterial, 1.25f, 2.7f, (-2.1f, 0.5f), (-0.7f, -0.5f), (0.7f, 0.5f), (2.1f, -0.5f)), 2),
        };
        road.boss = BossChunk(blockMaterial);

        var powers = new SceneObject("PowerManager").AddComponent<PowerManager>();
        powers.roadGenerator = road;
        powers.player = player;

        new SceneObject("RoadReport").AddComponent<RoadReport>().road = road;

        // Both end screens tell the power the stickman reached, once its number has counted up to it.
        Func<string> reached = () => "POWER " + player.power.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Func<bool> counting = () => player.isAnimPowerText;
        // The screen takes the numbers over: the one still counting above the stickman, and the
        // enemies' (the winner of a lost fight stands right behind the result line), would show
        // through it and read as part of it.
        Action handOver = () =>
        {
            player.powerText?.SceneObject.SetActive(false);
            HideEnemyNumbers(road);
        };
        SetResultLine(ctx.Ui.winCanvas, reached, counting, handOver);
        SetResultLine(ctx.Ui.loseCanvas, reached, counting, handOver);
        FlowScenes.StartHint(ctx, "TAP A BLOCK TO KICK: BIGGER NUMBER WINS");
        BuildMissHint(ctx, player);

        // The rig keeps the camera behind and above the player; the player steers its yaw.
        var rig = ctx.CameraRig;
        var cameraOffset = new Vector3(0f, 8.4f, -11.8f);
        rig.Transform.Position = player.Transform.Position + cameraOffset;
        // Blocks are seen closest from where the camera follows the player standing on them.
        paint.footprintDistance = cameraOffset.Length();
        ctx.Camera.Transform.LocalRotation = MathX.FromEuler(25f, 0f, 0f);
        ctx.Camera.FieldOfView = 66f;
        rig.follow = true;
        // The rig follows the player's side only partly, so blocks on the far side stay in view.
        rig.axis = new Vector3(0.55f, 1f, 1f);
        rig.targetPlayer = player.Transform;
        rig.speed = 2.5f;
        // The rig then follows the framing of the stickman, its block and the row ahead.
        var framing = new SceneObject("CameraFraming").AddComponent<CameraFraming>();
        framing.player = player;
        framing.road = road;
        framing.rig = rig;
        var startScreen = ctx.PlayingMenu.mainMenu?.Transform;
        framing.startTitle = startScreen?.Find("Title")?.SceneObject.GetComponent<UiText>();
        framing.startLine = startScreen?.Find("Hint")?.SceneObject.GetComponent<UiText>();
        player.framing = framing;
        var numbers = new SceneObject("FighterNumbers").AddComponent<FighterNumbers>();
        numbers.player = player;
        numbers.road = road;
    }

    /// <summary>The in-play line a tap that reaches no block brings up, where the start hint was.</summary>
    private static void BuildMissHint(GameSceneContext ctx, StickmanPlayer player)
    {
        var inPlay = ctx.PlayingMenu.playingMenu;
        var controller = player.GetComponent<PlayerController>();
        if (inPlay == null || controller == null) return;
        // On a dark panel: the line comes up where the white blocks often are.
        var text = Ui.Backed(Ui.Text(inPlay.Transform, "MissHint", "TAP A BLOCK TO KICK", 40f, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(700f, 64f)));
        var hint = text.SceneObject.AddComponent<MissHint>();
        hint.text = text;
        hint.controller = controller;
    }

    private static void HideEnemyNumbers(RoadGenerator road)
    {
        foreach (var chunk in road.blockChunks)
        {
            if (chunk == null) continue;
            foreach (var block in chunk.blocks) block?.enemy?.powerText?.SceneObject.SetActive(false);
        }
    }

    private static void SetResultLine(SceneObject? canvas, Func<string> line, Func<bool> finishing, Action appearing)
    {
        var screen = canvas?.GetComponent<EndScreen>();
        if (screen == null) return;
        screen.detail = line;
        screen.holdWhile = finishing;
        screen.Appearing += appearing;
    }

    private static RoadGenerator.BlockChunkD Entry(BlockChunk template, int maxRemoved) =>
        new() { blockChunkTemplate = template, minDistance = 4, maxDistance = 7, maxRemovedBlock = maxRemoved };

    private static StickmanPlayer BuildPlayer(Vector3 at)
    {
        var root = new SceneObject("Player") { Tag = "Player" };
        root.Transform.Position = at;
        var parts = StickmanRig.Build(root, PlayerColor, PlayerAttackTag, StickmanAnimations.Shared);
        var fighter = root.AddComponent<StickmanPlayer>();
        var controller = root.AddComponent<PlayerController>();
        root.AddComponent<SplinePositioner>();
        // The knockout burst marks where the player beats an enemy, so only the player carries one.
        fighter.KnockoutFX = BrawlerEffects.Knockout(root);
        WireFighter(root, parts, ref fighter._collider, ref fighter.attackCols, ref fighter.powerText, ref fighter.hitBloodFX, ref fighter.deathBloodFX, ref fighter.deathFX);

        controller.rLeg = parts.RightLeg;
        controller.lLeg = parts.LeftLeg;
        controller.rLegSM = LegTube("RightLegStretch", parts.Material);
        controller.lLegSM = LegTube("LeftLegStretch", parts.Material);
        var smoke = new SceneObject("LegSmoke");
        controller.smokeFX = BrawlerEffects.Smoke(smoke);
        smoke.AddComponent<SplinePositioner>();
        return fighter;
    }

    /// <summary>The stretched leg: a tube along a smooth world-space spline, as thick as the leg.</summary>
    private static SplineTube LegTube(string name, Material material)
    {
        var o = new SceneObject(name);
        var spline = o.AddComponent<Spline>();
        spline.Space = SplineSpace.World;
        spline.Mode = SplineMode.Smooth;
        var tube = o.AddComponent<SplineTube>();
        tube.Radius = StickmanRig.LimbThickness * 0.5f;
        tube.Sides = 10;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = tube.Mesh;
        r.SharedMaterial = material;
        return tube;
    }

    // Rows stay within two units of the road's middle so that, wherever the player stands, the
    // camera sees every block of the chunk ahead. Blocks are deep enough for a player grown to 2.5
    // times its size: it stands half its scale behind the centre, 1.25 at most, and must still be
    // over the block.

    /// <summary>
    /// A chunk template: blocks as direct children, each with its seized burst (child 0) and enemy
    /// (child 1). Every enemy's rig makes its own material in <see cref="EnemyColor"/>.
    /// </summary>
    private static BlockChunk Chunk(string name, Material blockMaterial, float width, float depth, params (float X, float Z)[] cells)
    {
        var chunk = SceneObject.CreateTemplate(name);
        var component = chunk.AddComponent<BlockChunk>();
        foreach (var (x, z) in cells) BlockTemplate(chunk, new Vector3(x, 0f, z), new Vector3(width, 1f, depth), blockMaterial, EnemyColor, 1f);
        return component;
    }

    private static BlockChunk BossChunk(Material blockMaterial)
    {
        var chunk = SceneObject.CreateTemplate("BossChunk");
        var component = chunk.AddComponent<BlockChunk>();
        BlockTemplate(chunk, Vector3.Zero, new Vector3(4.2f, 1.4f, 4.2f), blockMaterial, BossColor, 1.8f);
        return component;
    }

    private static void BlockTemplate(SceneObject chunk, Vector3 at, Vector3 size, Material material, Color enemyColor, float enemyScale)
    {
        var block = SceneObject.CreateTemplate("Block", chunk.Transform);
        block.Layer = GameLayers.Block;
        block.Transform.LocalPosition = at;
        block.Transform.LocalScale = size;
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = PaintableMeshes.SharedBox;
        renderer.SharedMaterial = material;
        block.AddComponent<BoxCollider>();
        block.AddComponent<Paintable>();
        var b = block.AddComponent<Block>();
        b.hitColor = HitColor;
        b.seizedFX = BrawlerEffects.Seized(block);
        b.seizedFX.SceneObject.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);

        // The enemy stands on the top face, facing the player; the block's own scale is undone.
        var enemy = SceneObject.CreateTemplate("Enemy", block.Transform);
        enemy.Transform.LocalPosition = new Vector3(0f, 0.5f, EnemyOffset * enemyScale / size.Z);
        enemy.Transform.LocalRotation = MathX.FromEuler(0f, 180f, 0f);
        enemy.Transform.LocalScale = new Vector3(enemyScale / size.X, enemyScale / size.Y, enemyScale / size.Z);
        var parts = StickmanRig.Build(enemy, enemyColor, EnemyAttackTag, StickmanAnimations.Shared);
        var fighter = enemy.AddComponent<StickmanEnemy>();
        WireFighter(enemy, parts, ref fighter._collider, ref fighter.attackCols, ref fighter.powerText, ref fighter.hitBloodFX, ref fighter.deathBloodFX, ref fighter.deathFX);
    }

    /// <summary>
    /// What the player and an enemy are wired to alike: the rig's body capsule, fists and feet and
    /// power text, and the blood and death bursts, built here under <paramref name="root"/> after
    /// whatever the caller put there first. The two fighter types share these field names but no
    /// base type, so their fields are passed in.
    /// </summary>
    private static void WireFighter(SceneObject root, StickmanRigParts parts, ref CapsuleCollider? body, ref Collider[]? attackCols, ref TextLabel? powerText,
        ref ParticleEffect? hitBloodFX, ref ParticleEffect? deathBloodFX, ref ParticleEffect? deathFX)
    {
        body = parts.BodyCollider;
        attackCols = parts.AttackColliders;
        powerText = parts.PowerText;
        hitBloodFX = BrawlerEffects.HitBlood(root);
        deathBloodFX = BrawlerEffects.DeathBlood(root);
        deathFX = BrawlerEffects.Death(root);
    }

    /// <summary>
    /// The sea, a wide plane well below the blocks, so the road reads as floating over it. Its far
    /// edge is the horizon under the caption's sky; sideways it runs far out, as a wide window sees
    /// far to the sides, where a narrower plane showed its corners as a slanted step in the horizon.
    /// </summary>
    private static void Scenery()
    {
        var sea = Primitives.CreateObject(PrimitiveShape.Plane, "Sea", new Material(ShaderRef.Lit) { Name = "Sea", Color = new Color(0.22f, 0.55f, 0.78f) });
        sea.Transform.Position = new Vector3(0f, -2.5f, 40f);
        sea.Transform.LocalScale = new Vector3(1200f, 1f, 200f);
    }
}
