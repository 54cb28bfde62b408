/*
 * Checks how the physics system reports triggers and contacts to the components on the objects
 * involved. Each test builds its own PhysicsScene, puts a Recorder on one or both sides of a pair,
 * moves bodies through ticks of 0.02 s and then compares the Recorder's running totals. A move or
 * switch made between ticks shows up in the counts only after a following Tick, so the asserts
 * come after one. The last test measures allocated memory instead of counts.
 */
using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Physics;

/// <summary>
/// xUnit runs the classes of one collection one after another. They must not overlap, because each
/// PhysicsScene resets the static Layers.
/// </summary>
[Collection("World")]
public sealed class EventTests : EngineTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_BodyPassesThrough_ReportsEnterOnceAndExitOnceToBothSides(bool kinematic)
    {
        var s = new PhysicsScene();
        var gate = s.StaticBox("Gate", Vector3.Zero, new Vector3(2f), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<Recorder>();
        var visitor = s.Box("Player", new Vector3(-5f, 0f, 0f), kinematic);
        visitor.UseGravity = false;
        var visitorLog = visitor.SceneObject.AddComponent<Recorder>();
        // The dynamic body covers the same path as the kinematic one: 5 units/s over 100 ticks of
        // 0.02 s is 10 units, from x = -5 to x = 5, or 0.1 per tick.
        if (!kinematic) visitor.Velocity = new Vector3(5f, 0f, 0f);

        for (var i = 1; i <= 100; i++)
        {
            if (kinematic) visitor.Transform.Position = new Vector3(-5f + i * 0.1f, 0f, 0f);
            s.Tick();
        }

        Assert.True(visitor.Transform.Position.X > 4f);
        Assert.Equal(1, gateLog.TriggerEnters);
        Assert.Equal(1, gateLog.TriggerExits);
        // The gate reaches 1 unit from the origin and the visitor 0.5 from its centre, so they
        // overlap from x = -1.5 to 1.5. That is about 30 ticks, well above the bound.
        Assert.True(gateLog.TriggerStays > 5);
        Assert.Equal(1, visitorLog.TriggerEnters);
        Assert.Equal(1, visitorLog.TriggerExits);
        Assert.Same(gate, visitorLog.LastOther);
        Assert.Equal(0, gateLog.ContactBegins); // a trigger pushes nothing and touches nothing
        Assert.Equal(5f, visitor.Transform.Position.X, 0.5f);
    }

    [Fact]
    public void Trigger_OnMovingBodyPassingStaticCollider_IsReported()
    {
        var s = new PhysicsScene();
        var post = s.StaticBox("Post", Vector3.Zero, Vector3.One);
        var o = new SceneObject("Sensor");
        o.Transform.Position = new Vector3(-4f, 0f, 0f);
        var sensor = o.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        var rb = o.AddComponent<Rigidbody>();
        // The kinematic body is what makes this pair count, since the post has none. The roles are
        // swapped from the gate tests: here the trigger moves and the plain collider stands still.
        rb.IsKinematic = true;
        var log = o.AddComponent<Recorder>();

        for (var i = 1; i <= 80; i++)
        {
            o.Transform.Position = new Vector3(-4f + i * 0.1f, 0f, 0f);
            s.Tick();
        }

        Assert.Equal(1, log.TriggerEnters);
        Assert.Equal(1, log.TriggerExits);
        Assert.Same(post, log.LastOther);
    }

    [Fact]
    public void Trigger_TwoStaticColliders_AreNeverReported()
    {
        var s = new PhysicsScene();
        // Coin lies wholly inside Road, so the shapes do overlap. Neither object has a Rigidbody,
        // and a pair without a body raises no event.
        var a = s.StaticBox("Coin", Vector3.Zero, Vector3.One, trigger: true);
        s.StaticBox("Road", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var log = a.SceneObject.AddComponent<Recorder>();

        s.Tick(10);

        Assert.Equal(0, log.TriggerEnters);
    }

    [Fact]
    public void Trigger_ChildOfBody_ReportsToTheBodysObjectToo()
    {
        var s = new PhysicsScene();
        var enemy = s.StaticBox("EnemyVolume", Vector3.Zero, new Vector3(1f), trigger: true);
        var enemyLog = enemy.SceneObject.AddComponent<Recorder>();
        var fighter = s.Box("Fighter", new Vector3(-3f, 0f, 0f), kinematic: true);
        var fighterLog = fighter.SceneObject.AddComponent<Recorder>();
        var fist = new SceneObject("Fist", fighter.Transform);
        // With the fighter at x = -3 the fist sits at -1.5 and reaches to -1.3, clear of the
        // volume's near face at -0.5. Moving the fighter to -1.5 brings the fist to 0, while the
        // fighter's own box ends at -1, still 0.5 short.
        fist.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        var fistCol = fist.AddComponent<SphereCollider>();
        fistCol.Radius = 0.2f;
        fistCol.IsTrigger = true;

        // Only the fist reaches the volume; trigger against trigger counts too.
        fighter.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        s.Tick();

        Assert.Equal(1, enemyLog.TriggerEnters);
        Assert.Same(fistCol, enemyLog.LastOther);
        // The fist has no Recorder; the event arrives at the object that holds the Rigidbody above
        // it. The other side still sees the fist's collider as the visitor, not the fighter's box.
        Assert.Equal(1, fighterLog.TriggerEnters);
        Assert.Same(enemy, fighterLog.LastOther);
    }

    [Fact]
    public void Trigger_VisitorDisabledInside_GetsExit()
    {
        var s = new PhysicsScene();
        var gate = s.StaticBox("Gate", Vector3.Zero, new Vector3(2f), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<Recorder>();
        var visitor = s.Box("Player", Vector3.Zero, kinematic: true);
        s.Tick(3);
        Assert.Equal(1, gateLog.TriggerEnters);

        // The visitor never moves out. Deactivating its object must end the pair by itself, and
        // the exit is expected on the very next tick.
        visitor.SceneObject.SetActive(false);
        s.Tick();

        Assert.Equal(1, gateLog.TriggerExits);
    }

    [Fact]
    public void Contact_BoxLandsRestsAndIsLifted_StartsOnceAndEndsOnce()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.SceneObject.AddComponent<Recorder>();
        var box = s.Box("Crate", new Vector3(0f, 2f, 0f));
        var log = box.SceneObject.AddComponent<Recorder>();

        // The crate's underside starts 1.5 above the ground, a fall of roughly 0.55 s or 28 ticks.
        // Of the 3 seconds simulated, well over 50 ticks are left for resting contact.
        s.Tick(150);

        Assert.Equal(1, log.ContactBegins);
        Assert.Equal(0, log.ContactEnds);
        Assert.True(log.ContactStays > 50);
        Assert.Equal(1, groundLog.ContactBegins);
        // Each side gets the contact from its own point of view: Other is the opposite collider,
        // and the normal points towards the receiver, up for the crate and down for the ground.
        var c = log.LastContact;
        Assert.Same(ground, c.Other);
        Assert.Same(box.GetComponent<Collider>(), c.Collider);
        Assert.InRange(c.PointCount, 1, Contact.MaxPoints);
        Assert.True(c.Normal.Y > 0.99f, "normal " + c.Normal);
        Assert.Equal(0f, c.Point.Y, 1);
        Assert.True(groundLog.LastContact.Normal.Y < -0.99f);

        // With gravity off and no velocity the crate hangs at y = 5, so the end of the contact is
        // the only event left to come. That final contact carries no points.
        box.Position = new Vector3(0f, 5f, 0f);
        box.UseGravity = false;
        box.Velocity = Vector3.Zero;
        s.Tick(5);

        Assert.Equal(1, log.ContactBegins);
        Assert.Equal(1, log.ContactEnds);
        Assert.Equal(0, log.LastContact.PointCount);
        Assert.Equal(1, groundLog.ContactEnds);
    }

    [Fact]
    public void Callback_Throws_IsLoggedAndOtherCallbacksStillRun()
    {
        var s = new PhysicsScene();
        var gate = s.StaticBox("Gate", Vector3.Zero, new Vector3(2f), trigger: true);
        // Added before the Recorder on the same object, so the count below shows that an exception
        // in one component's callback does not keep the event from the next.
        gate.SceneObject.AddComponent<Thrower>();
        var log = gate.SceneObject.AddComponent<Recorder>();
        s.Box("Player", Vector3.Zero, kinematic: true);

        s.Tick(2);

        Assert.Equal(1, log.TriggerEnters);
    }

    [Fact]
    public void Step_ResourcesSettledWithTriggersAndContacts_AllocatesNothing()
    {
        var s = new PhysicsScene();
        s.Ground();
        for (var i = 0; i < 20; i++)
        {
            var rb = s.Box("Crate" + i, new Vector3(i * 1.5f - 15f, 0.5f, 0f));
            rb.SceneObject.AddComponent<Recorder>();
        }
        // The gate spans x from -20 to 20 and holds all 20 crates, which stand 1.5 apart from -15
        // to 13.5. Every measured tick therefore has both resting contacts and trigger pairs to
        // process.
        var gate = s.StaticBox("Gate", new Vector3(0f, 0.5f, 0f), new Vector3(40f, 2f, 2f), trigger: true);
        gate.SceneObject.AddComponent<Recorder>();
        var mover = s.Box("Mover", new Vector3(0f, 3f, 5f), kinematic: true);
        // The warm-up lets the crates settle and the buffers grow to their working size before the
        // first reading.
        s.Tick(100);

        // The counter covers everything this thread allocates, so the loop below must not allocate
        // either: no strings, closures or new objects.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            mover.Transform.Position = new Vector3(float.Sin(i * 0.1f) * 3f, 3f, 5f);
            s.Tick();
        }
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }
}
