/*
 * Provides the world, the builders and the callback counter that the physics tests share. A test
 * creates a PhysicsScene, adds boxes through it, advances time with Tick and reads results from
 * the returned components, from System or from a Recorder. The builders do not pass World to new
 * SceneObject, so the scene has to be constructed before any object is made.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Physics;

/// <summary>A fresh world with a few builders for physics scenes.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        // Layer definitions are static and outlive a test, so they are cleared here. A test that
        // defines its own layers must do so after this constructor.
        Layers.Reset();
        World = new World();
        System = PhysicsSystem.Of(World);
    }

    public World World { get; }

    public PhysicsSystem System { get; }

    public void Tick(int frames = 1)
    {
        // Each frame is 0.02 s, so 50 ticks make one simulated second.
        for (var i = 0; i < frames; i++) World.Tick(0.02f);
    }

    /// <summary>A static 100 × 1 × 100 slab whose top is at y = 0.</summary>
    public BoxCollider Ground()
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(100f, 1f, 100f);
        return c;
    }

    /// <summary>
    /// A cube with position at its centre; at the default size it rests on Ground with its centre
    /// at y = 0.5. It is dynamic and falls unless kinematic is set or the caller turns UseGravity
    /// off.
    /// </summary>
    public Rigidbody Box(string name, Vector3 position, bool kinematic = false, float size = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>
    /// Static because no Rigidbody is added. Size is the full extent, so a 1-unit box at z = 5
    /// spans 4.5 to 5.5.
    /// </summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }
}

/// <summary>Counts the physics callbacks its object receives.</summary>
internal sealed class Recorder : Component
{
    public int TriggerEnters;
    public int TriggerStays;
    public int TriggerExits;
    public int ContactBegins;
    public int ContactStays;
    public int ContactEnds;
    /// <summary>
    /// Written on enter and exit but not on stay.
    /// </summary>
    public Collider? LastOther;
    /// <summary>
    /// Overwritten by all three contact callbacks, so after a contact ends it holds the ending one.
    /// </summary>
    public Contact LastContact;

    protected internal override void OnTriggerEntered(Collider other)
    {
        TriggerEnters++;
        LastOther = other;
    }

    protected internal override void OnTriggerStaying(Collider other) => TriggerStays++;

    protected internal override void OnTriggerExited(Collider other)
    {
        TriggerExits++;
        LastOther = other;
    }

    protected internal override void OnContactBegan(in Contact contact)
    {
        ContactBegins++;
        LastContact = contact;
    }

    protected internal override void OnContactStaying(in Contact contact)
    {
        ContactStays++;
        LastContact = contact;
    }

    protected internal override void OnContactEnded(in Contact contact)
    {
        ContactEnds++;
        LastContact = contact;
    }
}
