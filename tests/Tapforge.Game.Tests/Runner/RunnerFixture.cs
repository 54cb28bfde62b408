using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The runner's real scenes on the fixed clock, with the moves a person makes: the start tap and the joystick.</summary>
public abstract class RunnerFixture : GameTestBase
{
    protected RunnerFixture()
    {
        Reachability.Override = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        world.SetBuildList(RunnerContent.Setup().BuildList);
    }

    protected static LevelManager Levels => LevelManager.inst!;

    protected static UIManager Screens => UIManager.inst!;

    protected static PlayingMenu Menu => UIManager.inst!.playingMenu!;

    protected static int Stored(string key) => SettingsStore.GetInt(key, -1);

    protected void TickSeconds(float seconds) => Tick((int)float.Round(seconds / Frame));

    /// <summary>Loads the first scene and runs until the game scene is loaded and every component of it has started.</summary>
    protected void StartGameScene()
    {
        world.LoadScene(FlowScenes.FirstSceneIndex);
        TickUntil(() => world.ActiveSceneIndex == FlowScenes.GameSceneIndex, 600);
        Tick();
    }

    /// <summary>Reloads the game scene the way the end screens do, and lets it start.</summary>
    protected void Reload()
    {
        UIManager.inst!.ReloadGame();
        Tick();
    }

    /// <summary>A finger down at a screen point for one frame, then up on the next.</summary>
    protected void Tap(Vector2 at)
    {
        world.Input.SetPointer(true, at);
        Tick();
        world.Input.SetPointer(false, at);
        Tick();
    }

    /// <summary>The first tap of a game: on the main menu's start area.</summary>
    protected void TapStart() => Tap(Ui.Centre(Menu.mainMenu!.Transform.Find("TapToStart")!.SceneObject.GetComponent<UiButton>()!));

    protected static Player Runner => Player.player!;

    protected static GameState Phases => GameState.inst!;

    protected static GameState.States Phase => GameState.inst!.fsm.CurrentState;

    protected static Joystick Stick => Runner.joystick!;

    protected static ChunkManager Track => ChunkManager.instance!;

    /// <summary>Loads the scenes and taps start: the runner is off.</summary>
    protected void StartRun()
    {
        StartGameScene();
        TapStart();
    }

    /// <summary>Where a finger presses the stick at rest: the middle of its ring.</summary>
    protected static Vector2 StickCentre => Stick.Background!.ScreenRect.Center;

    protected static float StickRadius => Stick.Background!.ScreenRect.Width * 0.5f;

    /// <summary>Presses the stick and slides the finger to <paramref name="axis"/> of its radius (−1 left, 1 right), one frame each.</summary>
    protected void HoldStick(float axis)
    {
        var at = StickCentre;
        world.Input.SetPointer(true, at);
        Tick();
        world.Input.SetPointer(true, at + new Vector2(axis * StickRadius * 1.2f, 0f));
        Tick();
    }

    protected void ReleaseStick()
    {
        world.Input.SetPointer(false, InputState.PointerPosition);
        Tick();
    }

    /// <summary>A box in the runner's way on the start chunk (z = 6.5), tagged and solid or a trigger.</summary>
    protected static BoxCollider Obstacle(string tag, bool trigger, float z = 6.5f)
    {
        var o = new SceneObject("TestObstacle") { Tag = tag };
        o.Transform.Position = new Vector3(0f, 1f, z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 2f, 0.5f);
        box.IsTrigger = trigger;
        return box;
    }
}
