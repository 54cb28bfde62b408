/*
 * Checks that DistanceJoint3D keeps a body at one length from a single anchor, or at an average
 * length from two. Hanging builds the body and joint but does not step the world, so a test can
 * still change the joint's fields; the first Steps call then starts the joint, which settles its
 * length and picks its method. Long runs record the worst value seen over a thousand steps and
 * judge it at the end. Other tests call Setup or OneConnection directly, to check one calculation
 * by itself.
 */
using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Waterbending;

namespace Tapforge.Game.Tests.Waterbending;

[Collection("World")]
public sealed class DistanceJointTests : WaterFixture
{
    /// <summary>
    /// A bare object with no body or collider: the tests read its transform position as the fixed
    /// end of the rope.
    /// </summary>
    private static SceneObject Anchor(Vector3 at)
    {
        var a = new SceneObject("Anchor");
        a.Transform.Position = at;
        return a;
    }

    /// <summary>A ball body with a joint to the anchors; not started yet, so the joint's fields can still be set.</summary>
    private static DistanceJoint3D Hanging(Vector3 at, SceneObject? first, SceneObject? second = null, bool gravity = true)
    {
        // The missing-anchor test looks for this name in the warning text, so the two must change
        // together.
        var o = new SceneObject("Lantern");
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        var joint = o.AddComponent<DistanceJoint3D>();
        joint.ConnectedRigidbody = first;
        joint.SecondConnectedRigidbody = second;
        return joint;
    }

    [Theory]
    [InlineData(true, 0.01f)]
    [InlineData(false, 0.004f)]
    public void OneConnection_ThousandSteps_KeepsTheBodyAtItsDistance(bool gravity, float tolerance)
    {
        var anchor = Anchor(new Vector3(0f, 6f, 0f));
        var joint = Hanging(new Vector3(2.5f, 4f, 1f), anchor, gravity: gravity);
        Steps(1);
        // Measured at start from (2.5, 4, 1) to (0, 6, 0): the square root of 6.25 + 4 + 1, about
        // 3.354.
        var distance = joint.Distance;
        Assert.Equal(Vector3.Distance(new Vector3(2.5f, 4f, 1f), anchor.Transform.Position), distance, 4);

        var worst = 0f;
        var lowest = float.MaxValue;
        for (var i = 0; i < 1000; i++)
        {
            Steps(1);
            var p = joint.Body!.Position;
            // float.Max passes NaN on, so a position that stops being a number also fails the
            // tolerance check after the loop.
            worst = float.Max(worst, float.Abs(Vector3.Distance(p, anchor.Transform.Position) - distance));
            lowest = float.Min(lowest, p.Y);
        }

        Assert.True(worst < tolerance, "drifted " + worst + " from the rope length " + distance);
        // It swung down under the rope instead of standing where it started.
        Assert.True(lowest < 4f - 0.5f, "lowest point " + lowest);
    }

