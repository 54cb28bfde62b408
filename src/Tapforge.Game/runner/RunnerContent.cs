using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's level, built into the shared game scene from its content files (assets/bundles/runner,
/// assets/resources/runner, assets/looks/runner.json): the sea, the game phases with their camera
/// records, the fixed selections, the gates, random values and currency display
/// (<see cref="RunnerLevel"/>), the runner on the start chunk, the chunk builder with the
/// catalogue's classes and orders (the track is assembled from the chunk templates when it wakes),
/// the camera rig behind the runner and the joystick on the in-play screen. A saved content file
/// rebuilds the level in place (<see cref="RunnerRebuild"/>).
/// </summary>
public static class RunnerContent
{
    public const string SceneName = "runner";

    /// <summary>
    /// The radius of the runner's contact capsule: its head and legs, inside the shoulders. What
    /// the runner touches is what a person sees it touch, never the air beside it.
    /// </summary>
    public const float BodyRadius = 0.18f;

    public static GameSetup Setup()
    {
        // Here, not in Build: the program sets a mode up before it resets the statics, so a
        // second run in one process starts from a clean runner too; registrations are kept.
        RegisterResets();
        return new GameSetup(SceneName, FlowScenes.BuildList(SceneName, Build), static _ => new RunnerAutoPlayer())
        {
            PersonPlayer = static (_, reactionMs, seed) => new RunnerAutoPlayer(reactionMs, seed),
            PlayCheck = new RunnerPlayCheck(),
        };
    }

    public static void Build(GameSceneContext ctx)
    {
        PhysicsSystem.Of(ctx.World).MultiThreaded = false;
        var content = RunnerChunks.Content();
        var sea = RunnerChunks.Place(RunnerChunks.SeaAsset);

        // The phases subscribe to the game's start and end before the runner does, so the phase
        // is already CorePlay (or Win, Lose) when the runner's own handlers run.
        RunnerChunks.Place(RunnerChunks.GameStateAsset);
        new SceneObject("FixedSelectionManager").AddComponent<FixedSelectionManager>();
        // Gates, random values and the currency display wake before the chunks that use them.
        RunnerLevel.Build(ctx);

        var player = RunnerChunks.Place(RunnerChunks.PlayerAsset)?.GetComponent<Player>();

        var builder = new SceneObject("ChunkManager").AddComponent<ChunkManager>();
        Catalogue(builder, content);
        new SceneObject("TrackReport").AddComponent<TrackReport>().builder = builder;
        builder.SceneObject.AddComponent<RunnerRebuild>().sea = sea;

        if (player == null) return;
        CameraSetup(ctx, player, content);
        Controls(ctx, player);
    }

    /// <summary>The builder's start and end chunks, orders and chunk classes, from the catalogue record.</summary>
    private static void Catalogue(ChunkManager builder, ContentSet content)
    {
        if (content.Record(RunnerCatalogue.ResourcePath) is not RunnerCatalogue catalogue)
        {
            Log.Error("Runner: there is no chunk catalogue (resources/" + RunnerCatalogue.ResourcePath + ".json); the track is built without middle chunks.");
            catalogue = new RunnerCatalogue();
        }
        builder.startChunk = RunnerCatalogue.Reference(catalogue.startChunk);
        builder.endChunk = new[] { RunnerCatalogue.Reference(catalogue.endChunk) };
        builder.orders = catalogue.orders;
        builder.chunkClasses = catalogue.ChunkClasses();
        builder.StringInArray();
        // --play-case: a level built around one chunk.
        if (RunnerPlayCheck.Selected is { } chunk)
        {
            builder.initializeWay = ChunkManager.InitializeWay.Custom;
            builder.customChunks = new[] { chunk };
        }
    }

