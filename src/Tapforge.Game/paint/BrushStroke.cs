using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// One brush request as the paint programs read it from the brush material: a world-space centre
/// and radius, the falloff (hardness), the strength and the colour, clamped the way the shader
/// clamps them.
/// </summary>
internal readonly struct BrushStroke
{
    private static readonly int PositionId = ShaderProperty.Id("_PainterPosition");
    private static readonly int HardnessId = ShaderProperty.Id("_Hardness");
    private static readonly int StrengthId = ShaderProperty.Id("_Strength");
    private static readonly int RadiusId = ShaderProperty.Id("_Radius");
    private static readonly int ColorId = ShaderProperty.Id("_PainterColor");

    public BrushStroke(Vector3 centre, float radius, float hardness, float strength, Color color)
    {
        Centre = centre;
        Radius = float.Max(radius, 0f);
        Hardness = MathX.Clamp01(hardness);
        Strength = MathX.Clamp01(strength);
        Color = new Color(MathX.Clamp01(color.R), MathX.Clamp01(color.G), MathX.Clamp01(color.B), MathX.Clamp01(color.A));
    }

    public Vector3 Centre { get; }

    public float Radius { get; }

    public float Hardness { get; }

    public float Strength { get; }

    public Color Color { get; }

    /// <summary>False when the brush cannot change a texel (no radius, strength or alpha, or a point off the map).</summary>
    public bool CanPaint => Radius > 0f && Strength > 0f && Color.A > 0f && float.IsFinite(Radius + Centre.X + Centre.Y + Centre.Z);

    public static BrushStroke From(MaterialProperties props)
    {
        var p = props.GetVector(PositionId, Vector4.Zero);
        return new BrushStroke(new Vector3(p.X, p.Y, p.Z), props.GetFloat(RadiusId, 1f), props.GetFloat(HardnessId, 0.5f),
            props.GetFloat(StrengthId, 0.5f), props.GetColor(ColorId, Color.Red));
    }

    /// <summary>The brush's world-space box seen from the mesh's own space: what it can reach there.</summary>
    public (Vector3 Lo, Vector3 Hi) LocalBox(Matrix4x4 worldToLocal)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var r = Radius;
        for (var k = 0; k < 8; k++)
        {
            var corner = Centre + new Vector3((k & 1) != 0 ? r : -r, (k & 2) != 0 ? r : -r, (k & 4) != 0 ? r : -r);
            var local = Vector3.Transform(corner, worldToLocal);
            lo = Vector3.Min(lo, local);
            hi = Vector3.Max(hi, local);
        }
        return (lo, hi);
    }
}
