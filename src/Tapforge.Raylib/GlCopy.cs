using System.Runtime.InteropServices;

namespace Tapforge.Raylib;

/// <summary>
/// Copies a block of the bound framebuffer into a plain texture, which the drawing library has no
/// call for: the render targets that command buffers draw are sampled through such copies.
/// </summary>
internal static partial class GlCopy
{
    private const uint Texture2D = 0x0DE1;

    public static void ToTexture(uint texture, int x, int y, int width, int height)
    {
        glBindTexture(Texture2D, texture);
        glCopyTexSubImage2D(Texture2D, 0, x, y, x, y, width, height);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glCopyTexSubImage2D(uint target, int level, int xoffset, int yoffset, int x, int y, int width, int height);
}
