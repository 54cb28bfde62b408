/*
 * Checks the camera rig: following a target at an offset, changing the field of view, turning and
 * shifting the camera inside the rig, smoothed moves, and objects that turn to the camera. Each
 * test calls StartGameScene first. Tests of following then build their own rig through
 * FollowingRig, which takes over CameraManager.inst, while the others use the scene's rig. Changes
 * that are not animated show at once; following and animations advance only when the world ticks.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Flow;

[Collection("World")]
public sealed class CameraRigTests : FlowFixture
{
    /// <summary>A following rig at <paramref name="rigAt"/> with its camera on a child, tracking a player object.</summary>
    private (CameraManager Rig, Transform Player) FollowingRig(Vector3 rigAt, Vector3 playerAt, Action<CameraManager>? setUp = null)
    {
        var player = new SceneObject("Player").Transform;
        player.Position = playerAt;
        var rigObj = new SceneObject("Rig");
        // The rig stays inactive while it is put together, so its start-up code sees the player,
        // the camera and the caller's settings. Activating it earlier would run that code on a
        // half-built rig.
        rigObj.SetActive(false);
        rigObj.Transform.Position = rigAt;
        var cam = new SceneObject("Cam", rigObj.Transform).AddComponent<Camera>();
        cam.FieldOfView = 50f;
        var rig = rigObj.AddComponent<CameraManager>();
        rig.follow = true;
        rig.targetPlayer = player;
        setUp?.Invoke(rig);
        rigObj.SetActive(true);
        Tick(); // start: offsets from the layout, follow-player chosen
        return (rig, player);
    }

    /// <summary>
    /// The offset is the rig's position minus the player's: (0, 5, -8) minus (1, 0, 2) gives (-1,
    /// 5, -10). The camera's own 50 degrees becomes the value to return to later.
    /// </summary>
    [Fact]
    public void Start_AutoOffset_OffsetsTakenFromLayout()
    {
        StartGameScene();
        var (rig, _) = FollowingRig(new Vector3(0f, 5f, -8f), new Vector3(1f, 0f, 2f));

        Assert.Same(rig, CameraManager.inst);
        Assert.Equal(new Vector3(-1f, 5f, -10f), rig.orgPlayerOffset);
        Assert.Equal(rig.orgPlayerOffset, rig.offset);
        Assert.Equal(new Vector3(-1f, 5f, -10f), rig.localOffset);
        Assert.Equal(50f, rig.orgFieldOfView);
    }

    [Fact]
    public void FollowPlayer_LerpVeryLongFrame_LandsExactlyWithoutOvershoot()
    {
        StartGameScene();
        var (rig, player) = FollowingRig(new Vector3(0f, 4f, -6f), Vector3.Zero, r => r.speed = 1f);
        player.Position = new Vector3(3f, 1f, 20f);

        // The step is limited to the whole distance. The offset is (0, 4, -6), so the goal is (3,
        // 5, 14); an unlimited factor of 2.5 would carry z from -6 to 44.
        world.Tick(2.5f); // frame time x speed >= 1

        Assert.Equal(new Vector3(3f, 5f, 14f), rig.Transform.Position);
    }

    [Fact]
    public void FollowPlayer_LerpShortFrame_MovesByFrameTimeTimesSpeed()
    {
        StartGameScene();
        var (rig, player) = FollowingRig(Vector3.Zero, Vector3.Zero, r => r.speed = 3f);
        player.Position = new Vector3(0f, 0f, 10f);

        world.Tick(0.1f);

        // The factor is 0.1 x 3 = 0.3, and 0.3 of the 10 units to the goal is 3.
        Assert.Equal(3f, rig.Transform.Position.Z, 4);
    }

    [Fact]
    public void FollowPlayer_AxisIgnoresHeight_RigKeepsItsOffsetHeight()
    {
        StartGameScene();
        var (rig, player) = FollowingRig(new Vector3(0f, 6f, -5f), Vector3.Zero, r =>
        {
            r.lerp = false;
            // The axis scales the target's position before the offset is added. Player (2, 9, 4)
            // becomes (2, 0, 4), and adding (0, 6, -5) gives (2, 6, -1), so a jumping player does
            // not lift the camera.
            r.axis = new Vector3(1f, 0f, 1f);
        });
        player.Position = new Vector3(2f, 9f, 4f);

        Tick();

        Assert.Equal(new Vector3(2f, 6f, -1f), rig.Transform.Position);
    }

    /// <summary>
    /// followTarget pauses the movement even though follow is on and a player is set.
    /// </summary>
    [Fact]
    public void FollowPlayer_FollowTargetOff_RigStays()
    {
        StartGameScene();
        var (rig, player) = FollowingRig(new Vector3(0f, 6f, -5f), Vector3.Zero, r => r.lerp = false);
        rig.followTarget = false;
        player.Position = new Vector3(0f, 0f, 30f);

        Tick(3);

        Assert.Equal(new Vector3(0f, 6f, -5f), rig.Transform.Position);
    }

    [Fact]
    public void FollowTarget_SameTargetTwice_SecondCallChangesNothing()
    {
        StartGameScene();
        var (rig, _) = FollowingRig(Vector3.Zero, Vector3.Zero, r => r.lerp = false);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(10f, 0f, 0f);

        rig.FollowTarget(target, new Vector3(0f, 2f, 0f), 4f);
        // Asking again for the current target is ignored as a whole, so its new offset and speed
        // are dropped too. Code that wants other values for the same target cannot get them by
        // calling this again.
        rig.FollowTarget(target, new Vector3(0f, 9f, 9f), 8f);
        Tick();

        Assert.Equal(new Vector3(0f, 2f, 0f), rig.offset);
        Assert.Equal(4f, rig.speed);
        Assert.Equal(new Vector3(10f, 2f, 0f), rig.Transform.Position);
    }

    [Fact]
    public void FollowPlayer_AfterFollowTarget_BackToLayoutOffset()
    {
        StartGameScene();
        var (rig, player) = FollowingRig(new Vector3(0f, 3f, -4f), Vector3.Zero, r => r.lerp = false);
        var target = new SceneObject("Target").Transform;
        rig.FollowTarget(target, new Vector3(1f, 1f, 1f), 1f);
        // Lets the other target take effect first, so the return to the player is a real change.
        // FollowPlayer brings back the offset (0, 3, -4), which with the player at z 10 puts the
        // rig at z 6.
        Tick();

        rig.FollowPlayer();
        player.Position = new Vector3(0f, 0f, 10f);
        Tick();

        Assert.Equal(new Vector3(0f, 3f, -4f), rig.offset);
        Assert.Equal(new Vector3(0f, 3f, 6f), rig.Transform.Position);
    }

    /// <summary>
    /// A destroyed target must neither throw nor pull the rig away; it keeps the last position it
    /// reached.
    /// </summary>
    [Fact]
    public void FollowTarget_TargetDestroyed_RigStays()
    {
        StartGameScene();
        var (rig, _) = FollowingRig(Vector3.Zero, Vector3.Zero, r => r.lerp = false);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(5f, 0f, 0f);
        rig.FollowTarget(target, Vector3.Zero, 1f);
        Tick();

        SceneObject.Destroy(target.SceneObject);
        Tick(3);

        Assert.Equal(new Vector3(5f, 0f, 0f), rig.Transform.Position);
    }

    /// <summary>
    /// By rate, the value is limited to 0 to 1 and mapped onto 45 to 70 degrees: 0.5 gives 45 + 0.5
    /// x 25 = 57.5, and 1.5 is treated as 1. Otherwise the value is taken as degrees, and 30 shows
    /// that the lower limit of 45 does not apply.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, 70f)]
    [InlineData(-1f, true, 45f)]
    [InlineData(0.5f, true, 57.5f)]
    [InlineData(60f, false, 60f)]
    [InlineData(30f, false, 30f)]
    public void SetFieldOfView_Value_CameraFieldOfView(float value, bool byRate, float expected)
    {
        StartGameScene();
        var rig = CameraManager.inst!;

        rig.SetFieldOfView(value, byRate, false, 0f);

        Assert.Equal(expected, CameraManager._camera!.FieldOfView, 4);
    }

    [Fact]
    public void SetFieldOfView_Animated_ReachesValueAfterDuration()
    {
        StartGameScene();
        var rig = CameraManager.inst!;

        rig.SetFieldOfView(1f, true, true, 0.5f);
        Tick();
        // One frame in, the value must have left 60 but not yet reached 70, which rules out a
        // jump.
        Assert.InRange(CameraManager._camera!.FieldOfView, 60.01f, 69.99f);
        TickSeconds(0.6f);

        Assert.Equal(70f, CameraManager._camera!.FieldOfView, 4);
    }

    [Fact]
    public void SetFieldOfViewToOrg_AfterChanges_RestoresStartValue()
    {
        StartGameScene();
        var rig = CameraManager.inst!;
        Assert.Equal(60f, rig.orgFieldOfView);
        rig.SetFieldOfView(0f, true, false, 0f);
        // Two changes in a row, to 45 and then 80, show that the reset returns to the starting
        // value and not just to the previous one.
        rig.SetFieldOfView(80f, false, false, 0f);

        rig.SetFieldOfViewToOrg(false, 0f);

        Assert.Equal(60f, CameraManager._camera!.FieldOfView, 4);
    }

    /// <summary>
    /// The 30 degrees take their sign from the side the target is on, and the offset is added
    /// afterwards. On the left, -30 + 10 = -20, which reads as 340; on the right, 30 + 10 = 40.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f, 340f)]
    [InlineData(-1f, 0f, 330f)]
    [InlineData(1f, 10f, 40f)]
    public void LocalFace_TargetSideAndYaw30_CameraYaw(float targetX, float offsetY, float expectedYaw)
    {
        StartGameScene();
        var rig = CameraManager.inst!;
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(targetX, 0f, 5f);
        // A flat unit direction turned 30 degrees from +Z towards +X.
        var yaw30 = new Vector3(float.Sin(30f * float.Pi / 180f), 0f, float.Cos(30f * float.Pi / 180f));

        rig.LocalFace(target, yaw30, new Vector3(0f, offsetY, 0f), 0f);

        var e = CameraManager._camera!.Transform.EulerAngles;
        Assert.Equal(expectedYaw, MathX.Wrap360(e.Y), 2);
        // Shifting by 180 before and after the wrap maps angles around zero, so a pitch of 359.999
        // reads as nearly 0 instead of failing.
        Assert.Equal(0f, MathX.Wrap360(e.X + 180f) - 180f, 2);
    }

    /// <summary>
    /// Both the stored offset and the camera's local position change without a tick.
    /// </summary>
    [Fact]
    public void SetLocalOffset_NotAnimated_CameraMovesInsideRigAtOnce()
    {
        StartGameScene();
        var rig = CameraManager.inst!;

        rig.SetLocalOffset(new Vector3(0f, 2f, -3f), false, 0f);

        Assert.Equal(new Vector3(0f, 2f, -3f), rig.localOffset);
        Assert.Equal(new Vector3(0f, 2f, -3f), CameraManager._camera!.Transform.LocalPosition);
    }

    [Fact]
    public void SetLocalOffset_Animated_ArrivesAfterDuration()
    {
        StartGameScene();
        var rig = CameraManager.inst!;

        rig.SetLocalOffset(new Vector3(0f, 2f, -3f), true, 1f);
        // Half of the one-second move must not have arrived yet; the next 0.6 seconds take it past
        // the end.
        TickSeconds(0.5f);
        Assert.NotEqual(new Vector3(0f, 2f, -3f), CameraManager._camera!.Transform.LocalPosition);
        TickSeconds(0.6f);

        var p = CameraManager._camera!.Transform.LocalPosition;
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(-3f, p.Z, 4);
    }

    [Fact]
    public void Move_Smoothed_ApproachesWithoutOvershoot()
    {
        StartGameScene();
        var rig = CameraManager.inst!;
        var goal = new Vector3(0f, 0f, 10f);
        var lastZ = rig.Transform.Position.Z;

        for (var i = 0; i < 180; i++)
        {
            // Move advances one smoothed step, so it is called again each frame with the same
            // goal. The check allows 1e-4 for rounding but no step backwards and none beyond 10.
            rig.Move(goal, 0.3f);
            Tick();
            var z = rig.Transform.Position.Z;
            Assert.True(z >= lastZ - 1e-4f && z <= 10f + 1e-4f, "step " + i + " at z " + z);
            lastZ = z;
        }

        Assert.Equal(10f, rig.Transform.Position.Z, 2);
    }

    [Fact]
    public void FaceCamera_NormalAndReverse_TurnTowardOrWithCamera()
    {
        StartGameScene();
        var camT = CameraManager._camera!.Transform;
        camT.Position = new Vector3(0f, 0f, -10f);
        camT.Rotation = Quaternion.Identity;
        var normal = new SceneObject("Normal").AddComponent<FaceCamera>();
        normal.Transform.Position = new Vector3(0f, 0f, 0f);
        var reverseObj = new SceneObject("Reverse");
        // Switched off while reverse is set, so the component does not become active with the
        // default direction.
        reverseObj.SetActive(false);
        reverseObj.AddComponent<FaceCamera>().reverse = true;
        reverseObj.SetActive(true);

        Tick(2);

        // The plain object looks back at the camera from the origin, along -Z; the reversed one
        // takes the camera's own forward direction.
        AssertClose(new Vector3(0f, 0f, -1f), normal.Transform.Forward);
        AssertClose(camT.Forward, reverseObj.Transform.Forward);
    }

    /// <summary>
    /// Directions come out of rotation arithmetic, so they are compared by distance instead of
    /// exact equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);
    }
}
