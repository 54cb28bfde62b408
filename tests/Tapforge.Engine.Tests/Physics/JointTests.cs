using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Physics;

[Collection("World")]
public sealed class JointTests : EngineTestBase
{
    /// <summary>Straight down: a hanging bar's rest direction.</summary>
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>A thin 1-unit bar hanging down from <paramref name="top"/>, its pivot at the top end.</summary>
    private static Rigidbody Bar(PhysicsScene s, string name, Vector3 top, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = top;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.1f, 1f, 0.1f);
        c.Center = new Vector3(0f, -0.5f, 0f);
        return o.AddComponent<Rigidbody>();
    }

    private static float Degrees(float radians) => radians * 180f / float.Pi;

    /// <summary>Tilt of the bar's long axis from straight down, in degrees.</summary>
    private static float Tilt(Rigidbody bar)
    {
        var down = Vector3.Transform(Down, bar.Transform.Rotation);
        return Degrees(float.Acos(float.Clamp(Vector3.Dot(down, Down), -1f, 1f)));
    }

    [Fact]
    public void SwingJoint_BarHungFromWorld_SwingsAboutItsAnchorInsteadOfFalling()
    {
        var s = new PhysicsScene();
        var bar = Bar(s, "Pendulum", new Vector3(0f, 5f, 0f));
        var joint = bar.SceneObject.AddComponent<SwingJoint>();
        // A shove sideways and a turn about z. The body's mass sits at its origin, which is the
        // pivot here, so gravity does not pull the bar back: it keeps turning at about 1 rad/s.
        bar.Velocity = new Vector3(3f, 0f, 0f);
        bar.AngularVelocity = new Vector3(0f, 0f, 1f);

        s.Tick(100);

        Assert.True(joint.IsConnected);
        // The pivot stays put (the anchor is the bar's own origin); the bar turned away from
        // vertical about it, nearly 2 radians in the 2 seconds (a welded bar would stay at 0).
        Assert.True(Vector3.Distance(bar.Transform.Position, new Vector3(0f, 5f, 0f)) < 0.05f, "pivot moved to " + bar.Transform.Position);
        Assert.InRange(Tilt(bar), 95f, 115f);
        Assert.True(s.System.JointCount == 1);
    }

    [Fact]
    public void SwingJoint_SwitchedOff_LetsTheBodyFallAndIsMadeAgainWhenBack()
    {
        var s = new PhysicsScene();
        var bar = Bar(s, "Pendulum", new Vector3(0f, 5f, 0f));
        var joint = bar.SceneObject.AddComponent<SwingJoint>();
        s.Tick(5);
        Assert.True(joint.IsConnected);

        joint.Enabled = false;
        s.Tick(25);
        Assert.False(joint.IsConnected);
        var fallen = bar.Transform.Position;
        Assert.True(fallen.Y < 4.5f, "a free bar falls, it is at " + fallen.Y);

        // Back on, it holds the bar where it is now: the rest pose is the pose at the moment it is made.
        joint.Enabled = true;
        s.Tick(50);
        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(bar.Transform.Position, fallen) < 0.1f, "held at " + bar.Transform.Position + ", made at " + fallen);
    }

    [Fact]
    public void Joint_BodyRemovedAndAddedAgain_IsMadeAfreshOnTheNewBody()
    {
        var s = new PhysicsScene();
        var bar = Bar(s, "Pendulum", new Vector3(0f, 5f, 0f));
        var joint = bar.SceneObject.AddComponent<SwingJoint>();
        s.Tick(2);

        // Switching the body off removes it (and its constraints) from the simulation.
        bar.Enabled = false;
        s.Tick(2);
        Assert.False(joint.IsConnected);
        bar.Enabled = true;
        s.Tick(50);

        Assert.True(joint.IsConnected);
        Assert.True(bar.Transform.Position.Y > 4.9f, "the bar fell to " + bar.Transform.Position.Y);
    }

    [Fact]
    public void Joint_AddedBeforeItsBody_IsMadeOnceTheBodyComes()
    {
        var s = new PhysicsScene();
        var o = new SceneObject("Pendulum");
        o.Transform.Position = new Vector3(0f, 5f, 0f);
        var joint = o.AddComponent<SwingJoint>();
        s.Tick(2);
        Assert.False(joint.IsConnected);

        o.AddComponent<BoxCollider>().Center = new Vector3(0f, -0.5f, 0f);
        var bar = o.AddComponent<Rigidbody>();
        s.Tick(50);

        Assert.True(joint.IsConnected);
        Assert.True(bar.Transform.Position.Y > 4.9f, "the bar fell to " + bar.Transform.Position.Y);
    }

    [Fact]
    public void Joint_BodyDestroyedAndReplaced_DropsAndIsMadeOnTheNewBody()
    {
        var s = new PhysicsScene();
        var bar = Bar(s, "Pendulum", new Vector3(0f, 5f, 0f));
        var joint = bar.SceneObject.AddComponent<SwingJoint>();
        s.Tick(2);
        Assert.True(joint.IsConnected);

        Component.Destroy(bar);
        s.Tick(2);
        Assert.False(joint.IsConnected);

        var replacement = joint.SceneObject.AddComponent<Rigidbody>();
        s.Tick(50);
        Assert.True(joint.IsConnected);
        Assert.Same(replacement, joint.Body);
        Assert.True(replacement.Transform.Position.Y > 4.9f, "the bar fell to " + replacement.Transform.Position.Y);
    }

    [Theory]
    [InlineData(typeof(AxisJoint), 1f, 0f)]
    [InlineData(typeof(SwingJoint), 0f, 1f)]
    public void Axis_ZeroOrNotFinite_IsRefusedWithLogAndTheKindsDefaultKept(Type kind, float x, float y)
    {
        var s = new PhysicsScene();
        var bar = Bar(s, "Limb", new Vector3(0f, 5f, 0f));
        var joint = (BodyJoint)bar.SceneObject.AddComponent(kind);
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) => lines.Add(line);
        Log.Written += OnLog;
        try
        {
            joint.Axis = Vector3.Zero;
            joint.Axis = new Vector3(float.NaN, 1f, 0f);
        }
        finally
        {
            Log.Written -= OnLog;
        }

        Assert.Equal(new Vector3(x, y, 0f), joint.Axis);
        Assert.Equal(2, lines.Count(l => l.Contains(kind.Name + " on Limb") && l.Contains("refused")));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    public void SwingJoint_ConeLimit_KeepsTheTiltWithinIt(float limit)
    {
        var s = new PhysicsScene();
        var bar = Bar(s, "Pendulum", new Vector3(0f, 5f, 0f));
        var joint = bar.SceneObject.AddComponent<SwingJoint>();
        joint.Axis = Down;
        joint.SwingLimit = limit;
        s.Tick(2);
        bar.AngularVelocity = new Vector3(0f, 0f, 8f);

        var most = 0f;
        for (var i = 0; i < 100; i++)
        {
            s.Tick();
            most = float.Max(most, Tilt(bar));
        }

        // The engine's limits are soft: a fast swing overshoots by a few degrees and is pulled back.
        Assert.InRange(most, limit * 0.5f, limit + 10f);
    }

    [Fact]
    public void AxisJoint_TurnsOnlyAboutItsAxisWithinItsLimits()
    {
        var s = new PhysicsScene();
        var bar = Bar(s, "Door", new Vector3(0f, 5f, 0f));
        var joint = bar.SceneObject.AddComponent<AxisJoint>();
        joint.Axis = Vector3.UnitX;
        joint.MinAngle = 0f;
        joint.MaxAngle = 30f;
        s.Tick(2);
        // Spun about z (across the hinge) and about +x (the hinge): only the hinge turn survives, up to 30 degrees.
        bar.AngularVelocity = new Vector3(6f, 0f, 6f);

        var most = 0f;
        for (var i = 0; i < 100; i++)
        {
            s.Tick();
            most = float.Max(most, joint.Angle);
            var down = Vector3.Transform(Down, bar.Transform.Rotation);
            Assert.True(float.Abs(down.X) < 0.05f, "the bar left the hinge's plane: " + down);
        }

        Assert.InRange(most, 15f, 40f);
        // A positive angle about +x swings the hanging end towards -z.
        s.Tick();
        var end = Vector3.Transform(Down, bar.Transform.Rotation);
        Assert.True(end.Z <= 0.01f, "the end is at " + end);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Joint_OverlappingBodies_CollideOnlyWhenAsked(bool enableCollision, bool expectStill)
    {
        var s = new PhysicsScene();
        var a = s.Box("A", new Vector3(0f, 5f, 0f));
        var b = s.Box("B", new Vector3(0.3f, 5f, 0f));
        a.UseGravity = false;
        b.UseGravity = false;
        var joint = b.SceneObject.AddComponent<SwingJoint>();
        joint.ConnectedBody = a;
        joint.EnableCollision = enableCollision;
        var anchor = b.Transform.Position;

        s.Tick(30);

        var moved = Vector3.Distance(a.Transform.Position, new Vector3(0f, 5f, 0f)) + Vector3.Distance(b.Transform.Position, anchor);
        if (expectStill) Assert.True(moved < 0.01f, "joined bodies pushed each other by " + moved);
        else Assert.True(moved > 0.01f, "colliding joined bodies stayed put");
    }

    [Fact]
    public void Joint_ChainOfBodies_CarriesAnImpulseOnItsFirstBodyToTheRest()
    {
        var s = new PhysicsScene();
        var root = Bar(s, "Root", new Vector3(0f, 5f, 0f));
        root.UseGravity = false;
        var second = Bar(s, "Second", new Vector3(0f, 4f, 0f));
        second.UseGravity = false;
        var joint = second.SceneObject.AddComponent<SwingJoint>();
        joint.ConnectedBody = root;
        s.Tick(2);

        root.AddForce(new Vector3(0f, 0f, 10f), ForceKind.Impulse);
        s.Tick(25);

        Assert.True(second.Transform.Position.Z > 1f, "the second body stayed at z " + second.Transform.Position.Z);
        // Still joined: the second bar's top stays at the root bar's bottom end.
        var rootEnd = root.Transform.TransformPoint(new Vector3(0f, -1f, 0f));
        Assert.True(Vector3.Distance(rootEnd, second.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Step_DynamicBodyUnderMovingBody_KeepsItsOwnMotion()
    {
        var s = new PhysicsScene();
        // The inner body comes into the simulation first, so the outer one is later in its lists.
        var outerObject = new SceneObject("Outer");
        outerObject.Transform.Position = new Vector3(0f, 10f, 0f);
        var inner = Bar(s, "Inner", new Vector3(-3f, 10f, 0f), outerObject.Transform);
        inner.UseGravity = false;
        outerObject.AddComponent<BoxCollider>();
        var outer = outerObject.AddComponent<Rigidbody>();
        outer.UseGravity = false;
        outer.Velocity = new Vector3(5f, 0f, 0f);

        s.Tick(50);

        // The outer body moved 5 units; the inner one, at rest, is not dragged along by its parent.
        Assert.Equal(5f, outer.Transform.Position.X, 1);
        Assert.Equal(-3f, inner.Transform.Position.X, 2);
        Assert.Equal(inner.Transform.Position, inner.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Step_BodyMovedUnderMovingBodyWhileSimulated_KeepsItsOwnMotion(bool throughHolder)
    {
        var s = new PhysicsScene();
        // Both bodies start at the root, the inner one first in the lists; the nesting comes later.
        var holder = new SceneObject("Holder");
        var inner = Bar(s, "Inner", new Vector3(-3f, 10f, 0f), throughHolder ? holder.Transform : null);
        inner.UseGravity = false;
        var outerObject = new SceneObject("Outer");
        outerObject.Transform.Position = new Vector3(0f, 10f, 0f);
        outerObject.AddComponent<BoxCollider>();
        var outer = outerObject.AddComponent<Rigidbody>();
        outer.UseGravity = false;
        s.Tick(2);

        (throughHolder ? holder.Transform : inner.Transform).SetParent(outerObject.Transform);
        outer.Velocity = new Vector3(5f, 0f, 0f);
        s.Tick(50);

        Assert.Equal(5f, outer.Transform.Position.X, 1);
        Assert.Equal(-3f, inner.Transform.Position.X, 2);
    }
}
