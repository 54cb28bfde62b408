using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Scenes;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's level, built into the shared game scene: the game phases with their camera
/// records, the fixed selections, the gates, random values and currency display
/// (<see cref="RunnerLevel"/>), the runner with its power on the start chunk, the chunk builder
/// with its classes and orders (the track is assembled from the registered templates when it
/// wakes), the camera rig behind the runner and the joystick on the in-play screen.
/// </summary>
public static class RunnerContent
{
    public const string SceneName = "runner";

    /// <summary>Where the runner stands on the start chunk.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0f, 4f);

    /// <summary>
    /// The radius of the runner's contact capsule: its head and legs, inside the shoulders. What
    /// the runner touches is what a person sees it touch, never the air beside it.
    /// </summary>
    public const float BodyRadius = 0.18f;

    // The templates live outside the scene and outlast reloads: they are built once per world.
    private static World? _templatesWorld;
    private static RunnerLooks? _looks;

    public static GameSetup Setup()
    {
        // Here, not in Build: the program sets a mode up before it resets the statics, so a
        // second run in one process starts from a clean runner too; registrations are kept.
        RegisterResets();
        return new GameSetup(SceneName, FlowScenes.BuildList(SceneName, Build), static _ => new RunnerAutoPlayer())
        {
            PersonPlayer = static (_, reactionMs, seed) => new RunnerAutoPlayer(reactionMs, seed),
        };
    }

    public static void Build(GameSceneContext ctx)
    {
        PhysicsSystem.Of(ctx.World).MultiThreaded = false;
        var looks = Templates(ctx.World);
        Scenery(looks);

        // The phases subscribe to the game's start and end before the runner does, so the phase
        // is already CorePlay (or Win, Lose) when the runner's own handlers run.
        var state = new SceneObject("GameState").AddComponent<GameState>();
        state.stateSettings = CameraRecords();
        new SceneObject("FixedSelectionManager").AddComponent<FixedSelectionManager>();
        // Gates, random values and the currency display wake before the chunks that use them.
        RunnerLevel.Build(ctx);

        var player = BuildPlayer(StartPosition);

        var builder = new SceneObject("ChunkManager").AddComponent<ChunkManager>();
        builder.startChunk = new AssetReference(RunnerChunks.Bundle, RunnerChunks.StartAsset);
        builder.endChunk = new[] { new AssetReference(RunnerChunks.Bundle, RunnerChunks.EndAsset) };
        builder.chunkClasses = RunnerChunks.Classes();
        builder.StringInArray();
        new SceneObject("TrackReport").AddComponent<TrackReport>().builder = builder;

        CameraSetup(ctx, player);
        Controls(ctx, player, looks);
    }

    /// <summary>Builds and registers the chunk templates for <paramref name="world"/> unless they already are.</summary>
    private static RunnerLooks Templates(World world)
    {
        if (_looks != null && ReferenceEquals(_templatesWorld, world) && AssetBundleSystem.Contains(RunnerChunks.Bundle, RunnerChunks.EndAsset)) return _looks;
        _looks = new RunnerLooks();
        _templatesWorld = world;
        RunnerChunks.Register(_looks);
        return _looks;
    }

