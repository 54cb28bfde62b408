/*
 * Plays the runner game in a full scene and checks how the player moves, dies and wins, and how
 * the on-screen stick serves it. The inherited fixture starts the scene, feeds pointer or stick
 * input and steps time; the tests then read the player, the phase and the logs. StartRun goes
 * straight into a run, while tests that change the player's settings call StartGameScene, write
 * the fields and only then TapStart, so the run begins with the new values. Event listeners are
 * added just before the action under test, so that earlier input is not counted.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;
using Tapforge.Game.Flow;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

[Collection("World")]
public sealed class RunnerPlayerTests : RunnerFixture
{
    /// <summary>Where the runner stands before the first tap: its template's place.</summary>
    private static float StartZ => RunnerChunks.Template(RunnerChunks.PlayerAsset)!.Transform.Position.Z;

    [Fact]
    public void Awake_BeforeTheFirstTap_StandsKinematicWithTheLaneBounds()
    {
        StartGameScene();

        Assert.True(Runner.rb!.IsKinematic);
        Assert.False(Runner.IsMove);
        Assert.Equal((-3f, 3f), (Runner._xMinRange, Runner._xMaxRange));
        Assert.Equal(3f, Runner.rb.Drag);
        Assert.Same(Menu.controller.joystick, Runner.joystick);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1200, 700)]
    [InlineData(720, 400)]
    [InlineData(480, 1280)]
    [InlineData(1920, 1080)]
    public void RestingStick_WindowOfAnyShape_ShowsWholeUnderTheRunnersFeet(int width, int height)
    {
        world.Host.ScreenSize = new Vector2(width, height);
        StartRun();
        TickSeconds(0.5f);

        // Screen Y grows downwards, so "under the feet" means the ring's top edge has the larger
        // Y.
        var ring = Stick.Background!.ScreenRect;
        var knob = Stick.Handle!.ScreenRect;
        var feet = CameraManager._camera!.WorldToScreenPoint(Runner.Transform.Position);
        Assert.True(ring.Y > feet.Y, "the ring's top (" + ring.Y + ") is under the runner's feet (" + feet.Y + ")");
        // The 0.01 allows for float rounding when the ring rests exactly on the bottom edge.
        Assert.True(ring.X >= 0f && ring.X + ring.Width <= width && ring.Y + ring.Height <= height + 0.01f,
            "the ring (" + ring.X + ", " + ring.Y + ", " + ring.Width + " wide) is whole on the " + width + " x " + height + " screen");
        Assert.True(knob.Y + knob.Height <= height, "the knob (to " + (knob.Y + knob.Height) + ") is on the " + height + " high screen");
    }

    [Fact]
    public void RestingStick_WindowMadeShortInPlay_MovesDownUnderTheRunner()
    {
        StartRun();
        TickSeconds(0.5f);

        // The size changes while the run is already going, and one tick has to be enough for the
        // stick to be placed again.
        world.Host.ScreenSize = new Vector2(1200f, 700f);
        Tick();

        var feet = CameraManager._camera!.WorldToScreenPoint(Runner.Transform.Position);
        Assert.True(Stick.Background!.ScreenRect.Y > feet.Y);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FixedUpdate_FullDeflection_RunsAtSpeedSidewaysAtXSpeedWithinTheLane(float side)
    {
        StartRun();
        HoldStick(side);
        // The speeds are read after 0.3 s so that the body has had time to reach them from
        // standing.
        TickSeconds(0.3f);

        Assert.Equal(5f, Runner.debugRbVelocity.Z, 2);
        Assert.Equal(3f * side, Runner.debugRbVelocity.X, 2);

        // Tracks the furthest sideways reach. The lower bound of 2.9 proves that the runner really
        // got to the lane's edge at 3, and the upper bound of 3.001 that it was held there; a
        // check of the upper bound alone would also pass for a runner that never moved sideways.
        var widest = 0f;
        for (var i = 0; i < 150; i++)
        {
            Tick();
            widest = float.Max(widest, float.Abs(Runner.Transform.Position.X));
        }
        Assert.InRange(widest, 2.9f, 3.001f);
        Assert.False(Runner.IsDead);
    }

    [Fact]
    public void OnClickUp_AutoMove_SidewaysStopsForwardGoesOn()
    {
        StartRun();
        HoldStick(1f);
        TickSeconds(0.2f);
        // Listening starts after the press, so the single false in the list is the release.
        var clicks = new List<bool>();
        Runner.OnPlayerClickEvent += clicks.Add;

        ReleaseStick();

        Assert.Equal(new[] { false }, clicks);
        Assert.Equal(0f, Runner.rb!.Velocity.X, 3);
        // Time goes on after the release to show that forward speed is kept up at 5 and that no
        // sideways speed comes back.
        TickSeconds(0.2f);
        Assert.True(Runner.IsMove);
        Assert.Equal(5f, Runner.debugRbVelocity.Z, 2);
        Assert.Equal(0f, Runner.debugRbVelocity.X, 3);
    }

    [Fact]
    public void OnClickUp_NoAutoMoveStopDirectly_ReleaseStopsTheRunnerDead()
    {
        StartGameScene();
        // Both flags have to be set before the start tap: with autoMove on, that tap would set the
        // runner going and IsMove could not be false below.
        Runner.autoMove = false;
        Runner.stopDirectly = true;
        TapStart();
        Assert.False(Runner.IsMove);

        // A deflection of 0 shows that the press itself starts the run, without any slide of the
        // stick.
        HoldStick(0f);
        TickSeconds(0.4f);
        Assert.True(Runner.IsMove);
        var ran = Runner.Transform.Position.Z;
        // At 5 units a second, 0.4 s covers about 2 units, so 1 leaves room for the start.
        Assert.True(ran > StartZ + 1f);

        ReleaseStick();
        TickSeconds(0.4f);

        Assert.False(Runner.IsMove);
        Assert.Equal(0f, Runner.rb!.Velocity.Z, 2);
        // Running on for these 0.4 s would add about 2 units; 0.15 allows only the last step or so
        // before the stop.
        Assert.InRange(Runner.Transform.Position.Z - ran, -0.01f, 0.15f);
    }

    /// <summary>
    /// A kill tag of "NULL" matches no obstacle here, so only DeathCollider and EndCollider objects
    /// can end the run, the former just while useDeathCollider is on. With "Obstacle" as the kill
    /// tag the contact must also fit the kind: a solid box kills under Collision, a trigger under
    /// Trigger, and either under Both.
    /// </summary>
    [Theory]
    [InlineData("NULL", Player.KillCollide.Both, true, "Obstacle", false, "alive")]
    [InlineData("NULL", Player.KillCollide.Both, true, "Obstacle", true, "alive")]
    [InlineData("NULL", Player.KillCollide.Collision, true, "DeathCollider", true, "lost")]
    [InlineData("NULL", Player.KillCollide.Collision, false, "DeathCollider", true, "alive")]
    [InlineData("NULL", Player.KillCollide.Collision, true, "EndCollider", true, "won")]
    [InlineData("Obstacle", Player.KillCollide.Collision, true, "Obstacle", false, "lost")]
    [InlineData("Obstacle", Player.KillCollide.Collision, true, "Obstacle", true, "alive")]
    [InlineData("Obstacle", Player.KillCollide.Trigger, true, "Obstacle", false, "alive")]
    [InlineData("Obstacle", Player.KillCollide.Trigger, true, "Obstacle", true, "lost")]
    [InlineData("Obstacle", Player.KillCollide.Both, true, "Obstacle", false, "lost")]
    [InlineData("Obstacle", Player.KillCollide.Both, true, "Obstacle", true, "lost")]
    public void RunningInto_TaggedObject_KillsOrFinishesByKillTagAndContactKind(string killTag, Player.KillCollide kind, bool deathColliders, string tag, bool trigger, string expected)
    {
        // The play counts outlive a single test, so they are cleared for the count of exactly one
        // failure buzz below.
        Haptics.Reset();
        StartGameScene();
        Runner.killTag = killTag;
        Runner.killCollide = kind;
        Runner.useDeathCollider = deathColliders;
        Obstacle(tag, trigger);
        TapStart();

        TickSeconds(1.5f);

        // IsDead is asked first because a death in the late phases also ends in Win; "won" here
        // means finished without dying.
        var outcome = Runner.IsDead ? "lost" : Phase == GameState.States.Win ? "won" : "alive";
        Assert.Equal(expected, outcome);
        if (expected == "lost")
        {
            Assert.Equal(GameState.States.Lose, Phase);
            Assert.Equal(1, Haptics.PlayCount(HapticPreset.Failure));
            Assert.False(CameraManager.inst!.followTarget);
        }
    }

    [Theory]
    [InlineData(GameState.States.Idle, false)]
    [InlineData(GameState.States.CorePlay, false)]
    [InlineData(GameState.States.BoostPlay, true)]
    [InlineData(GameState.States.FinalPlay, true)]
    public void Death_ByPhase_LosesUntilTheEndChunkAndWinsPastIt(GameState.States phase, bool win)
    {
        StartGameScene();
        if (phase != GameState.States.Idle) TapStart();
        // The comparison relies on FinalPlay being ordered after BoostPlay, so the FinalPlay case
        // passes through BoostPlay first, as the two changes in a row show.
        if (phase >= GameState.States.BoostPlay) Phases.fsm.ChangeState(GameState.States.BoostPlay);
        if (phase == GameState.States.FinalPlay) Phases.fsm.ChangeState(GameState.States.FinalPlay);
        var deaths = 0;
        Runner.OnPlayerDeathEvent += () => deaths++;

        Runner.Death();
        // The second call must change nothing: one death event, and one level gained at most.
        Runner.Death();
        Tick();

        Assert.Equal(1, deaths);
        Assert.Equal(win ? GameState.States.Win : GameState.States.Lose, Phase);
        // A stored -1 is read as level 1, so a loss passes whether the level was left unwritten or
        // written as 1, while a win needs a real 2.
        Assert.Equal(win ? 2 : 1, Stored("Level") is -1 ? 1 : Stored("Level"));
        Assert.Equal(win, Screens.winCanvas!.ActiveSelf);
        Assert.False(Runner.rb!.IsKinematic);
    }

    [Fact]
    public void OnClickDown_WhileLocked_RaisesNothingAndKeepsMove()
    {
        StartGameScene();
        Runner.autoMove = false;
        TapStart();
        Runner.ControlLock(true, false);
        // Both listeners are added after the start tap and the lock, so events from those steps do
        // not spoil the count of zero.
        var events = 0;
        Runner.OnPlayerClickEvent += _ => events++;
        Runner.OnPlayerMoveStateChangeEvent += _ => events++;

        HoldStick(0.5f);
        // The handlers are also called directly, so the lock is checked in them as well as along
        // the stick's own route.
        Runner.OnClickDown();
        Runner.OnClickUp();
        ReleaseStick();

        Assert.Equal(0, events);
        Assert.False(Runner.IsMove);
    }

    [Fact]
    public void FixedUpdate_NoJoystick_LogsOnceAndRunsStraight()
    {
        StartGameScene();
        Runner.joystick = null;
        TapStart();

        TickSeconds(1f);

        // A second of running takes many physics steps, so a message written per step would fail
        // the single match.
        Assert.Single(logs, l => l.Level == LogLevel.Error && l.Text.Contains("no joystick", StringComparison.Ordinal));
        Assert.Equal(0f, Runner.Transform.Position.X, 3);
        Assert.True(Runner.Transform.Position.Z > StartZ + 4f);
    }

    [Fact]
    public void InPlayScreen_PressOnTheLowerScreen_TheStickComesUnderTheFingerAndTheKnobFollows()
    {
        StartRun();
        var at = new Vector2(200f, 900f);

        world.Input.SetPointer(true, at);
        Tick();
        Assert.True(Stick.IsHeld);
        Assert.Equal(at.X, StickCentre.X, 1);
        Assert.Equal(at.Y, StickCentre.Y, 1);

        // The finger slides half a radius sideways and 40 down; the downward part must have no
        // effect, which is why Vertical is expected to stay 0.
        world.Input.SetPointer(true, at + new Vector2(StickRadius * 0.5f, 40f));
        Tick();
        // Half a slide is a gentler correction than half the speed.
        Assert.Equal(float.Pow(0.5f, RunnerJoystick.Response), Stick.Horizontal, 2);
        Assert.Equal(0f, Stick.Vertical);
        // The knob shows the plain slide, half a radius, while Horizontal has the response curve
        // applied; the two must not be expected to agree.
        Assert.Equal(StickRadius * 0.5f, Stick.Handle!.ScreenRect.Center.X - StickCentre.X, 1);

        ReleaseStick();
        Tick();
        Assert.Equal(0f, Stick.Horizontal);
        // Once released, the ring leaves the finger's X of 200 and goes back to its resting place
        // at 360.
        Assert.Equal(360f, StickCentre.X, 1);
    }

    [Fact]
    public void InPlayScreen_PressOnTheUpperScreen_GoesToTheTouchAreaAndStillReachesTheRunner()
    {
        StartRun();
        var clicks = new List<bool>();
        Runner.OnPlayerClickEvent += clicks.Add;

        Tap(new Vector2(360f, 250f));

        Assert.False(Stick.IsHeld);
        // The press did not take hold of the stick, yet the runner still hears both the press and
        // the release, in that order.
        Assert.Equal(new[] { true, false }, clicks);
    }

    /// <summary>A track built without its end chunk: the runner runs off the last road and falls; the attempt ends as a loss.</summary>
    [Fact]
    public void Runner_FallsOffTheEndOfATrackWithoutItsEndChunk_TheAttemptIsLost()
    {
        StartRun();
        var end = Track.endChunkObject!;
        // The position is read before the chunk is destroyed, because the runner is then set 2
        // units short of it: about 0.4 s of road at 5 units a second, with the rest of the 8 s
        // left for the fall.
        var at = end.Transform.Position;
        Tapforge.Engine.Scene.SceneObject.Destroy(end);
        Runner.rb!.Position = new Vector3(0f, 0f, at.Z - 2f);

        TickSeconds(8f);

        Assert.True(Runner.IsDead);
        Assert.Equal(GameState.States.Lose, Phase);
        // The log text ties the loss to the fall, since a Lose phase alone could come from another
        // kind of death.
        Assert.Contains(logs, l => l.Text.Contains("fell off the track", StringComparison.Ordinal));
    }
}
