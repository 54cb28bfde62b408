using System.Numerics;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// Meshes laid out for painting. Paint lives in the mesh's UV layout, so every face needs its own
/// patch of the texture: the basic box maps each face onto the whole square, and a splat on one
/// face would show on all six. This box is the same shape with its faces in a 3 × 2 atlas.
/// </summary>
public static class PaintableMeshes
{
    /// <summary>Margin around each face's patch, as a share of the patch, room for the seam extension.</summary>
    private const float Margin = 0.02f;

    private static Mesh? _sharedBox;

    /// <summary>One unwrapped unit box shared by every caller; do not edit it.</summary>
    public static Mesh SharedBox => _sharedBox ??= Box();

    /// <summary>Drops the shared box; the next run makes its own.</summary>
    internal static void ResetStatics() => _sharedBox = null;

    /// <summary>A box of edge <paramref name="size"/> centred on the origin, faces counter-clockwise seen from outside.</summary>
    public static Mesh Box(float size = 1f)
    {
        var h = size * 0.5f;
        var verts = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var idx = new int[36];
        var faces = new (Vector3 N, Vector3 Up)[]
        {
            (Vector3.UnitX, new Vector3(0f, 1f, 0f)), (-Vector3.UnitX, new Vector3(0f, 1f, 0f)), (new Vector3(0f, 1f, 0f), Vector3.UnitZ),
            (-new Vector3(0f, 1f, 0f), -Vector3.UnitZ), (Vector3.UnitZ, new Vector3(0f, 1f, 0f)), (-Vector3.UnitZ, new Vector3(0f, 1f, 0f)),
        };
        for (var f = 0; f < 6; f++)
        {
            var (n, up) = faces[f];
            // Left-handed: a viewer looking along −n with up u has cross(u, −n) on the right.
            var right = Vector3.Cross(up, -n);
            var c = n * h;
            var col = f % 3;
            var row = f / 3;
            var u0 = (col + Margin) / 3f;
            var u1 = (col + 1 - Margin) / 3f;
            var v0 = (row + Margin) / 2f;
            var v1 = (row + 1 - Margin) / 2f;
            var b = f * 4;
            verts[b] = c - right * h - up * h;
            verts[b + 1] = c + right * h - up * h;
            verts[b + 2] = c + right * h + up * h;
            verts[b + 3] = c - right * h + up * h;
            uv[b] = new Vector2(u0, v0);
            uv[b + 1] = new Vector2(u1, v0);
            uv[b + 2] = new Vector2(u1, v1);
            uv[b + 3] = new Vector2(u0, v1);
            for (var k = 0; k < 4; k++) normals[b + k] = n;
            var i = f * 6;
            idx[i] = b;
            idx[i + 1] = b + 1;
            idx[i + 2] = b + 2;
            idx[i + 3] = b;
            idx[i + 4] = b + 2;
            idx[i + 5] = b + 3;
        }
        var mesh = new Mesh("PaintableBox");
        mesh.Set(verts, normals, uv, idx);
        return mesh;
    }
}
