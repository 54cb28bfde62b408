namespace Tapforge.Engine.Splines;

/// <summary>How the curve runs between control points.</summary>
public enum SplineMode
{
    /// <summary>Cubic Bezier segments shaped by each point's two handles.</summary>
    Bezier,

    /// <summary>A smooth curve through the points; handles are worked out from the neighbours and the stored ones ignored.</summary>
    Smooth,

    /// <summary>Straight segments between the points.</summary>
    Linear,
}
