using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// One named shader input. Floats, colours and vectors live in <see cref="Value"/> (a float in
/// its x, a colour as r, g, b, a); arrays are used up to <see cref="ArrayLength"/>.
/// </summary>
public struct MaterialProperty
{
    public int Id;
    public MaterialPropertyKind Kind;
    public Vector4 Value;
    public Texture? Texture;
    public float[]? Floats;
    public Vector4[]? Vectors;
    public int ArrayLength;

    public readonly string Name => ShaderProperty.NameOf(Id);

    public readonly float Float => Value.X;

    public readonly Color Color => Color.FromVector4(Value);
}
