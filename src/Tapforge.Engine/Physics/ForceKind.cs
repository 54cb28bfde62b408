namespace Tapforge.Engine.Physics;

/// <summary>
/// How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity. Everything
/// added is applied at the start of the next physics step.
/// </summary>
public enum ForceKind
{
    /// <summary>A force in newtons acting for one step: velocity += F / mass × step.</summary>
    ContinuousForce,

    /// <summary>An instant push in newton-seconds: velocity += J / mass.</summary>
    Impulse,

    /// <summary>An acceleration acting for one step, whatever the mass: velocity += a × step.</summary>
    Acceleration,

    /// <summary>A change of velocity, whatever the mass: velocity += v.</summary>
    VelocityChange,
}
