using System.Numerics;

namespace Tapforge.Game.Runner;

public static partial class FormationController
{
    /// <summary>Element <paramref name="i"/> of a square of <paramref name="count"/>: column i mod s, row i div s, s = ⌊√count⌋.</summary>
    public static Vector3 SquareOffset(int i, int count, Vector3 radius)
    {
        var s = Math.Max(1, (int)Math.Sqrt(count));
        return new Vector3(i % s * radius.X, i / s * radius.Y, 0f);
    }

    /// <summary>Step <paramref name="k"/> of a circle of <paramref name="count"/>: (radius.x cos θ, radius.y sin θ), θ = turn / count × k.</summary>
    public static Vector3 CircleStep(int k, int count, Vector3 radius)
    {
        var theta = Turn / count * k;
        return new Vector3(radius.X * float.Cos(theta), radius.Y * float.Sin(theta), 0f);
    }

    /// <summary>Element <paramref name="k"/> (from 0) of row <paramref name="row"/> (from 1) of a triangle.</summary>
    public static Vector3 TriangleOffset(int row, int k, Vector3 radius)
    {
        var first = -1f + radius.X * (1f - (row - 1) / 2f);
        return new Vector3(first + k * radius.X, -(row - 1) * radius.Y, 0f);
    }

    /// <summary>Step <paramref name="i"/> of a spiral; an axis whose period is 0 steps straight by its radius.</summary>
    public static Vector3 SpiralStep(int i, Vector3 radius, Vector3 angle, Dimensions dimensions)
    {
        var x = radius.X * (angle.X == 0f ? 1f : float.Cos(Turn / angle.X * i));
        var y = radius.Y * (angle.Y == 0f ? 1f : float.Sin(Turn / angle.Y * i));
        var z = dimensions switch
        {
            Dimensions.XZ => radius.Z,
            Dimensions._3D => radius.Z * (angle.Z == 0f ? 1f : float.Sin(Turn / angle.Z * i)),
            _ => 0f,
        };
        return new Vector3(x, y, z);
    }

    /// <summary>Element <paramref name="i"/> of a half circle of <paramref name="n"/>: φ = i π / (n − 1), and 0 for a single point.</summary>
    public static Vector3 HalfCircleOffset(int i, int n, Vector3 radius)
    {
        var phi = n > 1 ? i * float.Pi / (n - 1) : 0f;
        return new Vector3(radius.X * float.Cos(phi), radius.Y * float.Sin(phi), 0f);
    }

    /// <summary>A base-meridian offset turned about the x axis to meridian <paramref name="m"/> of <paramref name="meridians"/>.</summary>
    public static Vector3 SphereOffset(int m, int meridians, Vector3 baseOffset)
    {
        var psi = (float)m / meridians * MeridianTurn;
        var c = float.Cos(psi);
        var s = float.Sin(psi);
        return new Vector3(baseOffset.X, c * baseOffset.Y - s * baseOffset.Z, c * baseOffset.Z + s * baseOffset.Y);
    }
}
