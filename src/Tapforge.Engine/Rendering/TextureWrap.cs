/*
 * Lists repeat, clamp and mirror as the choices past a texture's edge.
 */
namespace Tapforge.Engine.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
    Mirror,
}
