using System.Numerics;

namespace Tapforge.Raylib;

/// <summary>
/// Conversions between the engine's matrices (System.Numerics row-vector form, clip space as
/// OpenGL's: x right, y up, depth -1 near to +1 far) and the native library's column-vector form.
/// The engine's camera already maps its left-handed world onto that clip space, so its view and
/// projection are used as they stand and +x lands on the right of the screen.
/// </summary>
internal static class GlMatrices
{
    /// <summary>The native (column-vector) form of a row-vector matrix.</summary>
    public static Matrix4x4 ToNative(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Screen pixel (origin top left, y down) and eye distance of a world point, or false when
    /// it is behind the camera.
    /// </summary>
    public static bool ToScreen(in Matrix4x4 viewProjection, Vector3 world, float width, float height, out Vector2 screen, out float w)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        w = clip.W;
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        var nx = clip.X / clip.W;
        var ny = clip.Y / clip.W;
        screen = new Vector2((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height);
        return true;
    }
}
