using System.Numerics;

namespace Tapforge.Engine.Splines;

/// <summary>Cross-section settings of a <see cref="SplineTube"/>.</summary>
public sealed class TubeChannel
{
    private Vector2 _minScale = Vector2.One;

    internal int Version { get; private set; }

    /// <summary>
    /// Scale of the cross-section along the sample's right (x) and up (y) directions, on top of the
    /// tube radius and the points' sizes; a thicker body sets it to its own scale.
    /// </summary>
    public Vector2 MinScale
    {
        get => _minScale;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value == _minScale) return;
            _minScale = value;
            Version++;
        }
    }
}
