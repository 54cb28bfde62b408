/*
 * Checks how colliders attach to rigid bodies and how their shapes follow changes to transform,
 * size, scale and enabled state. Each test builds its own PhysicsScene, adds or alters objects,
 * ticks where motion is involved, and mostly casts rays to learn where the physics system really
 * has the shape. Expected distances come from the near face of the shape, not from its centre.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Physics;

[Collection("World")]
public sealed class ColliderTests : EngineTestBase
{
    [Fact]
    public void Collider_OnChildObject_BelongsToNearestBodyAbove()
    {
        var s = new PhysicsScene();
        var root = s.Box("Fighter", new Vector3(0f, 10f, 0f));
        var hand = new SceneObject("Hand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var fist = hand.AddComponent<SphereCollider>();
        // Has no body above it, so its AttachedRigidbody must be null.
        var loose = s.StaticBox("Wall", new Vector3(5f, 0f, 0f), Vector3.One);

        Assert.Same(root, fist.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);

        s.Tick(10);
        // The fist falls with the body: a ray down from above finds it at the body's height.
        Assert.True(s.System.CastRay(new Vector3(1f, 20f, 0f), -new Vector3(0f, 1f, 0f), out var hit));
        Assert.Same(fist, hit.Collider);
        // The sphere's default radius is 0.5 and it sits level with the body, so its top is half a
        // unit above the body's position.
        Assert.Equal(root.Transform.Position.Y + 0.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void Collider_BodyAddedAfterIt_IsAdoptedAndReleasedWhenBodyGoes()
    {
        var s = new PhysicsScene();
        var o = new SceneObject("Late");
        var c = o.AddComponent<BoxCollider>();
        Assert.Null(c.AttachedRigidbody);

        var rb = o.AddComponent<Rigidbody>();
        Assert.Same(rb, c.AttachedRigidbody);

        // Disabling the body must not take the collider with it: it becomes unattached and the ray
        // below still finds it.
        rb.Enabled = false;
        Assert.Null(c.AttachedRigidbody);
        Assert.True(s.System.CastRay(new Vector3(0f, 5f, 0f), -new Vector3(0f, 1f, 0f), out var hit));
        Assert.Same(c, hit.Collider);
    }

    [Fact]
    public void StaticCollider_TransformMoved_FollowsIt()
    {
        var s = new PhysicsScene();
        var wall = s.StaticBox("Wall", new Vector3(0f, 0f, 5f), Vector3.One);

        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        s.Tick();

        Assert.True(s.System.CastRay(Vector3.Zero, Vector3.UnitZ, out var hit));
        // A unit box centred at z 20 has its near face at 19.5; the old place would give 4.5.
        Assert.Equal(19.5f, hit.Distance, 3);
    }

    [Fact]
    public void Capsule_HeightAndCentreChangedAtRunTime_ShapeFollows()
    {
        var s = new PhysicsScene();
        var o = new SceneObject("Runner");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f); // feet at 0, head at 2

        Assert.True(s.System.CastRay(new Vector3(0f, 5f, 0f), -new Vector3(0f, 1f, 0f), out var tall));
        Assert.Equal(2f, tall.Point.Y, 3);

        capsule.Height = 0.5f; // sliding: a ball of radius 0.5... no taller than its width
        capsule.Radius = 0.25f;
        capsule.Center = new Vector3(0f, 0.965f, 0f);
        Assert.True(s.System.CastRay(new Vector3(0f, 5f, 0f), -new Vector3(0f, 1f, 0f), out var low));
        // Height equals twice the radius, so the shape is a ball and its top is 0.965 + 0.25 =
        // 1.215.
        Assert.Equal(1.215f, low.Point.Y, 3);
    }

    [Fact]
    public void Collider_Disabled_IsNoLongerHit()
    {
        var s = new PhysicsScene();
        var wall = s.StaticBox("Wall", new Vector3(0f, 0f, 5f), Vector3.One);

        wall.Enabled = false;

        // No tick comes between the switch and the ray, so disabling and enabling must take effect
        // at once.
        Assert.False(s.System.CastRay(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Enabled = true;
        Assert.True(s.System.CastRay(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Size_Negative_IsRefusedWithLogAndKept()
    {
        var s = new PhysicsScene();
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) => lines.Add(line);
        // The log event is static, so the handler is removed in the finally block even when an
        // assertion fails.
        Log.Written += OnLog;
        try
        {
            var wall = s.StaticBox("Wall", new Vector3(0f, 0f, 5f), new Vector3(2f));
            // One negative component is enough for the whole size to be refused.
            wall.Size = new Vector3(-1f, 1f, 1f);
            var ball = wall.SceneObject.AddComponent<SphereCollider>();
            ball.Radius = -3f;

            s.Tick();

            // The refused values leave the earlier ones in place: the size set at creation and the
            // sphere's default radius.
            Assert.Equal(new Vector3(2f), wall.Size);
            Assert.Equal(0.5f, ball.Radius);
            Assert.Contains(lines, l => l.Contains("BoxCollider on Wall") && l.Contains("refused"));
            Assert.Contains(lines, l => l.Contains("SphereCollider on Wall") && l.Contains("refused"));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void Scale_OfObject_ScalesTheShape()
    {
        var s = new PhysicsScene();
        var o = new SceneObject("Big");
        o.Transform.LocalScale = new Vector3(4f);
        o.AddComponent<BoxCollider>();

        Assert.True(s.System.CastRay(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out var hit));
        // Scaled by 4, the unit box reaches 2 from its centre, so a ray from z -10 travels 8.
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void Template_Copy_RegistersItsOwnBody()
    {
        var s = new PhysicsScene();
        var template = SceneObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>();

        var a = SceneObject.Instantiate(template, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(5f, 10f, 0f), Quaternion.Identity);
        s.Tick(10);

        // Two copies give two bodies, which shows that the template itself registers none.
        Assert.Equal(2, s.System.BodyCount);
        Assert.True(a.Transform.Position.Y < 10f && b.Transform.Position.Y < 10f);
        // Falling changes only the height, so the second copy keeps the X it was created at.
        Assert.Equal(5f, b.Transform.Position.X, 4);
        Assert.NotSame(a.GetComponent<Rigidbody>()!.Body, b.GetComponent<Rigidbody>()!.Body);
    }
}
