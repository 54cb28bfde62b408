using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// A soft rope for a rigid body: every physics step it puts the body back at its distance from
/// one anchor (or at its average distance from two), keeps only the sideways part of its velocity
/// plus a share of gravity, and damps it, so the body swings and settles. It works on the body
/// directly, not through the physics engine's joints.
/// </summary>
public sealed class DistanceJoint3D : Component
{
    public bool activeOnWake = true;
    public SceneObject? ConnectedRigidbody;
    public SceneObject? SecondConnectedRigidbody;
    public bool DetermineDistanceOnStart = true;
    public float Distance;
    public float distanceOffset;

    /// <summary>Share of gravity added to the velocity each step.</summary>
    public float Spring = 0.1f;

    /// <summary>Damping rate per second: each step keeps 1 − Damper × step of the velocity (never less than none).</summary>
    public float Damper = 5f;

    public Rigidbody? Body;

    /// <summary>The one-anchor or the two-anchor step, chosen by <see cref="Setup"/>; none without a first anchor.</summary>
    public Action? CalculateMethod;

    public bool play;

    private bool _warned;

    public void Play() => play = true;

    public void Stop() => play = false;

    /// <summary>Measures the rope length (unless edited) and picks the step for the anchors there are.</summary>
    public void Setup()
    {
        CalculateMethod = null;
        if (ConnectedRigidbody == null || Body == null) return;
        var p = Body.Position;
        var measure = DetermineDistanceOnStart;
        // A rope length below 0 flips the body through its anchor every step, and one that is not
        // a number puts it at NaN: the rope is measured where the body hangs instead.
        if (!measure && !(Distance >= 0f && float.IsFinite(Distance)))
        {
            Log.Warning("DistanceJoint3D on " + Name + ": rope length " + Distance + " refused, it must be a finite number of 0 or more; it is measured from where the body hangs.");
            measure = true;
        }
        if (!float.IsFinite(distanceOffset))
        {
            Log.Warning("DistanceJoint3D on " + Name + ": distance offset " + distanceOffset + " refused, it must be finite; 0 is used.");
            distanceOffset = 0f;
        }
        if (measure) Distance = Vector3.Distance(p, ConnectedRigidbody.Transform.Position) + distanceOffset;
        CalculateMethod = OneConnection;
        if (SecondConnectedRigidbody == null) return;
        // The offset counts once more: the design data was tuned that way.
        if (measure) Distance = (Distance + Vector3.Distance(p, SecondConnectedRigidbody.Transform.Position)) * 0.5f + distanceOffset;
        CalculateMethod = TowConnection;
    }

    /// <summary>Corrects the whole length error at once and keeps the velocity across the rope.</summary>
    public void OneConnection()
    {
        if (Body == null || ConnectedRigidbody == null) return;
        var p = Body.Position;
        var c = p - ConnectedRigidbody.Transform.Position;
        var n = MathX.NormalizeOrZero(c);
        Body.Position = p + (Distance - c.Length()) * n;
        Body.Velocity = Sideways(c) * Keep();
    }

    /// <summary>Pulls toward the average length by the error times the step, and keeps the velocity across the mean rope.</summary>
    public void TowConnection()
    {
        if (Body == null || ConnectedRigidbody == null || SecondConnectedRigidbody == null) return;
        var p = Body.Position;
        var c1 = p - ConnectedRigidbody.Transform.Position;
        var c2 = p - SecondConnectedRigidbody.Transform.Position;
        var c = (c1 + c2) * 0.5f;
        var n = MathX.NormalizeOrZero(c);
        var e = (Distance - (c1.Length() + c2.Length()) * 0.5f) * GameTime.DeltaTime;
        Body.Position = p + e * n;
        Body.Velocity = Sideways(c) * Keep();
    }

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        play = activeOnWake;
    }

    protected override void Start() => Setup();

    protected override void FixedUpdate()
    {
        if (!play) return;
        if (CalculateMethod == null)
        {
            // Playing without a step to run: say so once and leave the body to the simulation.
            if (!_warned)
            {
                _warned = true;
                Log.Warning(Body == null
                    ? "DistanceJoint3D on " + Name + " has no Rigidbody on its object: it does nothing."
                    : "DistanceJoint3D on " + Name + " has no ConnectedRigidbody: it does nothing.");
            }
            return;
        }
        CalculateMethod();
    }

    protected override void OnCloned()
    {
        // The step points at the original's methods; the copy picks its own when it starts.
        CalculateMethod = null;
        _warned = false;
    }

    /// <summary>The velocity plus the gravity share, without its part along the rope <paramref name="c"/>.</summary>
    private Vector3 Sideways(Vector3 c)
    {
        var g = PhysicsSystem.Of(SceneObject.World).Gravity;
        var w = c + (Body!.Velocity + g * Spring);
        var cc = Vector3.Dot(c, c);
        // A body on its anchor has no rope direction: nothing is taken off.
        if (cc >= float.Epsilon) w -= c * (Vector3.Dot(c, w) / cc);
        return w;
    }

    /// <summary>
    /// The share of the velocity a step keeps. A damper so strong that it would take off more than
    /// all of it would turn the velocity round and grow it step by step: it stops the body instead.
    /// </summary>
    private float Keep()
    {
        var keep = 1f - Damper * GameTime.FixedDeltaTime;
        // A damper that is not a number damps nothing rather than poisoning the body.
        return float.IsNaN(keep) ? 1f : Math.Clamp(keep, 0f, 1f);
    }
}
