namespace Tapforge.Engine.Animation;

/// <summary>How values between two keys are found.</summary>
public enum Interpolation
{
    /// <summary>Straight blend (rotations: spherical) between the two keys.</summary>
    Linear,

    /// <summary>Eases in and out of every key, so motion settles on the key poses.</summary>
    Smooth,
}
