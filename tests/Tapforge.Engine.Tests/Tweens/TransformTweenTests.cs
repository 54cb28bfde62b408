/*
 * Drives tweens on a scene object's transform frame by frame and compares the pose with values
 * worked out by hand. The fixture's Tick runs the world at 60 frames per second, so a duration in
 * seconds turns into a whole number of frames and halfway points can be checked. The later tests
 * cover lifetime: destroyed targets, links, and stopping or completing tweens by target or id.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
// Here "Tweens" names this test namespace, so the entry points go by an alias.
using TweenLib = Tapforge.Engine.Tweens.Tweens;

namespace Tapforge.Engine.Tests.Tweens;

[Collection("World")]
public sealed class TransformTweenTests : TweenFixture
{
    private readonly SceneObject _obj;

    public TransformTweenTests()
    {
        // Made here, not in a field initialiser, so it lives in the fixture's fresh world.
        _obj = new SceneObject("target");
    }

    private Transform T => _obj.Transform;

    /// <summary>
    /// One second is 60 frames: 59 are checked in motion and the last must land exactly on the
    /// start. The moved flag keeps a tween that does nothing from passing, also with no vibrato and
    /// no elasticity.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBounce, 10, 10f)]  // a power text's punch: elasticity above 1 counts as 1
    [InlineData(Ease.OutQuad, 2, 1f)]
    [InlineData(Ease.Linear, 0, 0f)]
    [InlineData(Ease.OutElastic, 5, 0.5f)]
    public void PunchScale_SwingsThenReturnsExactlyToStart(Ease ease, int vibrato, float elasticity)
    {
        T.LocalScale = new Vector3(1.5f);
        var start = T.LocalScale;
        var punch = new Vector3(0.15f, 0.2f, 0f);
        var t = TweenLib.PunchScale(T, punch, 1f, vibrato, elasticity).SetEase(ease);

        var moved = false;
        for (var i = 0; i < 59; i++)
        {
            Tick();
            var d = T.LocalScale - start;
            if (d.LengthSquared() > 1e-8f) moved = true;
            Assert.True(float.Abs(d.X) <= punch.X + 1e-4f && float.Abs(d.Y) <= punch.Y + 1e-4f, "swing beyond the punch: " + d);
            // The punch has no Z part, so Z must stay exactly equal, without a tolerance.
            Assert.Equal(start.Z, T.LocalScale.Z);
        }
        Tick();
        Assert.True(moved);
        Assert.True(t.IsComplete);
        Assert.Equal(start, T.LocalScale);
    }

    [Fact]
    public void PunchScale_Killed_LeavesScaleWhereItIs_CompleteRestoresIt()
    {
        var a = TweenLib.PunchScale(T, Vector3.One, 1f, 1, 1f).SetEase(Ease.Linear);
        Tick(15);
        a.Kill();
        Assert.NotEqual(Vector3.One, T.LocalScale);

        // The killed punch left the scale off its start. A punch returns to the scale it began
        // from, so without this reset Complete would restore the wrong value.
        T.LocalScale = Vector3.One;
        var b = TweenLib.PunchScale(T, Vector3.One, 1f);
        Tick(15);
        b.Complete();
        Assert.Equal(Vector3.One, T.LocalScale);
    }

    /// <summary>
    /// Half a second is 30 frames: 29 checked against the strength on each axis, then one that must
    /// end exactly at the start.
    /// </summary>
    [Fact]
    public void ShakePosition_MovesWithinStrengthAndEndsAtStart()
    {
        T.LocalPosition = new Vector3(1f, 2f, 3f);
        var start = T.LocalPosition;
        var strength = new Vector3(0.4f, 0.4f, 0f);
        var before = GlobalRandom.State;
        var t = TweenLib.ShakePosition(T, 0.5f, strength, 20);
        var moved = false;
        for (var i = 0; i < 29; i++)
        {
            Tick();
            var d = T.LocalPosition - start;
            if (d.LengthSquared() > 1e-8f) moved = true;
            Assert.True(float.Abs(d.X) <= strength.X + 1e-4f && float.Abs(d.Y) <= strength.Y + 1e-4f && d.Z == 0f);
        }
        Tick();
        Assert.True(moved);
        Assert.True(t.IsComplete);
        Assert.Equal(start, T.LocalPosition);
        Assert.Equal(before, GlobalRandom.State); // the game's random stream is untouched
    }

    [Fact]
    public void Rotate_Shortest_TurnsTheShortWay()
    {
        TweenLib.Rotate(T, new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        Tick(30);
        // 270 is reached by turning -90: halfway is -45 (315), not 135.
        Assert.Equal(315f, T.EulerAngles.Y, 1);
        Tick(30);
        // Compares orientations and not Euler angles, since 270 and -90 degrees describe the same
        // rotation.
        Assert.True(MathX.Angle(T.Rotation, MathX.FromEuler(0f, 270f, 0f)) < 0.01f);
    }

    [Fact]
    public void Rotate_Full_KeepsTurnsBeyond360()
    {
        // 720 degrees in 2 seconds is 6 degrees per frame, so 15 frames give 90. A shortest-way
        // turn would not move at all, because 720 degrees is the starting orientation.
        var t = TweenLib.Rotate(T, new Vector3(0f, 720f, 0f), 2f, RotationMode.Full).SetEase(Ease.Linear);
        Tick(15); // 90 degrees
        Assert.Equal(90f, T.EulerAngles.Y, 1);
        Tick(45); // 360: a whole turn, back to the start orientation
        Assert.True(MathX.Angle(T.Rotation, Quaternion.Identity) < 0.05f);
        Tick(30); // 540
        Assert.Equal(180f, T.EulerAngles.Y, 1);
        Tick(30);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Rotate_FullSpeedBasedYoyo_DegreesPerSecondAndLoops()
    {
        // A spinner: 0 to 180 at 90 degrees per second, there and back.
        T.EulerAngles = Vector3.Zero;
        // With SetSpeedBased the third argument is a speed: 180 degrees at 90 per second makes
        // each loop 2 seconds. The angle is 90 after 1 second, 90 again on the way back after 3,
        // and 0 after 4.
        var t = TweenLib.Rotate(T, new Vector3(0f, 180f, 0f), 90f, RotationMode.Full)
            .SetSpeedBased().SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Tick(1);
        Assert.Equal(2f, t.Duration, 4);
        // One frame has already run above, so it is taken off to land on exactly 1 second.
        TickSeconds(1f - Frame);
        Assert.Equal(90f, T.EulerAngles.Y, 1);
        TickSeconds(2f);
        Assert.Equal(90f, T.EulerAngles.Y, 1);
        TickSeconds(1f);
        Assert.True(t.IsComplete);
        Assert.True(MathX.Angle(T.Rotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// The distance between two quaternions is measured as an angle: 90 degrees at 45 per second
    /// gives 2 seconds.
    /// </summary>
    [Fact]
    public void LocalRotate_QuaternionSpeedBased_UsesAngleInDegrees()
    {
        var t = TweenLib.LocalRotate(T, MathX.FromEuler(0f, 90f, 0f), 45f).SetSpeedBased();
        Tick(1);
        Assert.Equal(2f, t.Duration, 2);
    }

    [Fact]
    public void LocalMoveY_UnderParent_MovesLocalAxisOnly()
    {
        var parent = new SceneObject("row");
        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        T.SetParent(parent.Transform, false);
        T.LocalPosition = new Vector3(1f, 0f, 2f);
        TweenLib.LocalMoveY(T, -5f, 1f);
        TickSeconds(1f);
        Assert.Equal(new Vector3(1f, -5f, 2f), T.LocalPosition);
        // The parent sits at Y 10, so local -5 is 5 in world space. A tween that moved the world
        // axis would fail here.
        Assert.Equal(5f, T.Position.Y, 4);
    }

    [Fact]
    public void MoveX_ToZero_KeepsOtherAxes()
    {
        T.Position = new Vector3(3f, 1f, 7f);
        TweenLib.MoveX(T, 0f, 0.25f).SetEase(Ease.Linear);
        TickSeconds(0.25f);
        Assert.Equal(new Vector3(0f, 1f, 7f), T.Position);
    }

    [Fact]
    public void Scale_Uniform_ReachesValue()
    {
        TweenLib.Scale(T, 1.75f, 0.75f).SetEase(Ease.OutBounce);
        TickSeconds(0.75f);
        Assert.Equal(new Vector3(1.75f), T.LocalScale);
    }

    /// <summary>
    /// Destroying the target ends the tween without OnComplete or OnKill, so callbacks cannot run
    /// against an object that is gone. The active count shows that the system has dropped it too.
    /// </summary>
    [Fact]
    public void DestroyedTarget_KillsTweenSilently()
    {
        int completed = 0, killed = 0;
        var t = TweenLib.Move(T, new Vector3(0f, 0f, 10f), 1f).OnComplete(() => completed++).OnKill(() => killed++);
        Tick(10);
        SceneObject.Destroy(_obj);
        Tick(2);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(0, completed);
        Assert.Equal(0, killed);
        Assert.Equal(0, TweenSystem.Of(world).ActiveCount);
    }

    /// <summary>
    /// A value tween only has a getter and a setter, so nothing ties it to an object by itself.
    /// SetLink ties it to a scene object and SetTarget to a component; the holder stays alive,
    /// which shows that losing the component alone is enough.
    /// </summary>
    [Fact]
    public void DestroyedLinkOrComponentTarget_KillsValueTweens()
    {
        var holder = new SceneObject("holder");
        var part = holder.AddComponent<Part>();
        float a = 0f, b = 0f;
        var byLink = TweenLib.To(() => a, x => a = x, 1f, 1f).SetLink(_obj);
        var byComponent = TweenLib.To(() => b, x => b = x, 1f, 1f).SetTarget(part);
        Tick(5);
        SceneObject.Destroy(_obj);
        Component.Destroy(part);
        Tick(2);
        Assert.False(byLink.IsActive);
        Assert.False(byComponent.IsActive);
    }

    /// <summary>
    /// The first check comes before any tick, so a tween still waiting out its delay counts as
    /// running. It ends after 0.25 + 0.5 = 0.75 seconds.
    /// </summary>
    [Fact]
    public void IsTweening_ByTransformOrObject_WhileRunningOnly()
    {
        var other = new SceneObject("other");
        Assert.False(TweenLib.IsTweening(T));
        TweenLib.Move(T, Vector3.One, 0.5f).SetDelay(0.25f);
        Assert.True(TweenLib.IsTweening(T));
        Assert.True(TweenLib.IsTweening(_obj));
        Assert.False(TweenLib.IsTweening(other.Transform));
        TickSeconds(0.75f);
        Assert.False(TweenLib.IsTweening(T));
    }

    [Fact]
    public void KillOf_StopsOnlyTheTargetsTweens()
    {
        var other = new SceneObject("other");
        var completed = 0;
        var mine = TweenLib.Move(T, Vector3.One, 1f).OnComplete(() => completed++);
        var mineToo = TweenLib.Scale(T, 2f, 1f);
        var theirs = TweenLib.Move(other.Transform, Vector3.One, 1f);
        Tick(10);
        var stoppedAt = T.Position;
        // The tweens were made on the Transform but are found through its scene object. The return
        // value counts those stopped, here the move and the scale.
        Assert.Equal(2, TweenLib.KillOf(_obj));
        Tick(10);
        Assert.False(mine.IsActive);
        Assert.False(mineToo.IsActive);
        Assert.True(theirs.IsActive);
        Assert.Equal(stoppedAt, T.Position);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void CompleteOf_FinishesAtEndWithCallbacks_ThenNothingRuns()
    {
        var completed = 0;
        // The scale is already 1, so From supplies a different start of 0.5; otherwise there would
        // be no change for CompleteOf to finish.
        TweenLib.Scale(T, 1f, 0.25f).From(new Vector3(0.5f)).OnComplete(() => completed++);
        Tick(3);
        TweenLib.CompleteOf(T);
        Assert.Equal(Vector3.One, T.LocalScale);
        Assert.Equal(1, completed);
        Assert.False(TweenLib.IsTweening(T));
    }

    /// <summary>
    /// Ids can be text or numbers. No frame runs in between, so b reaches 1 purely through
    /// complete: true, which jumps to the end value before the tween stops.
    /// </summary>
    [Fact]
    public void KillById_StopsTweensWithThatId()
    {
        float a = 0f, b = 0f;
        var ta = TweenLib.To(() => a, x => a = x, 1f, 1f).SetId("haul");
        var tb = TweenLib.To(() => b, x => b = x, 1f, 1f).SetId(7);
        Assert.Equal(1, TweenLib.KillById("haul"));
        Assert.Equal(1, TweenLib.KillById(7, complete: true));
        Assert.False(ta.IsActive);
        Assert.True(tb.IsComplete);
        Assert.Equal(1f, b);
    }

    /// <summary>
    /// Empty on purpose: it only has to be a component that can be destroyed apart from its object.
    /// </summary>
    private sealed class Part : Component
    {
    }
}
