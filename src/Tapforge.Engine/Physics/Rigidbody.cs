using System.Numerics;
using Jitter2.Dynamics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. Colliders on the object and on children (down to the next
/// rigid body) move with it. A dynamic body is moved by the simulation and writes its pose to the
/// transform after each physics step; moving the transform from code teleports it. A kinematic
/// body does the opposite: it follows its transform (tweens, code) and pushes dynamic bodies on
/// the way, and forces do not move it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private BodyLocks _locks;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Runtime state, owned by the physics system.
    internal PhysicsSystem? System;
    internal RigidBody? Body;
    internal List<Collider> Colliders = new();
    internal int ListIndex = -1;
    internal int SeenVersion = -1;
    internal Vector3 PendingVelocity;
    internal int NestDepth;

    /// <summary>Mass in kilograms (default 1); zero, negative or non-finite values are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning("Rigidbody on " + SceneObject.Name + ": mass " + value + " refused, it must be positive.");
                return;
            }
            _mass = value;
            System?.UpdateMass(this);
        }
    }

    /// <summary>
    /// Linear drag per second (default 0). Each physics step of length dt divides the velocity by
    /// (1 + drag × dt), so without other forces the speed after t seconds is about v0 × e^(−drag × t).
    /// </summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning("Rigidbody on " + SceneObject.Name + ": drag " + value + " refused, it must be zero or positive.");
                return;
            }
            _drag = value;
            System?.UpdateDamping(this);
        }
    }

    /// <summary>Angular drag per second (default 0.05), applied like <see cref="Drag"/> to the turn rate.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning("Rigidbody on " + SceneObject.Name + ": angular drag " + value + " refused, it must be zero or positive.");
                return;
            }
            _angularDrag = value;
            System?.UpdateDamping(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body follows its transform and pushes dynamic bodies; forces do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            System?.UpdateMotionType(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about (scene data stores the mask, e.g. 114).</summary>
    public BodyLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value & BodyLocks.All;
            if (Body != null) Body.AllowedMotion = PhysicsSystem.ToMotionAxes(_locks);
        }
    }

    /// <summary>World velocity in units per second. Non-finite values are refused with a log line.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning("Rigidbody on " + SceneObject.Name + ": velocity " + value + " refused, it must be finite.");
                return;
            }
            _velocity = value;
            if (Body == null) return;
            Body.Velocity = value;
            Wake();
        }
    }

    /// <summary>World angular velocity in radians per second about each axis. Non-finite values are refused.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning("Rigidbody on " + SceneObject.Name + ": angular velocity " + value + " refused, it must be finite.");
                return;
            }
            _angularVelocity = value;
            if (Body == null) return;
            Body.AngularVelocity = value;
            Wake();
        }
    }

    /// <summary>
    /// World position of the body. Setting it moves the transform too: a dynamic body is teleported,
    /// a kinematic one travels there during the next physics step (pushing what is in the way).
    /// </summary>
    [NotContent]
    public Vector3 Position
    {
        get => Body != null && !_isKinematic ? (Vector3)Body.Position : Transform.Position;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning("Rigidbody on " + SceneObject.Name + ": position " + value + " refused, it must be finite.");
                return;
            }
            Transform.Position = value;
            System?.Teleport(this);
        }
    }

    /// <summary>World rotation of the body; setting it behaves like <see cref="Position"/>.</summary>
    [NotContent]
    public Quaternion Rotation
    {
        get => Body != null && !_isKinematic ? (Quaternion)Body.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            System?.Teleport(this);
        }
    }

    /// <summary>True while the simulation has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>
    /// Adds a force in one of the four kinds (see <see cref="ForceKind"/>); it takes effect at the start
    /// of the next physics step. Kinematic bodies ignore forces; non-finite vectors are refused.
    /// </summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.ContinuousForce)
    {
        if (!IsFinite(force))
        {
            Log.Warning("Rigidbody on " + SceneObject.Name + ": force " + force + " refused, it must be finite.");
            return;
        }
        var dt = SceneObject.World.Time.FixedDeltaTime;
        PendingVelocity += kind switch
        {
            ForceKind.ContinuousForce => force * (dt / _mass),
            ForceKind.Impulse => force / _mass,
            ForceKind.Acceleration => force * dt,
            _ => force,
        };
    }

    /// <summary>Wakes a sleeping body so it simulates again.</summary>
    public void Wake()
    {
        if (Body != null && !Body.IsActive) Body.SetActivationState(true);
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void SnapshotVelocities()
    {
        if (Body == null) return;
        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
    }

    protected internal override void OnEnable() => PhysicsSystem.Of(SceneObject.World).AddBody(this);

    protected internal override void OnDisable() => System?.RemoveBody(this);

    protected internal override void OnDestroy() => System?.RemoveBody(this);

    protected override void OnCloned()
    {
        System = null;
        Body = null;
        Colliders = new List<Collider>();
        ListIndex = -1;
        SeenVersion = -1;
        PendingVelocity = Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
