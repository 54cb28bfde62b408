using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Characters;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;
using Tapforge.Game.Paint;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Brawler;

/// <summary>
/// The brawler's level, built into the shared game scene. What a maker tunes is content: the road
/// table and the power balance (resources/brawler/Road.json and Balance.json), the chunk, block,
/// enemy and effect templates (bundles/brawler/), and the colours (looks/brawler.json); see
/// <see cref="BrawlerLevel"/>, which builds the level from them and again on a live reload. What
/// stays here is the scene's wiring around the level: the paint manager, the screens' lines and
/// hints, and the camera set-up.
/// </summary>
public static class BrawlerContent
{
    /// <summary>Tags of the fists and feet: a fighter takes a hit from the other side's tag only.</summary>
    public const string PlayerAttackTag = "PlayerCol";
    public const string EnemyAttackTag = "EnemyCol";

    /// <summary>The bundle of the brawler's templates: assets/bundles/brawler/.</summary>
    public const string Bundle = "brawler";

    public static GameSetup Setup()
    {
        // The road generator, the power balance and the paint manager are singletons: they
        // register their own resets. The rest of the brawler's class-level state is listed here.
        GameStatics.Register(StickmanAnimations.ResetStatics);
        PaintStatics.Register();
        return new("brawler", FlowScenes.BuildList("brawler", Build), static _ => new BrawlerAutoPlayer()) { PlayCheck = new BrawlerPlayCheck() };
    }

    /// <summary>What the brawler's files hold beyond templates and looks: its two records.</summary>
    internal static void RegisterRecords(ContentTypes types)
    {
        types.RegisterRecord(RoadTable.ResourcePath, typeof(RoadTable));
        types.RegisterRecord(PowerBalance.ResourcePath, typeof(PowerBalance));
    }

    public static void Build(GameSceneContext ctx)
    {
        Layers.Define(GameLayers.Block, GameLayers.BlockName);
        var physics = PhysicsSystem.Of(ctx.World);
        physics.MultiThreaded = false;

        // First, so that it wakes before everything the level is built of (see BrawlerLevel.Awake).
        var level = new SceneObject("BrawlerLevel").AddComponent<BrawlerLevel>();
        var paint = new SceneObject("PaintManager").AddComponent<PaintManager>();
        var parts = BrawlerLevel.BuildParts(GameContent.InUse(), ctx.World);
        var player = parts.Player;

        // Both end screens tell the power the stickman reached, once its number has counted up to it.
        Func<string> reached = () => "POWER " + (level.Player?.power ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Func<bool> counting = () => level.Player?.isAnimPowerText == true;
        // The screen takes the numbers over: the one still counting above the stickman, and the
        // enemies' (the winner of a lost fight stands right behind the result line), would show
        // through it and read as part of it.
        Action handOver = () =>
        {
            level.Player?.powerText?.SceneObject.SetActive(false);
            HideEnemyNumbers(level.Road);
        };
        SetResultLine(ctx.Ui.winCanvas, reached, counting, handOver);
        SetResultLine(ctx.Ui.loseCanvas, reached, counting, handOver);
        FlowScenes.StartHint(ctx, "TAP A BLOCK TO KICK: BIGGER NUMBER WINS");
        var missHint = BuildMissHint(ctx, player);

        // The rig keeps the camera behind and above the player; the player steers its yaw.
        var rig = ctx.CameraRig;
        var cameraOffset = new Vector3(0f, 8.4f, -11.8f);
        if (player != null) rig.Transform.Position = player.Transform.Position + cameraOffset;
        // Blocks are seen closest from where the camera follows the player standing on them.
        paint.footprintDistance = cameraOffset.Length();
        ctx.Camera.Transform.LocalRotation = MathX.FromEuler(25f, 0f, 0f);
        ctx.Camera.FieldOfView = 66f;
        rig.follow = true;
        // The rig follows the player's side only partly, so blocks on the far side stay in view.
        rig.axis = new Vector3(0.55f, 1f, 1f);
        rig.speed = 2.5f;
        // The rig then follows the framing of the stickman, its block and the row ahead.
        var framing = new SceneObject("CameraFraming").AddComponent<CameraFraming>();
        framing.rig = rig;
        var startScreen = ctx.PlayingMenu.mainMenu?.Transform;
        framing.startTitle = startScreen?.Find("Title")?.SceneObject.GetComponent<UiText>();
        framing.startLine = startScreen?.Find("Hint")?.SceneObject.GetComponent<UiText>();
        BrawlerLevel.BuildNumbers(parts);
        level.Take(parts, rig, framing, missHint);
    }

    /// <summary>The in-play line a tap that reaches no block brings up, where the start hint was.</summary>
    private static MissHint? BuildMissHint(GameSceneContext ctx, StickmanPlayer? player)
    {
        var inPlay = ctx.PlayingMenu.playingMenu;
        var controller = player?.GetComponent<PlayerController>();
        if (inPlay == null || controller == null) return null;
        // On a dark panel: the line comes up where the white blocks often are.
        var text = Ui.Backed(Ui.Text(inPlay.Transform, "MissHint", "TAP A BLOCK TO KICK", 40f, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(700f, 64f)));
        var hint = text.SceneObject.AddComponent<MissHint>();
        hint.text = text;
        hint.controller = controller;
        return hint;
    }

    private static void HideEnemyNumbers(RoadGenerator? road)
    {
        if (road == null || road.IsDestroyed) return;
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
}
