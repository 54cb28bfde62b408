/*
 * Selects the mesh that Primitives builds; its Create turns unlisted values into a quad.
 */
namespace Tapforge.Engine.Rendering;

public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
