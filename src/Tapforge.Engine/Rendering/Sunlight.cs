using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A scene's sun as scene data: when it wakes it sets <see cref="SceneLighting"/> (the direction
/// the light travels, its colour and strength, the ambient light) to its values, which a scene
/// file writes as any component's. Its defaults are the lighting's own, so a sun with nothing set
/// is the usual one.
/// </summary>
public sealed class Sunlight : Component
{
    /// <summary>The direction the light travels (need not be unit length; a zero vector leaves the lighting's as it was).</summary>
    public Vector3 Direction { get; set; } = SceneLighting.DefaultDirection;

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.4f, 0.42f, 0.48f);

    protected internal override void Awake()
    {
        SceneLighting.LightDirection = Direction;
        SceneLighting.LightColor = Color;
        SceneLighting.LightIntensity = Intensity;
        SceneLighting.AmbientColor = Ambient;
    }
}
