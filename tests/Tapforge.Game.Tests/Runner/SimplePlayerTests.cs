/*
 * Exercises SimplePlayer on the fixture's straight path, 60 units long. Most tests make a
 * character with Character, set it running, then either call Jump and Slide directly or queue a
 * MoveAction with the path fraction where it is due, and tick until the mode changes. A speed of 0
 * keeps the carrier standing, so that only the move itself is seen; the queue and death tests let
 * it travel. The last two tests cover a SimplePlayerTrain built from unequal lists and a character
 * woken with odd ground probe values. Warnings and errors are checked through the captured logs.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Prototypes;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The simple player's moves, its replay queue and its death, on the fixed clock.</summary>
[Collection("World")]
public sealed class SimplePlayerTests : SimplePlayerFixture
{
    /// <summary>Fraction of the path a carrier covers in one frame.</summary>
    private const double FrameTravel = 4.5 / 60.0 / PathLength;

    /// <summary>
    /// How far past its point an action may be taken: queues are read in physics steps (50 a
    /// second) while carriers move every frame (60 a second), so up to two frames' travel, plus one
    /// for the frame in which the carrier crosses the point.
    /// </summary>
    private const double Late = 3 * FrameTravel;

    [Fact]
    public void FixedStep_FollowerWithQueuedJump_JumpsWhereTheActionSays()
    {
        // Character lets the runner settle on the ground for three ticks, which matters because a
        // jump is refused in the air.
        var p = Character();
        p.Run();
        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Jump, 0.3));

        Until(() => p.moveMode == MoveMode.Jump);

        var at = Percent(p);
        // Late is 3 * 0.00125 = 0.00375 of the path, so a jump due at 18 units may start up to
        // 0.225 units later, but not earlier.
        Assert.InRange(at, 0.3, 0.3 + Late);
        Assert.True(p.lastModeSucs);
        Assert.Equal(MoveMode.Jump, p.lastMode);
        Assert.Empty(p.moveActions);
        // It leaves the ground, and lands running.
        Until(() => p.Transform.Position.Y > 0.5f);
        // The wait for height comes before this one because a jump that never takes off also ends
        // in Run; without it a failed jump would look like a landing.
        Until(() => p.moveMode == MoveMode.Run);
        Tick(2);
        Assert.True(p.IsGrounded);
    }

    [Fact]
    public void FixedStep_LeadWithQueuedActions_ExecutesNone()
    {
        var p = Character(lead: true);
        p.Run();
        // A follower would take both of these within the 90 ticks, as 0.0 is already reached and
        // 1.0 is due at once. The lead must keep them, in order.
        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Jump, 0.0));
        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Slide, 1.0));

        Tick(90);

        Assert.Equal(MoveMode.Run, p.moveMode);
        Assert.Equal(2, p.moveActions.Count);
        Assert.Equal(2, p.MoveActionCount);
        Assert.Equal(MoveMode.Jump, p._moveActions[0].moveMode);
    }

    [Fact]
    public void FixedStep_ActionAtOne_IsTakenAtOnceWhereverTheFollowerIs()
    {
        var p = Character(percent: 0.1);
        p.Run();

        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Slide, 1.0));
        // Physics steps last 1/50 s and frames 1/60 s, so a single frame may hold no step; two
        // frames contain at least one, in which the queue is read.
        Tick(2);

        Assert.Equal(MoveMode.Slide, p.moveMode);
    }

    [Fact]
    public void FixedStep_SlidePassedDuringAJump_WaitsAtTheHeadAndSlidesAfterLanding()
    {
        var p = Character();
        p.Run();
        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Jump, 0.05));
        // The points lie at 3 and 3.6 units, about 0.13 s apart at 4.5 units a second, so the
        // slide falls due while the character is still in the air.
        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Slide, 0.06));
        Until(() => p.moveMode == MoveMode.Jump);

        Until(() => Percent(p) > 0.07);
        Assert.Equal(MoveMode.Jump, p.moveMode);
        // The slide is already announced as the next mode although the jump goes on; it is carried
        // out only once the jump has ended.
        Assert.Equal(MoveMode.Slide, p.nextMode);

        Until(() => p.moveMode != MoveMode.Jump);
        // Landing and reading the queue may fall in different physics steps, so the slide gets two
        // frames to begin.
        Tick(2);
        Assert.Equal(MoveMode.Slide, p.moveMode);
        Assert.Empty(p.moveActions);
    }

    [Theory]
    [InlineData(MoveMode.Run)]
    [InlineData(MoveMode.Idle)]
    [InlineData(MoveMode.Attack)]
    public void FixedStep_QueuedActionOfAnotherMode_IsDroppedAndDoesNotBlockTheQueue(MoveMode other)
    {
        var p = Character();
        p.Run();
        // Only jumps and slides can be replayed. Were this entry kept at the head, the jump queued
        // behind it at 0.08 would not be reached.
        p.AddMoveAction(new SimplePlayer.MoveAction(other, 0.05));
        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Jump, 0.08));

        Until(() => p.moveMode == MoveMode.Jump);

        Assert.InRange(Percent(p), 0.08, 0.08 + Late);
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Text.Contains("queued " + other + " action", StringComparison.Ordinal));
    }

    [Fact]
    public void Slide_FromRun_ShortensTheColliderUntilTheNextRun()
    {
        var p = Character(speed: 0f);
        p.Run();
        var c = p._collider!;
        // Height and centre are noted before the slide, because the next Run must bring back
        // exactly these values.
        var height = c.Height;
        var centre = c.Center;

        Assert.True(p.Slide(false));
        Assert.Equal(MoveMode.Slide, p.moveMode);
        Assert.Equal(SimplePlayer.SlideHeight, c.Height);
        // Only the centre's Y is lowered along with the height; X and Z keep the character's own
        // values.
        Assert.Equal(new Vector3(centre.X, SimplePlayer.SlideCentreY, centre.Z), c.Center);
        Assert.True(p.animator!.GetBool(SimplePlayer.SlidingParam));

        p.Run();
        Assert.Equal(height, c.Height);
        Assert.Equal(centre, c.Center);
        Assert.False(p.animator.GetBool(SimplePlayer.SlidingParam));
    }

    [Fact]
    public void Jump_FromASlide_EndsTheSlideAndRestoresTheCollider()
    {
        var p = Character(speed: 0f);
        p.Run();
        var height = p._collider!.Height;
        p.Slide(false);

        Assert.True(p.Jump(false));

        Assert.Equal(MoveMode.Jump, p.moveMode);
        Assert.Equal(height, p._collider.Height);
        Assert.False(p.animator!.GetBool(SimplePlayer.SlidingParam));
    }

    [Fact]
    public void Jump_OnlyPrepare_NeverJumpsAndRuns()
    {
        var p = Character(speed: 0f);

        // With true the call only prepares: it returns false and leaves the character in Run, even
        // though Run was not called here. The 20 ticks would show a delayed take-off.
        Assert.False(p.Jump(true));
        Tick(20);

        Assert.Equal(MoveMode.Run, p.moveMode);
        Assert.True(p.Transform.Position.Y < 0.05f);
    }

    [Fact]
    public void Jump_WhileInTheAir_IsRefusedAndRuns()
    {
        var p = Character(speed: 0f);
        p.Run();
        p.Jump(false);
        // Right after Jump the character still touches the ground. The refusal depends on having
        // left it, so the second call must wait for that.
        Until(() => !p.IsGrounded);

        Assert.False(p.Jump(false));
        Assert.Equal(MoveMode.Run, p.moveMode);
    }

    [Fact]
    public void Slide_WhileJumping_ReturnsFalseAndChangesNothing()
    {
        var p = Character(speed: 0f);
        p.Run();
        p.Jump(false);
        var height = p._collider!.Height;

        // Unlike a refused jump, a refused slide leaves the mode alone, so the jump in progress
        // continues.
        Assert.False(p.Slide(false));
        Assert.Equal(MoveMode.Jump, p.moveMode);
        Assert.Equal(height, p._collider.Height);
        Assert.False(p.Slide(true));
    }

    [Fact]
    public void Jump_ImpulseTooWeakToLeaveTheGround_GivesUpAndTheNextJumpWorks()
    {
        var p = Character(speed: 0f);
        p.Run();
        // Without force the jump is still accepted, but the character stays grounded in Jump mode
        // until the take-off timeout returns it to Run.
        p.jumpforce = 0f;
        Assert.True(p.Jump(false));

        // The timeout is in seconds and is turned into frames at 60 a second, with three spare for
        // the coarser physics steps.
        Tick((int)(SimplePlayer.TakeOffTimeout * 60f) + 3);

        Assert.Equal(MoveMode.Run, p.moveMode);
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Text.Contains("never left the ground", StringComparison.Ordinal));
        p.jumpforce = 5f;
        Tick(40);
        Assert.True(p.Jump(false));
        Until(() => p.Transform.Position.Y > 0.5f);
    }

    [Fact]
    public void Death_OnAnEnemyObstacle_LeavesTheBurstThereAndStopsLeadingAndReplaying()
    {
        var p = Character(lead: true);
        p.Run();
        Obstacle(0.1, 0f, 0.6f);
        // A lead does not replay its queue and the obstacle comes long before 0.5, so only the
        // death can have emptied it.
        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Jump, 0.5));

        Until(() => p.IsDead);
        var fx = p.deathFX!;
        var diedAt = fx.Transform.Position;

        Assert.False(p.isFirstPlayer);
        Assert.Empty(p.moveActions);
        Assert.True(fx.SceneObject.ActiveInHierarchy);
        Assert.Null(fx.Transform.Parent);
        // The obstacle stands at 0.1 * 60 = 6 units. Comparing with no decimals allows for the
        // contact happening slightly before its centre.
        Assert.Equal(6f, diedAt.Z, 0);
        Assert.Equal(SimplePlayer.IdleState, p.animator!.GetCurrentStateInfo().Name);
        // The mode itself is left as it was.
        Assert.Equal(MoveMode.Run, p.moveMode);
        // The carrier travels on after the death, about 2.25 units in 30 frames; the burst stays
        // behind because it no longer has a parent.
        Tick(30);
        Assert.Equal(diedAt, fx.Transform.Position);
    }

    [Fact]
    public void Death_SecondDeadlyContact_DoesNotCountAgain()
    {
        var p = Character(lead: true);
        p.Run();
        Obstacle(0.1, 0f, 0.6f);
        Obstacle(0.2, 0f, 0.6f);
        Until(() => p.IsDead);

        // Were the second contact a death again, it would empty the queue and take the lead away once more.
        p.isFirstPlayer = true;
        p.AddMoveAction(new SimplePlayer.MoveAction(MoveMode.Slide, 0.9));
        // The carrier keeps moving although its character is dead, so it does pass the second
        // obstacle at 0.2 before 0.25 is reached.
        Until(() => Percent(p) > 0.25);

        Assert.True(p.isFirstPlayer);
        Assert.Single(p.moveActions);
    }

    [Fact]
    public void Death_UnderABarWhileSliding_DoesNotHappen_StandingItDoes()
    {
        var slider = Character(percent: 0.0);
        slider.Run();
        // The bar spans heights 1.38 to 1.73, above the shortened collider of a slide but in the
        // way of a standing one.
        Obstacle(0.1, 1.38f, 0.35f);
        slider.Slide(false);

        Until(() => Percent(slider) > 0.12);
        Assert.False(slider.IsDead);

        slider.Run();
        // A second character starts from 0 and meets the same bar upright, which proves that the
        // bar is deadly and the slider was spared by its height.
        var runner = Character(percent: 0.0);
        runner.Run();
        Until(() => Percent(runner) > 0.12);
        Assert.True(runner.IsDead);
    }

    [Fact]
    public void Awake_DeathEffect_TakesTheBodyColourBrightOrPlainAndWaitsHiddenUnderTheCarrier()
    {
        var p = Character(speed: 0f);
        var fx = p.deathFX!;

        Assert.False(fx.SceneObject.ActiveSelf);
        // The burst hangs beside the character under the carrier, at its origin, until a death
        // detaches it.
        Assert.Same(p.Transform.Parent, fx.Transform.Parent);
        Assert.Equal(Vector3.Zero, fx.Transform.LocalPosition);
        var body = StickmanRig.BodyRenderer(p.Transform)!.SharedMaterial!.Color;
        foreach (var e in fx.SceneObject.GetComponentsInChildren<ParticleEffect>(true))
        {
            Assert.Equal(ParticleColorMode.RandomFromGradient, e.StartColor.Mode);
            var g = e.StartColor.Gradient!;
            Assert.Equal(body, g.Evaluate(0.9f));
            // The early part of the gradient holds the body colour multiplied by GlowFactor, the
            // late part the plain colour.
            Assert.Equal(body.R * StickmanEffects.GlowFactor, g.Evaluate(0.2f).R, 4);
        }
    }

    [Fact]
    public void Update_Sliding_SwingsSlidePingPongOverTwoSeconds()
    {
        var p = Character(speed: 0f);
        p.Run();
        p.Slide(false);

        Tick(1);
        // The value is a triangle wave over the game clock, not over the time since the slide
        // began: elapsed 0.5 gives 0.5, 1 gives 1, 1.5 gives 0.5 and 2 gives 0.
        var t = GameTime.Elapsed % 2f;
        Assert.Equal(1f - float.Abs(t - 1f), p.animator!.GetFloat(SimplePlayer.SlidePingPongParam), 4);
        Tick(50);
        t = GameTime.Elapsed % 2f;
        Assert.Equal(1f - float.Abs(t - 1f), p.animator.GetFloat(SimplePlayer.SlidePingPongParam), 4);
    }

    /// <summary>A train whose lists do not pair up runs the whole pairs and says so, rather than failing at its first frame.</summary>
    [Theory]
    [InlineData(3, 2, -1, 2)]
    [InlineData(2, 3, -1, 2)]
    [InlineData(3, 3, 1, 2)]
    [InlineData(3, 3, 0, 2)]
    [InlineData(0, 2, -1, 0)]
    public void Train_CharactersAndCarriersThatDoNotPair_RunsTheWholePairsAndLogs(int characters, int carriers, int nullAt, int running)
    {
        // Enough characters are built for the longer list, and each list then takes its share from
        // the front: 3 and 2 leave two pairs, while 3 and 3 with one null also leave two.
        var built = new SimplePlayer[Math.Max(characters, carriers)];
        for (var i = 0; i < built.Length; i++) built[i] = Character(lead: i == 0, percent: 0.5 - 0.05 * i, settle: false);
        var train = new SceneObject("Train").AddComponent<SimplePlayerTrain>();
        train.path = path;
        train.startPercent = 0.5;
        train.players = built.Take(characters).ToArray();
        train.carriers = built.Take(carriers).Select(p => p.Transform.Parent!.SceneObject.GetComponent<SplineFollower>()!).ToArray();
        if (nullAt >= 0)
        {
            // Out of the way of the others, which the train places where it stood.
            built[nullAt].Transform.Parent!.SceneObject.SetActive(false);
            train.players[nullAt] = null!;
        }

        Tick(30);

        Assert.Equal(running, train.Running);
        // The train's own array is cut down to the pairs that run, so a null entry is gone from it
        // as well.
        Assert.Equal(running, train.players.Length);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.Contains("SimplePlayerTrain", StringComparison.Ordinal));
        if (running > 0)
        {
            // This also holds when the first entry was the null one: another character then leads
            // and accepts commands.
            Assert.NotNull(train.Lead);
            Assert.True(train.Command(MoveMode.Jump));
        }
    }

    /// <summary>A ground probe the physics query refuses leaves the character never grounded: it is named when the character wakes.</summary>
    [Theory]
    [InlineData(0.3f, -0.1f, false)]
    [InlineData(0.3f, float.NaN, false)]
    [InlineData(-0.3f, 0.2f, false)]
    [InlineData(float.PositiveInfinity, 0.2f, false)]
    [InlineData(0f, 0.2f, true)]
    public void Awake_UnusableGroundProbe_IsNamedInTheLog(float half, float distance, bool usable)
    {
        // The values must be set in this callback, which runs before EndBuild wakes the character;
        // the probe is checked on waking. A half size of 0 is accepted, while negative, NaN and
        // infinite values are not.
        Runner(false, 0, null, p =>
        {
            p.boxSize = new Vector3(half, 0.05f, half);
            p.maxHeighDistance = distance;
        });
        Tick();

        Assert.Equal(!usable, logs.Any(l => l.Level == LogLevel.Error && l.Text.Contains("ground probe", StringComparison.Ordinal)));
    }
}
