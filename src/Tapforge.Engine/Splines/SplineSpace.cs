namespace Tapforge.Engine.Splines;

public enum SplineSpace
{
    /// <summary>Positions in world space.</summary>
    World,

    /// <summary>Positions relative to the spline's object; the curve moves with it.</summary>
    Local,
}
