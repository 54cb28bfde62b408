using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is static and follows its transform when that moves. A
/// trigger collider pushes nothing: it only reports overlaps to the components of both objects.
/// The layer is the object's layer. Sizes are in the object's local units (its scale applies).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>True: an overlap volume that reports enter and exit and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning(GetType().Name + " on " + SceneObject.Name + ": centre " + value + " refused, it must be finite.");
                return;
            }
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    public int Layer => SceneObject.Layer;

    // Runtime state, owned by the physics system.
    internal PhysicsSystem? System;
    internal int Id;
    internal int ListIndex = -1;
    internal Rigidbody? Owner;
    internal RigidBody? Host;
    internal RigidBodyShape? BaseShape;
    internal RigidBodyShape? Shape;
    internal Vector3 LocalOffset;
    internal Quaternion LocalTurn = Quaternion.Identity;
    internal Vector3 BuiltScale;
    internal int SeenVersion = -1;
    internal JVector WorldPosition;
    internal JQuaternion WorldOrientation;
    internal Jitter2.LinearMath.JBoundingBox WorldBox;

    /// <summary>The shape at world size (object scale applied), centred on the origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>
    /// Gives a shape this collider made the size it has at <paramref name="scale"/>, in place; false
    /// when the shape is not of its kind. Only for a shape outside the simulation (a trigger's),
    /// whose size nothing else has taken in.
    /// </summary>
    internal abstract bool Resize(RigidBodyShape shape, Vector3 scale);

    protected internal sealed override void OnEnable() => PhysicsSystem.Of(SceneObject.World).AddCollider(this);

    protected internal sealed override void OnDisable() => System?.RemoveCollider(this);

    protected internal sealed override void OnDestroy() => System?.RemoveCollider(this);

    protected override void OnCloned()
    {
        System = null;
        Id = 0;
        ListIndex = -1;
        Owner = null;
        Host = null;
        BaseShape = null;
        Shape = null;
        SeenVersion = -1;
    }

    /// <summary>A size, centre or flag changed: a registered collider gets its shape rebuilt at once.</summary>
    protected void ShapeChanged() => System?.RebuildShape(this);

    private protected static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Jitter cannot take degenerate shapes; a zero size becomes a sliver instead.
    private protected const float MinExtent = 1e-4f;

    private protected static float Extent(float v) => float.Max(float.Abs(v), MinExtent);
}
