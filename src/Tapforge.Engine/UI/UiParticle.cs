using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.UI;

/// <summary>One confetti piece: position and velocity in canvas units (y up) relative to its emitter's pivot.</summary>
public struct UiParticle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public Color Color;
    public float Size;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Seconds left to live.</summary>
    public float Life;

    public float StartLife;
}
