using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Runner;
using Tapforge.Game.Tests.Flow;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The runner's real scenes on the fixed clock, with the moves a person makes: the start tap and the joystick.</summary>
public abstract class RunnerFixture : FlowFixture
{
    protected RunnerFixture() => world.SetBuildList(RunnerContent.Setup().BuildList);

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
        InputState.SetPointer(true, at);
        Tick();
        InputState.SetPointer(true, at + new Vector2(axis * StickRadius * 1.2f, 0f));
        Tick();
    }

    protected void ReleaseStick()
    {
        InputState.SetPointer(false, InputState.PointerPosition);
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
