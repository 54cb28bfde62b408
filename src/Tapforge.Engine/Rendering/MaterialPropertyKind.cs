/*
 * Tells which fields of a MaterialProperty hold its value; Float is the default.
 */
namespace Tapforge.Engine.Rendering;

public enum MaterialPropertyKind
{
    Float,
    Color,
    Vector,
    Texture,
    FloatArray,
    VectorArray,
}
