namespace Tapforge.Engine.Particles;

public enum GradientMode
{
    /// <summary>Colours and alphas blend linearly between neighbouring keys.</summary>
    Blend,

    /// <summary>Stepped: a time takes the value of the first key at or after it (the last key beyond it).</summary>
    Fixed,
}
