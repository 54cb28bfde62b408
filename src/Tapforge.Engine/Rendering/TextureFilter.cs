/*
 * Lists point, bilinear and trilinear sampling as the texture filter choices.
 */
namespace Tapforge.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}
