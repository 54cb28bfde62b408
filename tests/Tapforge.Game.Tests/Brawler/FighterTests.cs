/*
 * Drives fights between the player stickman and a block's enemy, and checks who is marked dying,
 * who dies, when the loss is reported, and how power, death colours and the camera turn come out.
 * The fight tests build a scene with Fight, start it with StartFight, then put an animator into a
 * named state by hand and tick the world, so the running attack notices the new state. Marking and
 * dying are separate steps: a blow sets die and seizes the block, and the death itself follows
 * from a contact or from the attack's end. The remaining tests call Hit, Death, SetPower or
 * CameraYaw directly on a player or enemy built for the purpose.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these need because they reach
/// the level through the static LevelManager.inst.
/// </summary>
[Collection("World")]
public sealed class FighterTests : BrawlerFixture
{
    /// <summary>
    /// Sets up a fight without starting it, so that a test can pose the animators first and then
    /// call StartFight itself. Fight(10, 4) gives a player who wins and Fight(4, 4) one who loses.
    /// </summary>
    private (StickmanPlayer Player, Block Block, RoadGenerator Road) Fight(int playerPower, int enemyPower)
    {
        BuildFlow();
        var player = BuildPlayer();
        var block = BuildBlock(enemyPower);
        var (road, _) = BuildRoad(new[] { Entry(ChunkTemplate("unused", 2)) }, null, player, r =>
        {
            // The chunk range is empty, from 0 up to -1; the enemies that matter are put in the
            // road's list by hand below.
            r.minChunksCount = 0;
            r.maxChunksCount = -1;
        });
        Tick(); // the power manager starts and hands out the starting power
        // Has to come after the tick, or the starting power handed out there would replace the
        // value the test asked for.
        player.power = playerPower;
        road.enemies.Add(block.enemy!);
        road.enemies.Add(BuildBlock(1).enemy!); // a second enemy keeps the level from ending
        return (player, block, road);
    }

    /// <summary>
    /// The animator state decides when a blow lands. With the KnockoutKick flag off, three frames
    /// in Kick leave the block unseized, and a single frame in Knockout is enough to seize it.
    /// </summary>
    [Fact]
    public void PlayerBlow_KickWithoutKnockoutKick_LandsOnlyInKnockoutState()
    {
        var (player, block, _) = Fight(10, 4);
        block.StartFight(player);
        player.animator!.SetBool("KnockoutKick", false);

        player.animator.Play("Kick");
        Tick(3);
        Assert.False(block.seized);

        player.animator.Play("Knockout");
        Tick();
        Assert.True(block.seized);
        // The winner takes over the loser's power: 10 + 4 = 14.
        Assert.Equal(14, player.power);
    }

    /// <summary>
    /// Counterpart of the test above: the same Kick state now lands within one tick, so the flag
    /// alone makes the difference.
    /// </summary>
    [Fact]
    public void PlayerBlow_KnockoutKickInKickState_Lands()
    {
        var (player, block, _) = Fight(10, 4);
        block.StartFight(player);
        player.animator!.SetBool("KnockoutKick", true);

        player.animator.Play("Kick");
        Tick();

        Assert.True(block.seized);
    }

    /// <summary>
    /// Follows the player's fist through a whole attack: off while the animator is in FakeIdle
    /// although the mode is already Attack, on from Punching through Knockout, off again once Idle
    /// is reached.
    /// </summary>
    [Fact]
    public void PlayerAttack_AttackColliders_OnOnlyAfterFakeIdleAndOffBackInIdle()
    {
        var (player, block, _) = Fight(10, 4);
        var fist = player.attackCols![0];
        Assert.False(fist.Enabled);
        player.animator!.Play("FakeIdle");

        block.StartFight(player);
        Tick(2);
        Assert.False(fist.Enabled);
        Assert.Equal(MoveMode.Attack, player.moveMode);

        player.animator.Play("Punching");
        Tick();
        Assert.True(fist.Enabled);

        player.animator.Play("Knockout");
        Tick();
        Assert.True(block.seized);
        Assert.True(fist.Enabled); // stays on to deliver the killing contact
        Assert.Equal(MoveMode.Attack, player.moveMode);

        // Raised by hand so that the last assertion can show the end of the attack lowering it
        // again.
        player.animator.SetBool("KnockoutKick", true);
        player.animator.Play("Idle");
        Tick();
        Assert.False(fist.Enabled);
        Assert.Equal(MoveMode.Idle, player.moveMode);
        Assert.False(player.animator.GetBool("KnockoutKick"));
    }

    /// <summary>
    /// Equal powers, 4 against 4, go to the enemy. Its colliders are on as soon as StartFight
    /// returns, with no tick between, whereas the player's wait until FakeIdle is left.
    /// </summary>
    [Fact]
    public void EnemyAttack_CollidersOnAtOnce_BlowMarksPlayerDying()
    {
        var (player, block, _) = Fight(4, 4);
        var enemy = block.enemy!;
        enemy.animator!.Play("Punching");

        block.StartFight(player);
        Assert.True(enemy.attackCols![0].Enabled);
        Assert.Equal(MoveMode.Attack, enemy.moveMode);
        Assert.False(player.die);

        enemy.animator.Play("Knockout");
        Tick();

        Assert.True(player.die);
        // The block counts as seized when the enemy wins too, and the player's link to it is
        // dropped.
        Assert.True(block.seized);
        Assert.Null(player.currentBlock);
    }

    /// <summary>
    /// The fist enters the body while the player is still alive and stays there, so no new contact
    /// begins after the player is marked. The contact already under way has to do the killing.
    /// </summary>
    [Fact]
    public void EnemyBlow_FistAlreadyInsideWhenPlayerMarked_ThatContactKillsAndTheLossIsReported()
    {
        var (player, block, _) = Fight(4, 4);
        var level = LevelManager.inst!;
        // The player's body; the enemy's fist (at the enemy's feet, y 0.5) sits inside it.
        var body = player.SceneObject.AddComponent<CapsuleCollider>();
        // With height 2 and its centre 1 up, the capsule reaches from the player's feet to 2 units
        // above them, which takes in a fist at 0.5.
        body.Radius = 0.4f;
        body.Height = 2f;
        body.Center = new Vector3(0f, 1f, 0f);
        var enemy = block.enemy!;
        enemy.animator!.Play("Punching");
        player.animator!.Play("Hit"); // the reaction to the first contact runs on
        block.StartFight(player);
        Tick(3); // the fist's contact begins: a hit reaction, the player still alive
        Assert.Equal(MoveMode.Defense, player.moveMode);

        enemy.animator.Play("Knockout"); // the winning blow lands with the fist still inside
        Tick(3);

        Assert.True(player.die);
        Assert.Equal(MoveMode.Death, player.moveMode);
        Assert.True(level.gameOver);
        // The contact lasts over several frames, yet the loss is counted once.
        Assert.Equal(1, level.loseTimesCount);
    }

    /// <summary>
    /// Covers the fallback for a blow that touches nobody: the enemy is marked at Knockout but
    /// keeps its Idle mode, and dies when the player's animator returns to Idle and the attack
    /// ends.
    /// </summary>
    [Fact]
    public void PlayerAttackEnds_BeatenEnemyOutOfReach_EnemyDiesHidesItsLabelAndPlaysTheKnockout()
    {
        var (player, block, _) = Fight(10, 4);
        var enemy = block.enemy!;
        block.StartFight(player);
        player.animator!.Play("Punching");
        Tick();
        player.animator.Play("Knockout");
        Tick();
        Assert.True(enemy.die);
        Assert.Equal(MoveMode.Idle, enemy.moveMode); // no fist reached it

        player.animator.Play("Idle");
        Tick();

        Assert.Equal(MoveMode.Death, enemy.moveMode);
        Assert.True(enemy.animator!.GetBool("Death"));
        // No hit reaction is left pending beside the death, so the two cannot compete in the
        // animator.
        Assert.False(enemy.animator.GetBool("Hit"));
        Assert.False(enemy.powerText!.SceneObject.ActiveSelf);
        Assert.True(enemy.deathBloodFX!.IsPlaying);
        Assert.True(player.KnockoutFX!.IsPlaying);
        // There is no contact point to use here, so the test asks just that the effect sits higher
        // than the enemy's own origin.
        Assert.True(player.KnockoutFX.Transform.Position.Y > enemy.Transform.Position.Y);
    }

    /// <summary>
    /// The same fallback with the roles swapped. Being marked does not end the level; the loss is
    /// reported when the enemy's attack ends and the player really dies.
    /// </summary>
    [Fact]
    public void EnemyAttackEnds_PlayerMarkedButNeverTouched_PlayerDiesAndTheLossIsReported()
    {
        var (player, block, _) = Fight(4, 4);
        var level = LevelManager.inst!;
        var enemy = block.enemy!;
        enemy.animator!.Play("Punching");
        block.StartFight(player);
        enemy.animator.Play("Knockout");
        Tick();
        Assert.True(player.die);
        Assert.False(level.gameOver);

        enemy.animator.Play("Idle");
        Tick();

        Assert.Equal(MoveMode.Death, player.moveMode);
        Assert.True(level.gameOver);
        Assert.Equal(1, level.loseTimesCount);
    }

    /// <summary>
    /// The root stands at (1, 0.5, 4), so heights below are measured from 0.5 and ground distance
    /// from (1, 4). Both yaws must give the same result, since the fall is judged in world axes.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)] // an enemy faces the player
    public void Death_BuiltRig_LiesOnItsSideOverWhereItStood(float yaw)
    {
        var root = new SceneObject("fallen");
        root.Transform.Position = new Vector3(1f, 0.5f, 4f);
        root.Transform.Rotation = MathX.FromEuler(0f, yaw, 0f);
        world.BeginBuild();
        var parts = StickmanRig.Build(root, EnemyColor, "EnemyCol", StickmanAnimations.Create());
        var enemy = root.AddComponent<StickmanEnemy>();
        enemy.powerText = parts.PowerText;
        world.EndBuild();
        Tick();

        enemy.Death();
        // Leaves the fall 90 frames to play out before positions are read.
        Tick(90);

        var head = root.Transform.Find("Model")!.Find("Hips")!.Find("Spine")!.Find("Head")!.Position;
        var hips = root.Transform.Find("Model")!.Find("Hips")!.Position;
        Assert.InRange(head.Y - 0.5f, 0f, 0.6f); // lying, not standing 2 units tall
        Assert.InRange(hips.Y - 0.5f, 0f, 0.6f);
        // The axis has length 1, so an X part above 0.9 puts the body within about 26 degrees of
        // the world's X axis. The absolute value accepts a fall to either side.
        var up = root.Transform.Find("Model")!.Up;
        Assert.True(float.Abs(up.X) > 0.9f, "it falls sideways, across the view from behind: body axis " + up);
        Assert.InRange(Vector2.Distance(new Vector2(hips.X, hips.Z), new Vector2(1f, 4f)), 0f, 0.35f);
        Assert.False(parts.PowerText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A hit that arrives while the animator is already in Hit still bleeds and sets Defense, but
    /// leaves the Hit flag down, so the reaction plays on from where it is.
    /// </summary>
    [Fact]
    public void PlayerHit_DuringHitReaction_PlaysBloodButDoesNotRestartIt()
    {
        var player = BuildPlayer(5);
        player.animator!.Play("Hit");

        player.Hit();

        Assert.Equal(MoveMode.Defense, player.moveMode);
        Assert.True(player.hitBloodFX!.IsPlaying);
        Assert.False(player.animator.GetBool("Hit"));
    }

    /// <summary>
    /// Defense lasts until the animator is seen in Idle. Punching is neither Hit nor Idle, so the
    /// hit raises the flag and the mode holds over the two ticks.
    /// </summary>
    [Fact]
    public void PlayerHit_ReactionBackInIdle_RestoresIdle()
    {
        var player = BuildPlayer(5);
        player.animator!.Play("Punching");

        player.Hit();
        Assert.True(player.animator.GetBool("Hit"));
        Tick(2);
        Assert.Equal(MoveMode.Defense, player.moveMode);

        player.animator.Play("Idle");
        Tick();
        Assert.Equal(MoveMode.Idle, player.moveMode);
    }

    [Fact]
    public void PlayerHit_WhileDying_DiesOnceAndReportsOneLoss()
    {
        var level = BuildFlow();
        var player = BuildPlayer(5);
        player.animator!.Play("Punching");
        player.Hit(); // a reaction is running when the enemy's blow lands
        // Marked while the reaction's wait is still running; if that wait restored Idle on its way
        // out, it would overwrite the state of a dying player.
        player.die = true;
        Tick();
        Assert.Equal(MoveMode.Defense, player.moveMode); // the running wait ends without restoring Idle

        player.Hit();
        // The first hit after the mark kills; this one must change nothing, or the loss would be
        // counted twice.
        player.Hit();

        Assert.Equal(MoveMode.Death, player.moveMode);
        Assert.True(player.animator.GetBool("Death"));
        Assert.False(player.powerText!.SceneObject.ActiveSelf);
        Assert.True(player.deathBloodFX!.IsPlaying);
        Assert.True(level.gameOver);
        Assert.Equal(1, level.loseTimesCount);
    }

    /// <summary>
    /// A dying enemy dies on its first hit and shows the player's knockout effect at that contact
    /// point. A second hit must neither move the effect nor start it again.
    /// </summary>
    [Fact]
    public void EnemyHit_WhileDying_PlaysPlayersKnockoutAtContactOnce()
    {
        var level = BuildFlow();
        var player = BuildPlayer(10);
        var block = BuildBlock(3);
        // Links the player by hand instead of calling StartFight, so that no attack runs beside
        // the two hits.
        block.player = player;
        var enemy = block.enemy!;
        enemy.die = true;

        enemy.Hit(new Vector3(1f, 2f, 3f));
        // Stopped between the hits, because a restart by the second one could not be told from the
        // first still playing.
        player.KnockoutFX!.Stop();
        enemy.Hit(new Vector3(9f, 9f, 9f));

        Assert.Equal(MoveMode.Death, enemy.moveMode);
        Assert.Equal(new Vector3(1f, 2f, 3f), player.KnockoutFX.Transform.Position);
        Assert.False(player.KnockoutFX.IsPlaying);
        Assert.False(enemy.powerText!.SceneObject.ActiveSelf);
        Assert.False(level.gameOver); // an enemy's death reports nothing
    }

    /// <summary>
    /// SetPower adds to the total: 10, then 5 more, makes 15. Without animation the label is
    /// written at once; with it the label climbs through each whole number.
    /// </summary>
    [Fact]
    public void SetPower_Animated_PunchesAndCountsOneUnitAtATime()
    {
        var player = BuildPlayer();
        player.SetPower(10, false);
        Assert.Equal("10", player.powerText!.Text);

        var seen = new List<string>();
        player.SetPower(5);
        Assert.True(player.isAnimPowerText);
        for (var i = 0; i < 120; i++)
        {
            // Notes the label just when it changes. The first reading comes before any tick and is
            // already "11", so the count takes its first step inside SetPower itself.
            if (seen.Count == 0 || seen[^1] != player.powerText.Text) seen.Add(player.powerText.Text);
            Tick();
        }

        Assert.Equal(15, player.power);
        Assert.Equal(new[] { "11", "12", "13", "14", "15" }, seen);
        Assert.False(player.isAnimPowerText);
        Assert.Equal(Vector3.One, player.Transform.LocalScale); // no boss, no growth
    }

    /// <summary>
    /// A second gain during a running count must join it: 10 + 3 + 4 ends at 17, reached by the
    /// routine already under way.
    /// </summary>
    [Fact]
    public void SetPower_WhileCounting_StartsNoSecondCountAndFollowsTheNewTotal()
    {
        var player = BuildPlayer();
        player.SetPower(10, false);
        player.SetPower(3);
        Tick();
        var routines = world.Routines.Count;

        player.SetPower(4);

        // Compared before the next tick, so an extra routine could not start and finish unnoticed.
        Assert.Equal(routines, world.Routines.Count);
        TickUntil(() => !player.isAnimPowerText);
        Assert.Equal("17", player.powerText!.Text);
    }

    /// <summary>
    /// The expected sizes fit 1 + 1.5 * power / total with a total of 200: 100 gives 1.75 and 200
    /// gives 2.5. At 201 the power exceeds the total and the size stays 1.
    /// </summary>
    [Theory]
    [InlineData(100, 1.75f)]
    [InlineData(200, 2.5f)]
    [InlineData(201, 1f)]
    public void SetPower_WithBoss_GrowsWithShareOfTotal(int power, float expectedScale)
    {
        var player = BuildPlayer();
        var controller = player.SceneObject.AddComponent<PlayerController>();
        var tube = new SceneObject("leg").AddComponent<SplineTube>();
        controller.rLegSM = tube;
        player.controller = controller;
        var (road, powers) = BuildRoad(new[] { Entry(ChunkTemplate("unused", 2)) }, null, player, r =>
        {
            r.minChunksCount = 0;
            r.maxChunksCount = -1;
        });
        Tick();
        // Boss mode and the total are set after the tick that starts the managers, and power goes
        // back to 0 so that SetPower lands exactly on the tested value.
        road.IsBoss = true;
        powers.playerTotalPower = 200;
        player.power = 0;

        player.SetPower(power);
        Tick(60);

        Assert.Equal(expectedScale, player.Transform.LocalScale.X, 3);
        // The leg tube has to grow with the body, and like it stays at 1 when the power is over
        // the total.
        var expectedLeg = power <= 200 ? new Vector2(expectedScale) : Vector2.One;
        Assert.Equal(expectedLeg.X, tube.GetChannel(0).MinScale.X, 3);
    }

    [Fact]
    public void DeathFx3DColorSetup_BodyColour_FixedGradientGlowAndPlain()
    {
        var player = BuildPlayer();
        // Reached by position, as the second child of the model, so reordering the rig's children
        // breaks this test.
        var body = player.Transform.GetChild(0).GetChild(1).SceneObject.GetComponent<MeshRenderer>()!;

        Assert.Equal(PlayerColor, player.color);
        var effects = player.deathFX!.SceneObject.GetComponentsInChildren<ParticleEffect>(true);
        Assert.Equal(2, effects.Length);
        foreach (var fx in effects)
        {
            Assert.Equal(ParticleColorMode.RandomFromGradient, fx.StartColor.Mode);
            var g = fx.StartColor.Gradient!;
            Assert.Equal(GradientMode.Fixed, g.Mode);
            var keys = g.ColorKeys;
            Assert.Equal(0.5f, keys[0].Time);
            Assert.Equal(PlayerColor.R * 1.9606782f, keys[0].Color.R, 5);
            Assert.Equal(PlayerColor.B * 1.9606782f, keys[0].Color.B, 5);
            Assert.Equal(1f, keys[1].Time);
            Assert.Equal(PlayerColor, keys[1].Color);
            // A fixed gradient does not blend: up to time 0.5 it gives the brightened first key,
            // after that the plain body colour. Samples at 0.25 and 0.75 fall well inside each
            // half.
            Assert.Equal(PlayerColor.G * 1.9606782f, g.Evaluate(0.25f).G, 5);
            Assert.Equal(PlayerColor.G, g.Evaluate(0.75f).G, 5);
        }
        Assert.Same(body.SharedMaterial, player.deathFX.GetComponent<ParticleRenderer>()!.SharedMaterial);
    }

    /// <summary>
    /// An enemy on an object with no children has neither mesh nor animator. Each lack is logged
    /// once, not again by the calls and ticks that follow, and the mode still moves on: Hit comes
    /// after Attack, so Defense remains.
    /// </summary>
    [Fact]
    public void Awake_NoRig_LogsAndDoesNotCrash()
    {
        var o = new SceneObject("bare");
        var enemy = o.AddComponent<StickmanEnemy>();

        enemy.Attack();
        enemy.Hit();
        Tick(2);

        Assert.Equal(1, Count(LogLevel.Error, "no body mesh renderer"));
        Assert.Equal(1, Count(LogLevel.Error, "no animator on the first child"));
        Assert.Equal(MoveMode.Defense, enemy.moveMode);
    }

    /// <summary>
    /// The extra turn is a lean, equal to x but held within -3.5 to 3.5, plus a pull of (3.5 - |x|)
    /// / 3.5 * 10. At 0 that is 0 + 10, at 3.5 it is 3.5 + 0, and at 7 the lean stops at 3.5 while
    /// the pull goes on to -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(3.5f, 3.5f)]
    [InlineData(-3.5f, -3.5f)]
    [InlineData(7f, 3.5f - 10f)]
    public void CameraYaw_StickmanX_AddsLeanAndCentrePull(float x, float extra)
    {
        var camera = new Vector3(0f, 5f, -10f);
        var p = new Vector3(x, 0f, 10f);
        // The stickman is 20 ahead of the camera, from z -10 to z 10; the factor turns radians
        // into degrees.
        var baseYaw = float.Atan2(x, 20f) * 57.29578f;

        Assert.Equal(baseYaw + extra, StickmanPlayer.CameraYaw(p, camera, -3.5f, 3.5f), 3);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void CameraYaw_CameraBehindTheStickman_LooksDownTheRoad(float x)
    {
        // A rig that follows the player sits behind it: no turn toward or away from it, only the lean and centre pull.
        var lean = -3.5f + 7f * ((x + 3.5f) / 7f);
        // At x = 3 the lean is 3 and the pull 0.5 / 3.5 * 10, about 1.43, so the yaw is about
        // 4.43; at x = -3 it is about -1.57.
        var centre = (3.5f - float.Abs(x)) / 3.5f * 10f;

        Assert.Equal(lean + centre, StickmanPlayer.CameraYaw(new Vector3(x, 0f, 10f), new Vector3(x, 8f, -2f), -3.5f, 3.5f), 3);
    }

    [Fact]
    public void Update_WithCamera_TurnsCameraTowardTheSteeringTarget()
    {
        world.BeginBuild();
        var rig = new SceneObject("CameraManager");
        var camObj = new SceneObject("Camera", rig.Transform);
        camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0f, 5f, -10f);
        rig.AddComponent<CameraManager>();
        world.EndBuild();
        BuildPlayer(1, new Vector3(0f, 0f, 10f));

        // The camera eases toward its target, so it gets 600 frames to settle. With the player at
        // x 0 the target yaw is the full centre pull of 10.
        Tick(600);

        var e = MathX.ToEuler(camObj.Transform.Rotation);
        Assert.Equal(25f, e.X, 1);
        Assert.Equal(10f, e.Y, 1);
        // Brings the roll into -180 to 180 first, so that 359.99 reads as -0.01 and not as far
        // from zero.
        Assert.Equal(0f, MathX.Wrap360(e.Z + 180f) - 180f, 1);
    }

    [Fact]
    public void Update_SteadyFrames_AllocatesNothing()
    {
        world.BeginBuild();
        var rig = new SceneObject("CameraManager");
        new SceneObject("Camera", rig.Transform).AddComponent<Camera>();
        rig.AddComponent<CameraManager>();
        world.EndBuild();
        var player = BuildPlayer(1, new Vector3(1f, 0f, 10f));
        // Runs the first frames outside the measurement, as start-up work may allocate.
        Tick(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The budget is about 3 bytes a frame, less than the smallest object takes, so a single
        // allocation in each frame would fail the test.
        Assert.True(allocated < 1024, allocated + " bytes allocated over 300 frames");
        Assert.Equal(1f, player.Transform.Position.X);
    }
}