    // The two-anchor step pulls back only the error times the step length each step, so a body
    // under its own gravity as well hangs about 0.2 long; with the joint's share of gravity alone
    // (the scene's set-up) it holds the length closely.
    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.01f)]
    public void TowConnection_ThousandSteps_KeepsTheAverageDistance(bool gravity, float tolerance)
    {
        var left = Anchor(new Vector3(-3f, 6f, 0f));
        var right = Anchor(new Vector3(3f, 6f, 0f));
        var joint = Hanging(new Vector3(0.5f, 3f, 0.5f), left, right, gravity);
        Steps(1);
        // With no offset this is the mean of the two starting distances, about 4.637 to the left
        // and 3.937 to the right, so about 4.287.
        var distance = joint.Distance;

        var worst = 0f;
        for (var i = 0; i < 1000; i++)
        {
            Steps(1);
            var p = joint.Body!.Position;
            var average = (Vector3.Distance(p, left.Transform.Position) + Vector3.Distance(p, right.Transform.Position)) * 0.5f;
            // The first 100 steps, two seconds, are left out so that settling does not count as
            // error.
            if (i >= 100) worst = float.Max(worst, float.Abs(average - distance));
        }

        Assert.True(worst < tolerance, "average distance off by " + worst + " from " + distance);
    }

    /// <summary>
    /// Damping takes damper × 0.02 of the velocity a step, as the 90 percent test below shows, so
    /// at 50 that share reaches exactly 1. The values 49.9, 50 and 51 sit around that edge; past
    /// it, an unlimited factor would turn negative and reverse the body, growing without bound at
    /// 1e9. The negative, infinite and NaN rows must be harmless too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(49.9f)]
    [InlineData(50f)]
    [InlineData(51f)]
    [InlineData(120f)]
    [InlineData(1e9f)]
    [InlineData(-5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Step_AnyDamper_StaysFiniteAndNeverSpeedsUp(float damper)
    {
        var anchor = Anchor(new Vector3(0f, 6f, 0f));
        // Level with the anchor and 3 away, so the drop to the lowest point is the full rope
        // length, as the speed limit below assumes.
        var joint = Hanging(new Vector3(3f, 6f, 0f), anchor);
        joint.Damper = damper;
        Steps(1);
        var fastest = 0f;

        for (var i = 0; i < 1000; i++)
        {
            Steps(1);
            var body = joint.Body!;
            Assert.True(float.IsFinite(body.Position.X + body.Position.Y + body.Position.Z), "position " + body.Position + " at step " + i);
            fastest = float.Max(fastest, body.Velocity.Length());
        }

        // The joint adds a tenth of gravity every step, five times gravity a second: undamped, the
        // pendulum of length 3 dropped from level swings at up to sqrt(2 × 6g × 3), about 18.8.
        Assert.True(fastest < 20f, "speed reached " + fastest);
        Assert.Equal(3f, Vector3.Distance(joint.Body!.Position, anchor.Transform.Position), 1);
    }

    [Fact]
    public void OneConnection_Damper5AtFiftyStepsASecond_Keeps90PercentOfTheSidewaysVelocity()
    {
        var anchor = Anchor(new Vector3(0f, 5f, 0f));
        var joint = Hanging(new Vector3(0f, 3f, 0f), anchor);
        // The expected velocities below hold no spring term; they come from the cut along the rope
        // and the damping alone.
        joint.Spring = 0f;
        Steps(1);
        // Sideways (across the rope) and along it.
        joint.Body!.Velocity = new Vector3(2f, 1f, -1f);

        // Called by hand after the world has stepped, so the velocity set above goes through one
        // calculation and no physics step moves the body in between.
        joint.OneConnection();

        var v = joint.Body.Velocity;
        // The kept share is 1 - 5 × 0.02 = 0.9, giving 2 × 0.9 = 1.8 here and -1 × 0.9 = -0.9 on
        // Z. The rope runs along Y, so that part is removed whole. Damper is not set here, so the
        // numbers rest on the joint's default.
        Assert.Equal(1.8f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
        Assert.Equal(-0.9f, v.Z, 4);
    }

    [Fact]
    public void Setup_DistanceNotMeasured_UsesTheEditedLengthWithoutOffset()
    {
        var anchor = Anchor(new Vector3(0f, 5f, 0f));
        var joint = Hanging(new Vector3(0f, 3f, 0f), anchor, gravity: false);
        joint.DetermineDistanceOnStart = false;
        joint.Distance = 1.5f;
        // Large enough to show at once if it were added: the length would become 11.5 instead of
        // 1.5.
        joint.distanceOffset = 10f;
        // The body starts 2 from the anchor and must be at 1.5 after two steps, so the correction
        // may not be a slow pull.
        Steps(2);

        Assert.Equal(1.5f, joint.Distance);
        Assert.Equal(1.5f, Vector3.Distance(joint.Body!.Position, anchor.Transform.Position), 2);
    }

    [Fact]
    public void Setup_TwoAnchorsMeasured_AddsTheOffsetTwice()
    {
        var left = Anchor(new Vector3(-3f, 0f, 0f));
        var right = Anchor(new Vector3(5f, 0f, 0f));
        var joint = Hanging(Vector3.Zero, left, right, gravity: false);
        joint.distanceOffset = 1f;
        joint.play = false;
        joint.Setup();

        // ((3 + 1) + 5) / 2 + 1
        Assert.Equal(5.5f, joint.Distance, 4);
        // Delegates are equal when target and method match, so this proves that Setup chose the
        // two-anchor method on this very joint.
        Assert.Equal(joint.TowConnection, joint.CalculateMethod);
    }

    /// <summary>
    /// Body and anchor coincide, so the rope has no direction, and normalising the zero vector
    /// between them would give NaN. Unlike the test with the rope along Y, the vertical velocity is
    /// therefore damped but not removed: (1 - 0.981) × 0.9 is about 0.0171.
    /// </summary>
    [Fact]
    public void OneConnection_BodyOnItsAnchor_NoCorrectionAndNothingTakenOff()
    {
        var anchor = Anchor(new Vector3(1f, 2f, 3f));
        var joint = Hanging(new Vector3(1f, 2f, 3f), anchor, gravity: false);
        joint.DetermineDistanceOnStart = false;
        joint.Distance = 2f;
        joint.play = false;
        Steps(1);
        joint.Body!.Velocity = new Vector3(0f, 1f, 0f);

        joint.OneConnection();

        Assert.Equal(new Vector3(1f, 2f, 3f), joint.Body.Position);
        // (v + g × 0.1) × 0.9
        Assert.Equal(new Vector3(0f, (1f - 0.981f) * 0.9f, 0f).Y, joint.Body.Velocity.Y, 4);
    }

    [Fact]
    public void FixedUpdate_NoFirstAnchor_DoesNothingAndSaysSoOnce()
    {
        var joint = Hanging(new Vector3(0f, 3f, 0f), null, gravity: false);
        Steps(1);
        joint.Body!.Velocity = new Vector3(1f, 0f, 0f);

        Steps(50);

        Assert.True(joint.play);
        Assert.Null(joint.CalculateMethod);
        // Any damping would show here: 0.9 a step over 50 steps would leave about 0.005 of the
        // speed.
        Assert.Equal(1f, joint.Body.Velocity.X, 3);
        Assert.Single(Warnings, w => w.Contains("DistanceJoint3D on Lantern has no ConnectedRigidbody"));
    }

    /// <summary>A typed rope length that cannot hold a body is measured from where it hangs instead, with a warning; the body stays finite and on its rope.</summary>
    [Theory]
    [InlineData(-2f, 0f, false)]
    [InlineData(float.NaN, 0f, false)]
    [InlineData(float.PositiveInfinity, 0f, true)]
    [InlineData(3f, float.NaN, false)]
    [InlineData(-2f, 0f, true)]
    public void Setup_UnusableLength_IsMeasuredInsteadAndTheBodyHangs(float distance, float offset, bool twoAnchors)
    {
        var a = Anchor(new Vector3(-1f, 6f, 0f));
        var b = twoAnchors ? Anchor(new Vector3(1f, 6f, 0f)) : null;
        var at = new Vector3(0f, 3f, 0f);
        var joint = Hanging(at, a, b);
        // Makes the joint take the typed length; in the row with length 3 it is the NaN offset
        // that is unusable.
        joint.DetermineDistanceOnStart = false;
        joint.Distance = distance;
        joint.distanceOffset = offset;

        Steps(300);

        var p = joint.Body!.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), "body at " + p);
        Assert.True(joint.Distance >= 0f && float.IsFinite(joint.Distance), "rope length " + joint.Distance);
        // The band is wide because two anchors fix the average distance, not the distance to this
        // one. For the measured length of about 3.162 it runs from 1.58 to 4.74.
        Assert.InRange(Vector3.Distance(p, a.Transform.Position), 0.5f * joint.Distance, 1.5f * joint.Distance);
        Assert.Contains(Warnings, w => w.Contains("DistanceJoint3D", StringComparison.Ordinal));
    }
}
