using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// The scene's light as the backend draws it: one directional light plus a flat ambient term.
/// Lit materials get ambient + light colour × intensity × max(0, dot(normal, −direction)).
/// </summary>
public static class SceneLighting
{
    private static Vector3 _direction = DefaultDirection;

    /// <summary>Down and forward, slightly from the left: the usual sun of the game's scenes.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));

    /// <summary>Direction the light travels (unit length; a zero vector is refused).</summary>
    public static Vector3 LightDirection
    {
        get => _direction;
        set
        {
            if (value.LengthSquared() < 1e-12f || !float.IsFinite(value.X + value.Y + value.Z)) return;
            _direction = Vector3.Normalize(value);
        }
    }

    public static Color LightColor { get; set; } = new(1f, 0.96f, 0.9f);

    public static float LightIntensity { get; set; } = 1f;

    public static Color AmbientColor { get; set; } = new(0.4f, 0.42f, 0.48f);

    public static void Reset()
    {
        _direction = DefaultDirection;
        LightColor = new Color(1f, 0.96f, 0.9f);
        LightIntensity = 1f;
        AmbientColor = new Color(0.4f, 0.42f, 0.48f);
    }
}
