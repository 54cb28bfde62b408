/*
 * Checks the angle, clamp and rigidbody helpers of MyTools, the first two by plain calls and the
 * last in a running world. Body builds a body with its own gravity off, so velocity changes come
 * from what a test sets or pushes. The clamp tests tick first and then use GameTime.DeltaTime to
 * work out the velocity they expect. The force tests hand their push to AfterOneStep, which ticks
 * until it takes effect and returns the change in velocity.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

[Collection("World")]
public sealed class MyToolsPhysicsTests : ToolkitFixture
{
    /// <summary>
    /// Folding happens from above: 270 - 360 = -90 and 540 - 360 = 180. The limit 180 stays as it
    /// is, and -270 comes back unchanged, so results below -180 are allowed.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(-270f, -270f)]
    [InlineData(180f, 180f)]
    [InlineData(540f, 180f)]
    public void WrapAngle_Table(float angle, float expected) => Assert.Equal(expected, MyTools.WrapAngle(angle));

    /// <summary>
    /// -90 becomes 360 - 90 = 270, but a full negative turn gives 360 and not 0, and 400 is not
    /// reduced.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-360f, 360f)]
    [InlineData(400f, 400f)]
    public void UnwrapAngle_Table(float angle, float expected) => Assert.Equal(expected, MyTools.UnwrapAngle(angle));

    /// <summary>
    /// Here both sides fold by one turn: -270 + 360 = 90, where WrapAngle leaves -270 alone, and
    /// 540 - 360 = 180.
    /// </summary>
    [Theory]
    [InlineData(-270f, 90f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(90f, 90f)]
    public void RoundAngle_Table(float angle, float expected) => Assert.Equal(expected, MyTools.RoundAngle(angle));

    [Fact]
    public void SetMaxValueAndClampVector3_DifferOnlyWhenMinExceedsMax()
    {
        // Y has its minimum 5 above its maximum 2, which exposes the order of the checks: v.Y = 1
        // ends at 5 in SetMaxValue but at 2 in ClampVector3. X and Z have normal ranges and agree.
        var min = new Vector3(0f, 5f, 0f);
        var max = new Vector3(1f, 2f, 1f);
        var v = new Vector3(2f, 1f, 0.5f);
        Assert.Equal(new Vector3(1f, 5f, 0.5f), MyTools.SetMaxValue(v, min, max));
        Assert.Equal(new Vector3(1f, 2f, 0.5f), MyTools.ClampVector3(v, min, max));
    }

    private Rigidbody Body(Vector3 position, Vector3 velocity)
    {
        var obj = new SceneObject("body");
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    [Fact]
    public void RigidbodyClamp_InsideKeepsVelocityPastMaxReachesItInOneFrame()
    {
        Tick();
        var inside = Body(Vector3.Zero, new Vector3(1f, 0f, 0f));
        MyTools.RigidbodyClamp(inside, new Vector3(-10f), new Vector3(10f));
        Assert.Equal(1f, inside.Velocity.X, 4);

        // At 60 units a second the body would pass 10 within the frame, so X is cut to the
        // remaining 0.1 divided by the frame time. Y is far from its limit and keeps its 1.
        var leaving = Body(new Vector3(9.9f, 0f, 0f), new Vector3(60f, 1f, 0f));
        MyTools.RigidbodyClamp(leaving, new Vector3(-10f), new Vector3(10f));
        Assert.Equal(0.1f / GameTime.DeltaTime, leaving.Velocity.X, 2);
        Assert.Equal(1f, leaving.Velocity.Y, 3);
    }

    [Fact]
    public void RigidbodyClampX_GivesTheVelocityWithoutChangingTheBody()
    {
        Tick();
        var body = Body(new Vector3(1.9f, 0f, 0f), new Vector3(30f, 2f, 3f));
        var v = MyTools.RigidbodyClampX(body, -2f, 2f);
        Assert.Equal(0.1f / GameTime.DeltaTime, v.X, 2);
        Assert.Equal(2f, v.Y, 3);
        Assert.Equal(3f, v.Z, 3);
        Assert.Equal(new Vector3(30f, 2f, 3f), body.Velocity);
        // This overload works from the velocity passed in, not from the body's own 30. The Y and Z
        // of the result are zeroed before the comparison, so just X is checked.
        Assert.Equal(new Vector3(-5f, 0f, 0f), MyTools.RigidbodyClampX(body, new Vector3(-5f, 0f, 0f), -10f, 10f) with { Y = 0f, Z = 0f }, new ApproxVector());
    }

    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Equality by distance has no matching hash, so one constant keeps the rule that equal
        /// vectors share a hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    // The velocity one physics step gives a body at rest (or moving) from the forces added now.
    private Vector3 AfterOneStep(Rigidbody body, Action push)
    {
        PhysicsSystem.Of(world).Gravity = Vector3.Zero;
        Tick(); // the body joins the simulation
        var before = body.Velocity;
        push();
        var steps = 0;
        // A frame need not hold a physics step, so this ticks until the velocity changes and stops
        // there, before later steps can add to it. A push with no effect uses up the five ticks
        // and yields zero.
        while (steps < 5)
        {
            var accumulatedBefore = body.Velocity;
            Tick();
            if (body.Velocity != accumulatedBefore) break;
            steps++;
        }
        return body.Velocity - before;
    }

    [Fact]
    public void AddVelocity_AddsFiftyTimesMassTimesVelocityAsForce()
    {
        var body = Body(Vector3.Zero, Vector3.Zero);
        // The mass cancels out: 50 * 2 * 1 = 100 as impulse, divided by mass 2, gives 50.
        body.Mass = 2f;
        var dv = AfterOneStep(body, () => body.AddVelocity(new Vector3(1f, 0f, 0f), ForceKind.Impulse));
        // Impulse of (100, 0, 0) on mass 2.
        Assert.Equal(50f, dv.X, 2);
    }

    [Fact]
    public void ApplyForceToReachVelocity_NoForceOrNoVelocity_AddsNothing()
    {
        var body = Body(Vector3.Zero, Vector3.Zero);
        var dv = AfterOneStep(body, () =>
        {
            MyTools.ApplyForceToReachVelocity(body, new Vector3(1f, 0f, 0f), 0f, ForceKind.VelocityChange);
            MyTools.ApplyForceToReachVelocity(body, Vector3.Zero, 5f, ForceKind.VelocityChange);
        });
        Assert.Equal(Vector3.Zero, dv);
    }

    [Fact]
    public void ApplyForceToReachVelocity_AtRest_AddsTargetWithDragTimesForce()
    {
        var body = Body(Vector3.Zero, Vector3.Zero);
        // Without drag the target stays at 2, and 2 * 3 = 6, well under the limit that the
        // large-force test reaches.
        body.Drag = 0f;
        var dv = AfterOneStep(body, () => MyTools.ApplyForceToReachVelocity(body, new Vector3(0f, 0f, 2f), 3f, ForceKind.VelocityChange));
        Assert.Equal(6f, dv.Z, 2);
    }

    [Fact]
    public void ApplyForceToReachVelocity_LargeForce_IsLimitedToMassOverStep()
    {
        // Mass keeps its default, and the expected 50 holds for a mass of 1.
        var body = Body(Vector3.Zero, Vector3.Zero);
        var dv = AfterOneStep(body, () => MyTools.ApplyForceToReachVelocity(body, new Vector3(1f, 0f, 0f), 1e6f, ForceKind.VelocityChange));
        // force limited to mass / step = 1 / 0.02 = 50.
        Assert.Equal(50f, dv.X, 1);
    }
}
