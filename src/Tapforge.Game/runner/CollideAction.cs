using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Runner;

/// <summary>
/// Turns trigger volumes (<see cref="isTrigger"/> on) or solid contacts (off) of its object into
/// the <see cref="collideEnter"/> and <see cref="collideExit"/> callbacks, for the objects that
/// carry <see cref="targetTag"/> ("NULL": every object).
/// </summary>
public sealed class CollideAction : Component
{
    public const string AnyTag = "NULL";

    public bool isTrigger = true;
    public string targetTag = AnyTag;
    public CollideEvent? collideEnter;
    public CollideEvent? collideExit;

    protected override void OnTriggerEntered(Collider other)
    {
        if (isTrigger) Enter(other.SceneObject);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (isTrigger) Exit(other.SceneObject);
    }

    protected override void OnContactBegan(in Contact contact)
    {
        if (!isTrigger) Enter(contact.Other.SceneObject);
    }

    protected override void OnContactEnded(in Contact contact)
    {
        if (!isTrigger) Exit(contact.Other.SceneObject);
    }

    /// <summary>Whether an object counts: every object for "NULL", otherwise only those tagged <see cref="targetTag"/>.</summary>
    public bool Passes(SceneObject other) => targetTag == AnyTag || other.CompareTag(targetTag);

    private void Enter(SceneObject other)
    {
        if (Passes(other)) collideEnter?.Invoke(other);
    }

    private void Exit(SceneObject other)
    {
        if (Passes(other)) collideExit?.Invoke(other);
    }
}
