using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Splines;

/// <summary>The curve at one place, in world space: position, direction frame, blended size and colour, and its fraction <see cref="Percent"/>.</summary>
public struct SplineSample
{
    public Vector3 Position;

    /// <summary>Unit direction of travel.</summary>
    public Vector3 Forward;

    /// <summary>Unit up, at right angles to <see cref="Forward"/>.</summary>
    public Vector3 Up;

    public float Size;

    public Color Color;

    /// <summary>Fraction of the curve's length from its start: 0 at the first point, 1 at the last.</summary>
    public double Percent;

    /// <summary>Unit right (our axes are left-handed: right = up × forward).</summary>
    public readonly Vector3 Right => Vector3.Cross(Up, Forward);

    /// <summary>Rotation whose forward is <see cref="Forward"/> and whose up is <see cref="Up"/>.</summary>
    public readonly Quaternion Rotation => MathX.LookRotation(Forward, Up);

    public override readonly string ToString() => "SplineSample(" + Position + " @" + Percent.ToString("0.###") + ")";
}
