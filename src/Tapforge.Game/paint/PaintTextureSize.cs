using System.Numerics;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// How many texels a paintable's textures need: as many as its surface shows pixels on screen.
/// Seen face-on from the viewing distance, one world unit of surface covers a square of
/// <c>p × p</c> pixels (p from the camera's field of view and pixel height); the texture gets that
/// density over the object's whole world-space surface, spread over the part of the texture its
/// UV layout covers. A texel then lands on about one pixel, so bilinear filtering keeps soft paint
/// smooth, and a small object never pays for a large texture.
/// </summary>
public static class PaintTextureSize
{
    /// <summary>Sizes are rounded up to a multiple of this, so objects of nearly the same size share pooled textures.</summary>
    public const int Step = 32;

    public const int Min = 64;

    /// <summary>Pixels per world unit for a camera at <paramref name="distance"/> from what it shows.</summary>
    public static float PixelsPerUnit(Camera camera, float distance)
    {
        if (camera.Orthographic) return camera.PixelHeight / (2f * float.Max(camera.OrthographicSize, 1e-3f));
        var halfFov = float.DegreesToRadians(Math.Clamp(camera.FieldOfView, 1f, 179f)) * 0.5f;
        return camera.PixelHeight / (2f * float.Max(distance, camera.NearClip) * float.Tan(halfFov));
    }

    /// <summary>
    /// The side of the square textures for <paramref name="mesh"/> drawn with <paramref name="localToWorld"/>
    /// at <paramref name="pixelsPerUnit"/>, between <see cref="Min"/> and <paramref name="max"/>.
    /// </summary>
    public static int For(Mesh mesh, Matrix4x4 localToWorld, float pixelsPerUnit, int max)
    {
        var (worldArea, uvArea) = Areas(mesh, localToWorld);
        if (worldArea <= 0f || uvArea <= 0f || !float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0f) return max;
        var texels = pixelsPerUnit * float.Sqrt(worldArea / float.Min(uvArea, 1f));
        if (!float.IsFinite(texels)) return max;
        var size = (int)float.Ceiling(texels / Step) * Step;
        return Math.Clamp(size, Min, max);
    }

    /// <summary>The mesh's surface area in world units² and the share of the unit UV square its triangles cover.</summary>
    private static (float World, float Uv) Areas(Mesh mesh, Matrix4x4 localToWorld)
    {
        var verts = mesh.Vertices;
        var uv = mesh.Uv;
        var idx = mesh.Indices;
        var count = Math.Min(mesh.IndexCount, idx.Length) / 3 * 3;
        var usable = Math.Min(mesh.VertexCount, Math.Min(verts.Length, uv.Length));
        var world = 0f;
        var uvArea = 0f;
        for (var t = 0; t < count; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)usable || (uint)b >= (uint)usable || (uint)c >= (uint)usable) continue;
            var pa = Vector3.Transform(verts[a], localToWorld);
            var pb = Vector3.Transform(verts[b], localToWorld);
            var pc = Vector3.Transform(verts[c], localToWorld);
            world += Vector3.Cross(pb - pa, pc - pa).Length() * 0.5f;
            var ea = uv[b] - uv[a];
            var eb = uv[c] - uv[a];
            uvArea += float.Abs(ea.X * eb.Y - ea.Y * eb.X) * 0.5f;
        }
        return (world, uvArea);
    }
}
