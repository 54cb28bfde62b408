/*
 * Runs small physics scenes and checks what forces, locks, drag and kinematic switching do to a
 * body. A test builds a fresh PhysicsScene, adds boxes, changes them through the Rigidbody and
 * then calls Tick, since the expected motion only shows after stepping. One tick is a step of 0.02
 * s, so Tick(50) is one simulated second and the expected numbers follow from that. Results are
 * read from the Transform, the Rigidbody or both, because the two have to agree after a step.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Physics;

[Collection("World")]
public sealed class RigidbodyTests : EngineTestBase
{
    [Fact]
    public void Step_DroppedBody_FallsAboutFiveMetresInOneSecond()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Ball", new Vector3(0f, 100f, 0f));

        s.Tick(50);

        // With gravity acting in 49 of the 50 steps, the drop is 9.81 × 0.02² × (1 + 2 + … + 49) =
        // 0.003924 × 1225 ≈ 4.81.
        var drop = 100f - rb.Transform.Position.Y;
        // ½ g t² = 4.905; stepping gives 4.81 (the simulation picks up gravity from its second step).
        Assert.InRange(drop, 4.7f, 5.1f);
        // 49 steps of 9.81 × 0.02 give about -9.61; a full 50 would give -9.81, which the range
        // also accepts.
        Assert.InRange(rb.Velocity.Y, -9.85f, -9.55f); // the simulation picks up gravity from its second step
        // The comparison is exact: after a step the Transform must hold the body's own position,
        // not a rounded or older one.
        Assert.Equal(rb.Transform.Position, rb.Position);
    }

    [Fact]
    public void Step_GravityOff_KeepsHeight()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Floating", new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;

        s.Tick(50);

        Assert.Equal(10f, rb.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Drag_MovingBody_SlowsByOnePlusDragTimesStepEachStep(float drag)
    {
        var s = new PhysicsScene();
        var rb = s.Box("Slider", Vector3.Zero);
        // Gravity would add a falling speed, and the drag formula below is only about the X speed
        // that was set.
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(10f, 0f, 0f);

        s.Tick(50);

        // Each step divides the speed by 1 + drag × 0.02. Drag 1 gives 10 / 1.02^50 ≈ 3.72, drag 3
        // gives 10 / 1.06^50 ≈ 0.54, and drag 0 leaves 10.
        var expected = 10f / float.Pow(1f + drag * 0.02f, 50);
        // The tolerance is 1 % of the expected speed plus a small constant, so it stays strict for
        // the slow drag 3 case.
        Assert.Equal(expected, rb.Velocity.X, expected * 0.01f + 1e-3f);
    }

    [Fact]
    public void Locks114_PushedAndSpun_KeepsXAndRotation()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Runner", Vector3.Zero);
        rb.UseGravity = false;
        // 114 is the 112 of the rotation locks plus 2. The asserts below pin down the effect: X
        // and rotation are held while Z stays free.
        rb.Locks = (BodyLocks)114;
        rb.AddForce(new Vector3(5f, 0f, 5f), ForceKind.VelocityChange);
        rb.AngularVelocity = new Vector3(3f, 2f, 1f);
        // A ball hitting it off-centre and from the side.
        var ball = s.Box("Ball", new Vector3(-3f, 0.4f, 0.3f));
        ball.UseGravity = false;
        // The ball's Z speed of 5 matches the push on the runner, so its 0.3 offset in Z is kept
        // on the way and the hit stays off-centre.
        ball.Velocity = new Vector3(20f, 0f, 5f);

        s.Tick(50);

        Assert.Equal(0f, rb.Transform.Position.X, 4);
        // At 5 m/s for one second the free axis covers about 5 m; the limit of 4 leaves room for
        // what the collision takes away.
        Assert.True(rb.Transform.Position.Z > 4f, "z moved " + rb.Transform.Position.Z);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees. The absolute value is needed because q and -q are the
        // same rotation.
        Assert.True(float.Abs(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity)) > 0.9999f, "rotation " + rb.Transform.Rotation);
    }

    [Fact]
    public void Locks112_Pushed_MovesButKeepsRotation()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Ragdoll", Vector3.Zero);
        rb.UseGravity = false;
        rb.Locks = BodyLocks.Rotation;
        rb.AddForce(new Vector3(5f, 0f, 0f), ForceKind.VelocityChange);
        // Left unlocked, this spin of about 3.7 rad/s would turn the body some 0.75 rad in the 10
        // steps, far beyond what the rotation assert allows.
        rb.AngularVelocity = new Vector3(3f, 2f, 1f);

        s.Tick(10);

        // 5 m/s over 0.2 s is 1 m, so half of that already proves the rotation locks do not hold
        // the position.
        Assert.True(rb.Transform.Position.X > 0.5f);
        Assert.True(float.Abs(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity)) > 0.9999f);
    }

    [Theory]
    [InlineData(ForceKind.ContinuousForce, 0.1f)] // 10 N / 2 kg × 0.02 s
    [InlineData(ForceKind.Impulse, 5f)]           // 10 N·s / 2 kg
    [InlineData(ForceKind.Acceleration, 0.2f)]    // 10 m/s² × 0.02 s
    [InlineData(ForceKind.VelocityChange, 10f)]
    public void AddForce_EachKind_ChangesVelocityOnceAsNamed(ForceKind kind, float expected)
    {
        var s = new PhysicsScene();
        var rb = s.Box("Body", Vector3.Zero);
        rb.UseGravity = false;
        // A mass other than 1 is what separates the kinds: Impulse and ContinuousForce are divided
        // by it, Acceleration and VelocityChange are not.
        rb.Mass = 2f;

        rb.AddForce(new Vector3(10f, 0f, 0f), kind);
        s.Tick();
        // The speed is kept after the first tick so that the second tick can show the force was
        // used up. A ContinuousForce left in place would read 0.2 instead of 0.1.
        var afterOne = rb.Velocity.X;
        s.Tick();

        Assert.Equal(expected, afterOne, 4);
        Assert.Equal(expected, rb.Velocity.X, 4); // applied once, not every step
    }

    [Fact]
    public void AddForce_OnKinematicBody_DoesNotMoveIt()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Pusher", Vector3.Zero, kinematic: true);

        // On a dynamic body this would mean 100 m/s, or about 20 m over the 10 steps.
        rb.AddForce(new Vector3(0f, 100f, 0f), ForceKind.VelocityChange);
        s.Tick(10);

        Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }

    [Fact]
    public void Kinematic_MovedByItsTransform_GoesExactlyThereAndPushesADynamicBody()
    {
        var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("Crate", new Vector3(0f, 0.5f, 0f));
        var pusher = s.Box("Pusher", new Vector3(-3f, 0.5f, 0f), kinematic: true);
        s.Tick(25); // let the crate settle

        for (var i = 1; i <= 100; i++)
        {
            pusher.Transform.Position = new Vector3(-3f + i * 0.04f, 0.5f, 0f); // 2 m/s, like a tween
            s.Tick();
            // Exact equality works because the same float expression is used for setting and for
            // checking, and the step must not alter a kinematic position.
            Assert.Equal(new Vector3(-3f + i * 0.04f, 0.5f, 0f), pusher.Transform.Position);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 4);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4); // no gravity, no push back
        // The pusher's centre ends at x = 1, so the crate has to be well ahead of it, carried
        // along rather than passed through.
        Assert.True(crate.Transform.Position.X > 1.5f, "crate at " + crate.Transform.Position);
        // Nobody sets this velocity: it comes from the moves, 0.04 m per 0.02 s step.
        Assert.InRange(pusher.Velocity.X, 1.9f, 2.1f);
    }

    [Fact]
    public void Kinematic_SetPosition_TravelsThereAndSwitchingToDynamicFalls()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Player", Vector3.Zero, kinematic: true);

        rb.Position = new Vector3(0f, 5f, 2f);
        s.Tick(5);
        Assert.Equal(new Vector3(0f, 5f, 2f), rb.Transform.Position);

        rb.IsKinematic = false;
        s.Tick(10);
        // Ten steps of gravity drop the body by about 0.2 m, or 0.18 m if the first step does not
        // count, so 4.9 is passed either way.
        Assert.True(rb.Transform.Position.Y < 4.9f);
    }

    [Fact]
    public void Kinematic_SwitchedToDynamicWhileMoving_StartsAtRest()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Rider", Vector3.Zero, kinematic: true);
        for (var i = 1; i <= 10; i++)
        {
            rb.Transform.Position = new Vector3(i * 0.1f, 3f, 0f); // 5 m/s sideways, carried along a path
            s.Tick();
        }
        // Makes sure the body really had a sideways speed before the switch; without it the test
        // could pass with nothing to lose.
        Assert.True(rb.Velocity.X > 1f);

        rb.IsKinematic = false;
        s.Tick(10);

        // Only gravity acts from here: it does not keep sliding sideways.
        Assert.Equal(1f, rb.Transform.Position.X, 3);
        Assert.True(rb.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Kinematic_MovedThenSwitchedToDynamicBeforeTheStep_StartsWhereItWasMoved()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Rider", Vector3.Zero, kinematic: true);
        rb.UseGravity = false;
        s.Tick();

        // No tick runs between this move and the switch, so the move is still pending when the
        // body becomes dynamic and must not be lost.
        rb.Transform.Position = new Vector3(0f, 3f, -4f);
        rb.IsKinematic = false;
        s.Tick();

        Assert.Equal(new Vector3(0f, 3f, -4f), rb.Transform.Position);
        // The jump of 5 m within one step must not be turned into a launch speed.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Transform_MovedByCodeOnDynamicBody_TeleportsTheBody()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Body", Vector3.Zero);
        rb.UseGravity = false;
        s.Tick();

        rb.Transform.Position = new Vector3(7f, 0f, 0f);
        s.Tick();

        // Both sides are checked: the body has to take over the Transform's new place, and the
        // step must not write the old place back.
        Assert.Equal(7f, rb.Position.X, 4);
        Assert.Equal(7f, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void Mass_SetBeforeOrAfterColliders_IsKept()
    {
        var s = new PhysicsScene();
        var rb = s.Box("Heavy", Vector3.Zero);
        rb.Mass = 5f;
        var child = new SceneObject("Arm", rb.Transform);
        // The new collider joins the body through the child object after the mass was set, and
        // must not cause the mass to be worked out afresh.
        child.AddComponent<SphereCollider>();

        Assert.Equal(5f, rb.Body!.Mass, 4);
    }

    [Fact]
    public void BadInput_NaNVelocityNegativeMassNaNForce_RefusedWithLogAndStepRuns()
    {
        var s = new PhysicsScene();
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) => lines.Add(line);
        // Log.Written is static, so the handler has to come off again in the finally block, or
        // later tests would keep feeding this list.
        Log.Written += OnLog;
        try
        {
            var rb = s.Box("Body", new Vector3(0f, 10f, 0f));
            rb.Velocity = new Vector3(1f, 0f, 0f);
            // The valid speed of 1 is set first so that a refusal can be told apart from a reset
            // to zero: the old value has to survive.
            rb.Velocity = new Vector3(float.NaN, 0f, 0f);
            rb.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
            rb.Mass = -1f;
            rb.Drag = float.NaN;
            rb.AddForce(new Vector3(float.NaN, 1f, 1f), ForceKind.Impulse);

            s.Tick(5);

            // This also covers the NaN drag and the NaN impulse, since either one reaching the
            // simulation would have spoiled the speed.
            Assert.Equal(1f, rb.Velocity.X, 4);
            Assert.Equal(1f, rb.Mass);
            Assert.True(float.IsFinite(rb.Transform.Position.Y));
            Assert.Contains(lines, l => l.Contains("velocity") && l.Contains("refused"));
            Assert.Contains(lines, l => l.Contains("mass") && l.Contains("refused"));
            Assert.Contains(lines, l => l.Contains("force") && l.Contains("refused"));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }
}