    /// <summary>
    /// The rig sits on the runner (a part of its motion, from the camera record) and the camera
    /// behind and above it inside the rig, so the phases' records can swing the camera around it.
    /// </summary>
    private static void CameraSetup(GameSceneContext ctx, Player player, ContentSet content)
    {
        var record = content.Record(RunnerCamera.ResourcePath) as RunnerCamera ?? new RunnerCamera();
        var rig = ctx.CameraRig;
        rig.Transform.Position = player.Transform.Position;
        ctx.Camera.Transform.LocalPosition = record.offset;
        ctx.Camera.Transform.LocalRotation = MathX.FromEuler(record.rotation.X, record.rotation.Y, record.rotation.Z);
        ctx.Camera.FieldOfView = record.fieldOfView;
        rig.follow = record.follow;
        rig.axis = record.axis;
        rig.targetPlayer = player.Transform;
        rig.speed = record.speed;
    }

    /// <summary>The joystick on the in-play screen, wired to the runner; taps on it and on the touch area reach the runner too.</summary>
    private static void Controls(GameSceneContext ctx, Player player)
    {
        var menu = ctx.PlayingMenu;
        if (menu.playingMenu == null) return;
        var stick = RunnerJoystick.Build(menu.playingMenu.Transform, out _);
        menu.controller.joystick = stick;
        player.joystick = stick;
        var keys = player.SceneObject.AddComponent<SteerKeys>();
        keys.joystick = stick;
        keys.menu = menu;
        player.keys = keys;
        var taps = stick.SceneObject.AddComponent<EventTrigger>();
        taps.Add(PointerEventKind.PointerDown, _ => player.OnClickDown());
        taps.Add(PointerEventKind.PointerUp, _ => player.OnClickUp());
        menu.AddEventTrigger(PointerEventKind.PointerDown, player.OnClickDown);
        menu.AddEventTrigger(PointerEventKind.PointerUp, player.OnClickUp);
        var startArea = menu.mainMenu?.Transform.Find("TapToStart")?.SceneObject;
        if (startArea != null)
        {
            var start = startArea.AddComponent<RunnerStartTouch>();
            start.menu = menu;
            start.joystick = stick;
        }
        FlowScenes.StartHint(ctx, "HOLD AND SLIDE TO STEER");
        // Up in the sky it would sit on the balance counters and the far gates, and over the road
        // on the first gates: the empty road under the runner's feet takes the title and the tap line.
        FlowScenes.PlaceTitle(ctx, 0.275f, 80f);
        FlowScenes.PlaceTapToStart(ctx, 0.19f);
    }

    /// <summary>
    /// What the runner's files name that is made in code: the painted road, run-out and hazard
    /// textures, and the runner's and the enemies' animation controllers with their clips.
    /// </summary>
    public static void RegisterResources(ContentResources r)
    {
        r.Register("runner/RoadTile", static () => RunnerTextures.RoadTile);
        r.Register("runner/Chevrons", static () => RunnerTextures.Chevrons);
        r.Register("runner/Hazard", static () => RunnerTextures.Hazard);
        r.Register("runner/RunnerAnimations", static () => RunnerAnimations.Shared);
        r.Register("runner/EnemyAnimations", static () => EnemyAnimations.Shared);
    }

    /// <summary>The runner's records: the chunk catalogue and the camera.</summary>
    public static void RegisterRecords(ContentTypes types)
    {
        types.RegisterRecord(RunnerCatalogue.ResourcePath, typeof(RunnerCatalogue));
        types.RegisterRecord(RunnerCamera.ResourcePath, typeof(RunnerCamera));
    }

    private static void RegisterResets()
    {
        GameStatics.Register(Player.ResetStatics);
        GameStatics.Register(RunnerAnimations.ResetStatics);
        GameStatics.Register(GameState.ResetStatics);
        GameStatics.Register(RunScore.ResetStatics);
        GameStatics.Register(EnemyAnimations.ResetStatics);
        GameStatics.Register(RunnerTextures.ResetStatics);
        GameStatics.Register(RunnerPlayCheck.ResetStatics);
        LevelStatics.Register();
    }
}