    /// <summary>The stickman runner: a dynamic body once the game starts, its fists and power label (a fighter's) left out.</summary>
    private static Player BuildPlayer(Vector3 at)
    {
        var root = new SceneObject("Player") { Tag = "Player" };
        root.Transform.Position = at;
        var parts = StickmanRig.Build(root, RunnerLooks.PlayerColor, "PlayerCol", RunnerAnimations.Shared);
        foreach (var c in parts.AttackColliders) c.Enabled = false;
        parts.BodyCollider.Radius = BodyRadius;
        var score = root.AddComponent<RunScore>();
        score.label = parts.PowerText;
        parts.PowerText.Color = Color.White;
        parts.PowerText.FontSize = 0.75f;
        parts.PowerText.OutlineColor = new Color(0.05f, 0.2f, 0.55f, 0.95f);
        parts.PowerText.OutlineWidth = 0.08f;
        // Drawn over everything (a gate's caption) and standing on the runner's head, where it
        // moves with the runner; the gates', boxes' and plates' numbers make way for it on screen.
        parts.PowerText.AlwaysOnTop = true;
        ReadableLabels.Number(parts.PowerText, ReadableLabels.Priority.Player, new Vector2(0.5f, 0f), hideWhenCrowded: false);
        parts.Rigidbody.UseGravity = true;
        // Upright while running; the phases add the x lock for the run-out.
        parts.Rigidbody.Locks = BodyLocks.Rotation;
        var player = root.AddComponent<Player>();
        player.killTag = RunnerChunks.KillTag;
        player.killCollide = Player.KillCollide.Collision;
        BoostTrail.Build(root);
        var animator = root.AddComponent<RunnerAnimator>();
        animator.player = player;
        animator.animator = parts.Animator;
        return player;
    }

    /// <summary>
    /// The rig sits on the runner (half its sideways move, none of its height) and the camera
    /// behind and above it inside the rig, so the phases' records can swing the camera around it.
    /// </summary>
    private static void CameraSetup(GameSceneContext ctx, Player player)
    {
        var rig = ctx.CameraRig;
        rig.Transform.Position = player.Transform.Position;
        ctx.Camera.Transform.LocalPosition = new Vector3(0f, 6.5f, -8.5f);
        ctx.Camera.Transform.LocalRotation = MathX.FromEuler(27f, 0f, 0f);
        ctx.Camera.FieldOfView = 60f;
        rig.follow = true;
        rig.axis = new Vector3(0.5f, 0f, 1f);
        rig.targetPlayer = player.Transform;
        rig.speed = 6f;
    }

    /// <summary>
    /// The boost widens the camera for speed and tips it up to look down the run-out at the plates
    /// ahead (the runner low in the frame, the coins it runs through and the plates above it); the
    /// final stretch lifts it and turns it a little, over the plates.
    /// </summary>
    private static GameState.StateSettings[] CameraRecords() => new[]
    {
        new GameState.StateSettings
        {
            state = GameState.States.BoostPlay,
            _cameraFieldOfView = true,
            cameraFieldOfView = 50f,
            _cameraOffset = true,
            cameraOffset = new Vector3(0f, 6.5f, -8.5f),
        },
        new GameState.StateSettings
        {
            state = GameState.States.FinalPlay,
            _cameraFieldOfView = true,
            cameraFieldOfView = 62f,
            _cameraRotation = true,
            cameraRotation = new Vector3(10f, -8f, 0f),
            _cameraOffset = true,
            cameraOffset = new Vector3(0f, 7f, -10f),
        },
    };

    /// <summary>The joystick on the in-play screen, wired to the runner; taps on it and on the touch area reach the runner too.</summary>
    private static void Controls(GameSceneContext ctx, Player player, RunnerLooks looks)
    {
        var menu = ctx.PlayingMenu;
        if (menu.playingMenu == null) return;
        var stick = RunnerJoystick.Build(menu.playingMenu.Transform, looks, out _);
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

    /// <summary>The sea far under the track, so the road reads as floating.</summary>
    private static void Scenery(RunnerLooks looks)
    {
        var sea = Primitives.CreateObject(PrimitiveShape.Plane, "Sea", looks.Sea);
        sea.Transform.Position = new Vector3(0f, -6f, 150f);
        sea.Transform.LocalScale = new Vector3(400f, 1f, 500f);
    }

    private static void RegisterResets()
    {
        GameStatics.Register(ResetStatics);
        GameStatics.Register(Player.ResetStatics);
        GameStatics.Register(RunnerAnimations.ResetStatics);
        GameStatics.Register(GameState.ResetStatics);
        GameStatics.Register(RunScore.ResetStatics);
        GameStatics.Register(EnemyAnimations.ResetStatics);
        GameStatics.Register(CurrencyLooks.ResetStatics);
        LevelStatics.Register();
    }

    internal static void ResetStatics()
    {
        _templatesWorld = null;
        _looks = null;
    }
}
