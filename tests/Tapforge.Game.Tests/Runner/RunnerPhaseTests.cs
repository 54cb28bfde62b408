/*
 * Drives the runner's loaded scenes tick by tick and checks which phase follows which: Idle to
 * CorePlay on the first tap, BoostPlay once the runner crosses the end chunk's gate, FinalPlay
 * after the run-out, then Win. A death gives Lose during the core run but Win during the run-out.
 * Tests of the end chunk skip the level by calling StartRun and then BeforeTheGate, in that order,
 * because the helper moves a runner and reads an end chunk that must already exist. The tests work
 * through static instances such as the runner and the track, and sharing the "World" collection
 * keeps xUnit from running them in parallel.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Publisher;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The game phases of a runner level: the first tap, the end chunk's boost run-out, the final stretch and the result.</summary>
[Collection("World")]
public sealed class RunnerPhaseTests : RunnerFixture
{
    private static SceneObject End => Track.endChunkObject!;

    /// <summary>
    /// Its active state is the second sign, beside the phase, of whether the gate responded: on in
    /// the run-out, still off when an entry must be ignored.
    /// </summary>
    private static SceneObject Confetti => End.Transform.Find("Confetti")!.SceneObject;

    /// <summary>Puts the runner just before the finish gate at <paramref name="x"/>.</summary>
    private static void BeforeTheGate(float x) => Runner.rb!.Position = new Vector3(x, 0f, End.Transform.Position.Z - 1.2f);

    [Fact]
    public void FirstTap_IdleToCorePlay_BeforeTheGameManagersOwnStartHandler()
    {
        StartGameScene();
        Assert.Equal(GameState.States.Idle, Phase);
        var seen = new List<GameState.States>();
        // The handler records the phase at the moment the event is raised, so the list also proves
        // order: had the phase changed later, it would hold Idle, and a second event would add a
        // second entry.
        AnalyticsManager.OnGameStartedEvent += () => seen.Add(Phase);

        TapStart();

        Assert.Equal(new[] { GameState.States.CorePlay }, seen);
        Assert.True(Runner.IsMove);
        Assert.False(Runner.rb!.IsKinematic);
    }

    [Fact]
    public void SetStateSettings_AllSwitchesOff_StillTurnsFacingOffAndFollowsLate()
    {
        StartGameScene();
        var rig = CameraManager.inst!;
        // Both values start opposite to what is expected below, so the asserts pass only if
        // SetStateSettings really writes them.
        rig.faceTarget = true;
        rig.updateMethod = CameraManager.UpdateMethod.Frame;
        var camera = CameraManager._camera!;
        var (fov, local) = (camera.FieldOfView, camera.Transform.LocalPosition);

        // Only the state is set and everything else keeps its default; the 1.2 s that follow would
        // let a gradual camera change show in the comparison.
        Phases.SetStateSettings(new GameState.StateSettings { state = GameState.States.BoostPlay });
        TickSeconds(1.2f);

        Assert.False(rig.faceTarget);
        Assert.Equal(CameraManager.UpdateMethod.LateFrame, rig.updateMethod);
        Assert.Equal(fov, camera.FieldOfView);
        Assert.Equal(local, camera.Transform.LocalPosition);
    }

    [Fact]
    public void EndChunk_EnteredAtXTwo_SlidesToTheMiddleThenRunsFortyFiveUnitsAtThreeQuartersSpeed()
    {
        StartRun();
        BeforeTheGate(2f);
        TickUntil(() => Phase == GameState.States.BoostPlay, 120);
        var z0 = Runner.Transform.Position.Z;
        Assert.True(Confetti.ActiveSelf);
        Assert.True(Runner.controllerLocked);
        Assert.Equal(GameState.BoostLocks, Runner.rb!.Locks);

        TickSeconds(0.25f);
        // One frame beyond the quarter second, so the slide has ended before x is read; it is the
        // 1/60 in the sum of seconds below.
        Tick();
        Assert.Equal(0f, Runner.Transform.Position.X, 2);
        var zSlid = Runner.Transform.Position.Z;
        // Precision 0 rounds both sides to whole units, which absorbs the extra frame: 0.25 s at 5
        // units a second is 1.25, and about 1.3 also rounds to 1.
        Assert.Equal(1.25f, zSlid - z0, 0);

        TickSeconds(4f);
        Assert.Equal(zSlid + 4f * 3.75f, Runner.Transform.Position.Z, 0);
        Assert.True(Runner.rb.IsKinematic);
        // Narrowed from the core run's 60 to bring the plates at the run-out's end into view.
        Assert.Equal(Phases.SettingsFor(GameState.States.BoostPlay)!.cameraFieldOfView, CameraManager._camera!.FieldOfView, 1);

        var frames = TickUntil(() => Phase == GameState.States.FinalPlay, 900);
        var seconds = 0.25f + 1f / 60f + 4f + frames / 60f;
        // 45 units at 3.75 a second take 12 s, plus the 0.25 s slide; the tolerance is three
        // frames either way.
        Assert.InRange(seconds, 12.25f - 0.05f, 12.25f + 0.05f);
        // 0.25 s of running at full speed while sliding, then the 45 units; the gate is seen at the
        // physics step the runner's front crosses it, and a step is 0.1 units of running.
        Assert.InRange(Runner.Transform.Position.Z - z0, 46.25f - 0.2f, 46.25f + 0.2f);
    }

    [Fact]
    public void RunOut_HandsOff_SomethingNewComesWithinEveryThreeSecondsAndTheBoostShows()
    {
        StartRun();
        BeforeTheGate(0f);
        TickUntil(() => Phase == GameState.States.BoostPlay, 120);
        var boost = Runner.GetComponent<BoostTrail>()!;
        var coins = CoinsManager.inst!.Count;
        var gems = GemsManager.inst!.Count;
        var pickups = new List<float>();
        var seconds = 0f;
        var lastTotal = coins + gems;

        // The 14 s bound lies above the run-out's 12.25 s, so a phase that never changes ends the
        // loop and fails the FinalPlay assert instead of hanging.
        while (Phase == GameState.States.BoostPlay && seconds < 14f)
        {
            if (seconds > 0.5f) Assert.True(boost.IsPlaying, "the boost shows at " + seconds + " s");
            Tick();
            seconds += Frame;
            var total = CoinsManager.inst!.Count + GemsManager.inst!.Count;
            if (total != lastTotal) pickups.Add(seconds);
            lastTotal = total;
        }

        Assert.Equal(GameState.States.FinalPlay, Phase);
        Assert.False(boost.IsPlaying);
        Assert.True(CoinsManager.inst!.Count > coins + 10, "coins along the run-out");
        // From the gate to the first pickup, between pickups, and from the last to the plates.
        var marks = new List<float> { 0f };
        marks.AddRange(pickups);
        marks.Add(seconds);
        // With no pickups the only gap would be the whole run-out, about 12 s, and the test would
        // fail.
        for (var i = 1; i < marks.Count; i++) Assert.True(marks[i] - marks[i - 1] <= 3f, "nothing new from " + marks[i - 1] + " s to " + marks[i] + " s");
    }

    [Fact]
    public void FinalStretch_AfterTheRunOut_CarriesTheRunnerOverTheNumberedPlatesToAWin()
    {
        StartRun();
        BeforeTheGate(0f);
        // Power enough for the enemy and every box on the plates.
        RunScore.current!.score = 1000;
        TickUntil(() => Phase == GameState.States.FinalPlay, 900);

        TickUntil(() => Phase == GameState.States.Win, 60 * 60);

        Assert.Equal(2, Stored("Level"));
        Assert.True(Screens.winCanvas!.ActiveSelf);
        var plates = End.Transform.Find("RankPlatform")!;
        Assert.True(Runner.Transform.Position.Z > plates.GetChild(plates.ChildCount - 1).Position.Z - 2f);
        Assert.False(Runner.IsDead);
        var labels = new List<string>();
        for (var i = 0; i < plates.ChildCount; i++)
        {
            var plate = plates.GetChild(i).SceneObject.GetComponent<RankPlate>()!;
            Assert.True(plate.reached);
            labels.Add(plate.lRateText!.Text + "/" + plate.rRateText!.Text);
        }
        Assert.Equal(new[] { "x1.0/x1.0", "x1.2/x1.2", "x1.4/x1.4", "x1.6/x1.6", "x1.8/x1.8", "x2.0/x2.0" }, labels);
    }

    [Fact]
    public void Death_DuringTheRunOut_IsAWinAndStopsTheRunOut()
    {
        StartRun();
        BeforeTheGate(0f);
        TickUntil(() => Phase == GameState.States.BoostPlay, 120);
        TickSeconds(1f);

        Runner.Death();
        // Longer than a whole run-out, so one still going after the death would have time to end
        // and move the phase away from Win.
        TickSeconds(13f);

        Assert.Equal(GameState.States.Win, Phase);
        Assert.Equal(2, Stored("Level"));
        Assert.False(Runner.rb!.IsKinematic);
    }

    [Fact]
    public void EndChunk_EnteredByAnotherObjectTaggedPlayer_ChangesNothing()
    {
        StartRun();
        var impostor = new SceneObject("Impostor") { Tag = "Player" };
        // It shares the runner's tag and has a body and a collider, so a check of the tag alone
        // would start the boost.
        impostor.Transform.Position = End.Transform.Position + new Vector3(0f, 1.5f, 0.7f);
        impostor.AddComponent<Rigidbody>();
        impostor.AddComponent<SphereCollider>().Radius = 0.3f;

        TickSeconds(0.5f);

        Assert.Equal(GameState.States.CorePlay, Phase);
        Assert.False(Confetti.ActiveSelf);
    }

    [Fact]
    public void EndChunk_EnteredByTheDeadRunner_ChangesNothing()
    {
        StartRun();
        Runner.Death();
        Tick();
        Assert.Equal(GameState.States.Lose, Phase);

        BeforeTheGate(0f);
        // The push carries the body over the 1.2 units to the gate well within the second, so the
        // phase is tested against a real crossing.
        Runner.rb!.Velocity = new Vector3(0f, 0f, 8f);
        TickSeconds(1f);

        Assert.Equal(GameState.States.Lose, Phase);
        Assert.False(Confetti.ActiveSelf);
    }
}
