/*
 * Plays the leg grapple through real pointer input on the fixture's two blocks, from the first
 * touch to the clean-up after landing. A press or drag sets currentHitedBlock and colours that
 * block; lifting the finger moves it to currentTargetedBlock and starts the run of wind-up,
 * extension, haul, landing and retraction. When the run ends the target is cleared and the block
 * becomes currentStandedBlock, which a later touch cannot pick. Several tests write these fields
 * by hand to reach a state without playing up to it. Others tick until the tube, the follower or
 * the block shows that a phase has begun, so they depend on the order of the phases.
 */
using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Engine.UI;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Brawler;

[Collection("World")]
public sealed class PlayerControllerTests : PlayerControllerFixture
{
    /// <summary>
    /// Each row holds start, end, curvature and the expected second and third points. The second is
    /// the midpoint moved sideways and up by curvature times half the distance: (0, 0, 2) plus 2
    /// each way gives (2, 2, 2). The third fits end + (0, 0.5, 0.5) plus the unit vector along
    /// second - end + (0, 1.5, 1.5). In the last row that sum is zero, so just the fixed offset
    /// remains.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector2, Vector3, Vector3> Curves => new()
    {
        // Bent sideways and up by half the distance.
        { Vector3.Zero, new Vector3(0f, 0f, 4f), new Vector2(1f, 1f), new Vector3(2f, 2f, 2f), new Vector3(0.49237f, 1.36165f, 4.37691f) },
        // No curvature: the middle point is the midpoint of the straight line.
        { Vector3.Zero, new Vector3(0f, 0f, 4f), new Vector2(0f, 0f), new Vector3(0f, 0f, 2f), new Vector3(0f, 1.44868f, 4.18377f) },
        // The third point's direction vanishes: it sits just above and behind the end.
        { new Vector3(0f, -3f, -3f), Vector3.Zero, new Vector2(0f, 0f), new Vector3(0f, -1.5f, -1.5f), new Vector3(0f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void BuildLegCurve_StartEndCurvature_ControlPoints(Vector3 start, Vector3 end, Vector2 bend, Vector3 p1, Vector3 p2)
    {
        // The caller owns the array and the method fills it in place, with the given start and end
        // at its two ends.
        var points = new SplinePoint[4];
        PlayerController.BuildLegCurve(start, end, bend, points);
        AssertNear(start, points[0].Position);
        AssertNear(p1, points[1].Position);
        AssertNear(p2, points[2].Position);
        AssertNear(end, points[3].Position);
    }

    /// <summary>
    /// The fixture assigns the legs, the tube and the smoke, but not the player, the follower or
    /// the smoke's positioner, so those links must have been found by the controller itself.
    /// </summary>
    [Fact]
    public void Start_Wiring_LegHiddenMaskSetAndTouchAreaSubscribed()
    {
        // The mask carries one bit for the layer, not the layer's index.
        Assert.Equal(1 << BlockLayer, pc.blockLayerMask);
        Assert.Same(player, pc.player);
        Assert.Same(follower, pc.follower);
        Assert.Same(smoke.GetComponent<SplinePositioner>(), pc.smokePos);
        Assert.False(follower.Enabled);
        Assert.False(tube.Enabled);
        Assert.Equal(0, tube.clipTo);
        Assert.True(ctx.PlayingMenu.reloadButton!.ActiveSelf);
        var trigger = ctx.PlayingMenu.controller.eventTrigger!;
        Assert.NotNull(trigger.Find(PointerEventKind.PointerDown));
        Assert.NotNull(trigger.Find(PointerEventKind.Drag));
        Assert.NotNull(trigger.Find(PointerEventKind.PointerUp));
    }

    /// <summary>
    /// One block is lit at a time: moving on to B gives A its own colour back.
    /// </summary>
    [Fact]
    public void OnClick_PointerOverBlock_HighlightsItAndDragMovesHighlight()
    {
        Press(ScreenOf(blockA));
        Assert.Same(blockA, pc.currentHitedBlock);
        Assert.Equal(HitColor, Shown(blockA));

        DragTo(ScreenOf(blockB));
        Assert.Same(blockB, pc.currentHitedBlock);
        Assert.Equal(OrgColor, Shown(blockA));
        Assert.Equal(HitColor, Shown(blockB));
    }

    /// <summary>
    /// Leaving every block drops the highlight, so lifting the finger has nothing to grapple to.
    /// </summary>
    [Fact]
    public void OnClickUp_AfterDragOffAllBlocks_ClearsHighlightAndDoesNothing()
    {
        Press(ScreenOf(blockA));
        DragTo(Sky);
        Assert.Null(pc.currentHitedBlock);
        Assert.Equal(OrgColor, Shown(blockA));

        Release();
        // Gives a grapple started by mistake a few frames in which to show itself.
        Tick(5);
        Assert.Null(pc.currentTargetedBlock);
        Assert.False(tube.Enabled);
        Assert.Null(blockA.player);
    }

    [Fact]
    public void OnClickUp_DraggedOntoStandingBlock_StillGrapplesToLastHighlight()
    {
        pc.currentStandedBlock = blockA;
        Press(ScreenOf(blockB));
        DragTo(ScreenOf(blockA));
        // The standing block is never highlighted; the last one keeps its place, its colour restored.
        Assert.Same(blockB, pc.currentHitedBlock);
        Assert.Equal(OrgColor, Shown(blockB));
        Assert.Equal(OrgColor, Shown(blockA));

        // Lifting goes by the last highlight, not by the block under the finger, so B is chosen
        // although the finger is over A.
        Release();
        Assert.Same(blockB, pc.currentTargetedBlock);
        Assert.Null(pc.currentHitedBlock);
    }

    /// <summary>
    /// Press, lift and move all happen before one tick. The tap must be judged where it was made;
    /// judged by the final position, over the sky, it would find no block.
    /// </summary>
    [Fact]
    public void TapWithinOneFrame_ThenPointerMovesAway_GrapplesToTheTappedBlock()
    {
        var at = ScreenOf(blockA);
        world.Input.PressPointer(at);
        world.Input.ReleasePointer(at);
        world.Input.MovePointer(Sky);
        Tick();

        Assert.Same(blockA, pc.currentTargetedBlock);
        Assert.Null(pc.currentHitedBlock);
    }

    /// <summary>
    /// Unlike the drag above, this touch begins on the standing block, so there is no earlier
    /// highlight to fall back on.
    /// </summary>
    [Fact]
    public void OnClick_OnStandingBlockFirst_HighlightsNothing()
    {
        pc.currentStandedBlock = blockA;
        Press(ScreenOf(blockA));
        Assert.Null(pc.currentHitedBlock);
        Release();
        Assert.Null(pc.currentTargetedBlock);
    }

    // Block A's enemy stands at z 4 and block B lies behind it (z 7 to 9). Through the enemy's
    // chest the ray goes on to B's top; over its head it passes beyond every block.
    public static TheoryData<float, string, string?> EnemyAims => new()
    {
        { 1.2f, "standing", "BlockA" },
        { 2.5f, "standing", "BlockA" },
        // A beaten enemy, or one on a block already taken, is no target: the ray goes on as before.
        { 1.2f, "dying", "BlockB" },
        { 1.2f, "seized", "BlockB" },
        { 2.5f, "dying", null },
    };

    /// <summary>
    /// The block's centre is at y -0.5, so the enemy's feet are at y 0 and the heights 1.2 and 2.5
    /// are world heights. Even the point above the head counts as the standing enemy's block.
    /// </summary>
    [Theory]
    [MemberData(nameof(EnemyAims))]
    public void OnClick_OnEnemyBody_HighlightsTheEnemysBlock(float height, string state, string? expected)
    {
        var enemyObj = new SceneObject("Enemy", blockA.Transform);
        enemyObj.Transform.Position = blockA.Transform.Position + new Vector3(0f, 0.5f, 0f);
        // The parent block is scaled 2, 1, 2, so this brings the enemy back to a world scale of 1
        // on each axis.
        enemyObj.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        var enemy = enemyObj.AddComponent<StickmanEnemy>();
        blockA.enemy = enemy;
        if (state == "dying") enemy.die = true;
        if (state == "seized") blockA.seized = true;
        Tick();

        // Projecting the point to the screen and pressing there sends the touch ray through
        // exactly that height.
        var s = ctx.Camera.WorldToScreenPoint(enemyObj.Transform.Position + new Vector3(0f, height, 0f));
        Press(new Vector2(s.X, s.Y));
        Assert.Equal(expected, pc.currentHitedBlock?.Name);

        Release();
        // Lifting must follow the highlight, including the case where there was none.
        Assert.Equal(expected, pc.currentTargetedBlock?.Name);
    }

    // Where the finger goes down and comes up, and whether that tap is one that goes nowhere.
    public static TheoryData<string, bool> Taps => new()
    {
        { "sky", true },
        { "standing", true },
        { "block", false },
        { "travelling", false },
        { "attack", false },
    };

    /// <summary>
    /// A miss is a tap the player could have used but that found no block. Taps made while
    /// travelling or attacking are ignored, and do not count as misses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void OnClickUp_TapThatReachesNoBlock_ReportsMissOnce(string tap, bool missed)
    {
        var misses = 0;
        pc.Missed += () => misses++;
        switch (tap)
        {
            case "standing": pc.currentStandedBlock = blockA; break;
            case "travelling": pc.currentTargetedBlock = blockB; break;
            case "attack": player.moveMode = MoveMode.Attack; break;
        }
        Press(tap == "sky" ? Sky : ScreenOf(blockA));
        Release();
        // Further frames would reveal a report that comes late or repeats.
        Tick(3);
        Assert.Equal(missed ? 1 : 0, misses);
    }

    /// <summary>
    /// The hint must stay fully visible for holdTime and be gone after fadeTime more. Frame counts
    /// come from 60 ticks a second.
    /// </summary>
    [Fact]
    public void MissHint_AfterMiss_ShowsHoldsThenFadesOut()
    {
        var text = Ui.Text(ctx.PlayingMenu.playingMenu!.Transform, "Miss", "TAP A BLOCK", 40f, new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(600f, 60f));
        var hint = text.SceneObject.AddComponent<MissHint>();
        hint.text = text;
        hint.controller = pc;
        Tick();
        Assert.Equal(0f, hint.Visibility);

        Press(Sky);
        Release();
        Assert.Equal(1f, hint.Visibility);
        // Stops two frames short of the hold's end; the later wait adds four, which covers those
        // two and leaves two to spare after the fade.
        Tick((int)(hint.holdTime * 60f) - 2);
        Assert.Equal(1f, hint.Visibility);
        Tick((int)(hint.fadeTime * 60f) + 4);
        Assert.Equal(0f, hint.Visibility);
    }

    public static TheoryData<string> Blockers => new() { "die", "attack", "defense", "travelling" };

    /// <summary>
    /// The blocker is set once A is already lit, so the test can see that drags and the lift leave
    /// the highlight frozen and do not clear it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public void PointerEvents_WhileBlocked_ChangeNothing(string blocker)
    {
        Press(ScreenOf(blockA));
        Assert.Same(blockA, pc.currentHitedBlock);
        switch (blocker)
        {
            case "die": player.die = true; break;
            case "attack": player.moveMode = MoveMode.Attack; break;
            case "defense": player.moveMode = MoveMode.Defense; break;
            default: pc.currentTargetedBlock = blockB; break;
        }

        DragTo(ScreenOf(blockB));
        Assert.Same(blockA, pc.currentHitedBlock);
        Assert.Equal(HitColor, Shown(blockA));
        Assert.Equal(OrgColor, Shown(blockB));
        DragTo(Sky);
        Assert.Same(blockA, pc.currentHitedBlock);

        Release();
        Tick(3);
        // The travelling case set B as target by hand, and that must survive; in the other cases
        // no target may appear.
        Assert.Same(blocker == "travelling" ? blockB : null, pc.currentTargetedBlock);
        Assert.Same(blockA, pc.currentHitedBlock);
        Assert.False(tube.Enabled);
    }

    [Fact]
    public void OnClickUp_OverBlock_BuildsLegCurveToStandingPointAndTurnsToIt()
    {
        // Without curvature the second point is simply the midpoint, which the test can work out
        // for itself.
        pc.curvature = Vector2.Zero;
        // Read before aiming, because the hip hangs on the player and moves when the player turns.
        var hip = rLeg.Transform.Position;
        var end = blockA.GetBlockSurfPos();
        Aim(blockA);

        Assert.Same(blockA, pc.currentTargetedBlock);
        Assert.Equal(OrgColor, Shown(blockA));
        Assert.Equal(4, legSpline.PointCount);
        AssertNear(hip, legSpline.GetPointPosition(0));
        AssertNear(end, legSpline.GetPointPosition(3));
        // With no curvature the middle point lies on the straight line from the hip to the block.
        AssertNear((hip + end) / 2f, legSpline.GetPointPosition(1));
        var e = player.Transform.EulerAngles;
        // The turn is about the vertical axis alone; pitch or roll would tip the body over.
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        // The tick inside the lift may already have used up the trigger, so either the pending
        // trigger or the state it leads to is accepted.
        Assert.True(animator.GetBool("LegGrapple") || animator.GetCurrentStateInfo().IsName("LegGrapple"));
    }

    /// <summary>
    /// The wind-up ends at 75 % of the 0.4 s grapple clip, about 0.3 s. The idle loop is past 75 %
    /// long before, so reading the time without checking the state would send the leg out at once.
    /// </summary>
    [Fact]
    public void LegGrapple_IdleLongPastWindUp_WaitsForGrappleState()
    {
        // The idle loop is far beyond 75 % of a pass: only the grapple state's own time counts.
        Tick(100);
        Aim(blockA);
        var grappleReached = -1;
        var extended = -1;
        for (var f = 0; f < 120 && extended < 0; f++)
        {
            var info = animator.GetCurrentStateInfo();
            if (grappleReached < 0 && info.IsName("LegGrapple") && info.NormalizedTime >= 0.75f) grappleReached = f;
            if (tube.clipTo > 0) extended = f;
            else Assert.False(smoke.IsPlaying);
            Tick();
        }
        Assert.True(grappleReached >= 0, "grapple state never reached its wind-up");
        // Both marks are taken in the same pass before the tick, so equal frame numbers are
        // allowed.
        Assert.True(extended >= grappleReached, "the leg left before the wind-up: " + extended + " < " + grappleReached);
        Assert.True(tube.Enabled);
        Assert.True(tube.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Follows one grapple through its phases in order. Each wait ends on a sign of the next phase,
    /// so values that the clean-up wipes out are read before it.
    /// </summary>
    [Fact]
    public void LegGrapple_FullRun_LandsOnStandingPointStartsFightAndCleansUp()
    {
        var surface = blockA.GetBlockSurfPos();
        Aim(blockA);

        // Extension: the real leg shrinks away while the tube grows from the hip.
        TickUntil(() => tube.clipTo >= 0.3);
        Assert.Equal(0, tube.clipFrom);
        Assert.True(rLeg.Transform.LocalScale.X < 0.01f);
        Assert.True(smoke.IsPlaying);

        // Haul: the body rides the curve up to the end fraction, the tube shortening from behind.
        TickUntil(() => follower.Enabled && follower.Spline != null);
        // The body leaves the curve at the point nearest the third control point, short of the
        // full length. It is worked out now because the clean-up cuts the spline down to one
        // point.
        var endFraction = legSpline.Project(legSpline.GetPointPosition(2)).Percent;
        var start = player.Transform.Position;
        var highest = 0.0;
        // Notes the farthest point on every frame, since by the time the fight starts the follower
        // is switched off and has lost its spline.
        TickUntil(() =>
        {
            if (follower.Enabled) highest = Math.Max(highest, follower.Percent);
            return blockA.player != null;
        });
        Assert.False(smoke.IsEmitting);
        Assert.True(highest >= endFraction - 1e-6, highest + " < " + endFraction);
        Assert.True(endFraction < 1.0);
        Assert.NotEqual(start, player.Transform.Position);

        // Landing: off the curve, dynamic with gravity, the fight started at once.
        Assert.Same(player, blockA.player);
        Assert.Same(blockA, player.currentBlock);
        Assert.False(follower.Enabled);
        Assert.Null(follower.Spline);
        Assert.Equal(Vector2.Zero, follower.MotionOffset);
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
        // The fight begins while the tube is still out: the target stays set, which keeps input
        // blocked until the retraction is over.
        Assert.True(Grappling);
        // About half a second for the now dynamic body to drop and settle, hence the wide
        // tolerance of 0.2.
        Tick(31);
        AssertNear(surface, player.Transform.Position, 0.2f);

        // Retraction, then clean-up: input is accepted again.
        TickUntil(() => !Grappling);
        Assert.Same(blockA, pc.currentStandedBlock);
        Assert.False(tube.SceneObject.ActiveSelf);
        Assert.False(tube.Enabled);
        Assert.Equal(0, tube.clipFrom);
        Assert.Equal(0, tube.clipTo);
        Assert.Equal(1, legSpline.PointCount);
        Assert.Equal(Vector3.Zero, legSpline.GetPointPosition(0));
        AssertNear(Vector3.One, rLeg.Transform.LocalScale);
        var e = player.Transform.EulerAngles;
        // Angles wrap at 360, so a tiny turn to the other side reads as 359.9 and must pass too.
        Assert.True(e.Y < 0.5f || e.Y > 359.5f, "still turned: " + e);
    }

    [Fact]
    public void LegGrapple_Timeline_TakesAboutThreeAndAHalfSeconds()
    {
        Aim(blockA);
        // The fixed phases make 0.3 + 1 + 1 = 2.3 s, the lower bound; a haul of up to a second
        // brings it to 3.3, inside the upper one.
        var frames = TickUntil(() => !Grappling);
        // Wind-up 0.3 s, extension 1 s, haul under 1 s, retraction 1 s.
        Assert.InRange(frames, (int)(2.3f / Frame), (int)(3.5f / Frame));
    }

    [Fact]
    public void LegGrapple_SecondGrapple_GoesOnFromStandingBlock()
    {
        Aim(blockA);
        TickUntil(() => !Grappling);
        var standing = pc.currentStandedBlock;
        // The block just landed on is now the standing one and lights nothing, yet the same touch
        // can go on to B without a lift.
        Press(ScreenOf(blockA));
        Assert.Null(pc.currentHitedBlock);

        DragTo(ScreenOf(blockB));
        Release();
        Assert.Same(blockA, standing);
        Assert.Same(blockB, pc.currentTargetedBlock);
        TickUntil(() => !Grappling);
        Assert.Same(blockB, pc.currentStandedBlock);
        Assert.Same(player, blockB.player);
        AssertNear(blockB.GetBlockSurfPos(), player.Transform.Position, 0.2f);
    }

    [Fact]
    public void LegGrapple_FasterSpeed_ShorterExtension()
    {
        pc.grappleSpeed = 2f;
        Aim(blockA);
        // Counting starts when the tube first grows, which leaves the wind-up out of the measured
        // time.
        TickUntil(() => tube.clipTo > 0);
        var frames = TickUntil(() => follower.Enabled);
        // Half a second of extension at two curve lengths per second.
        Assert.InRange(frames, 25, 35);
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis, and a distance equal to the tolerance
    /// still passes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);
}
