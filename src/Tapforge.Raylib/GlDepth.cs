using System.Runtime.InteropServices;

namespace Tapforge.Raylib;

/// <summary>
/// Clears only the depth buffer of the current target, which the drawing library has no call
/// for; later cameras use it to draw over the earlier picture with depth of their own.
/// </summary>
internal static partial class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _unavailable;

    public static void Clear()
    {
        if (_unavailable) return;
        try
        {
            glClear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}
