using System.Numerics;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// One quad over the part of the screen the effect's particles can reach, drawn with the
    /// material's program: the program reads the particles from its arrays and writes its own
    /// depth, so the quad only has to cover them. The quad stands in the middle of the view
    /// volume, its corners world points, so each pixel knows the world point its ray passes.
    /// </summary>
    private void DrawParticleField(ParticleEffect effect, ParticleRenderer renderer, Material material, MaterialProperties? block, GpuShader shader, int n)
    {
        var color = ResolveColor(material.Properties, block);
        if (color.A <= 0f || n == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var size = 0f;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particleBuffer[i];
            var c = effect.WorldPosition(p);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
            size = float.Max(size, p.Size);
        }
        if (size <= 0f) return;
        var margin = new Vector3(size * renderer.FieldMargin);
        if (!ScreenArea(min - margin, max + margin, out var lo, out var hi)) return;
        if (!Matrix4x4.Invert(_viewProjection, out var toWorld)) return;

        BeginParticleProgram(shader, material, block, color, new Vector4(1f, 1f, 0f, 0f));
        var white = _textures.White.Id;
        Rlgl.SetTexture(white);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Vertex3(Unproject(toWorld, lo.X, hi.Y), 0f, 1f);
        Vertex3(Unproject(toWorld, lo.X, lo.Y), 0f, 0f);
        Vertex3(Unproject(toWorld, hi.X, lo.Y), 1f, 0f);
        Vertex3(Unproject(toWorld, hi.X, hi.Y), 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndParticleProgram();
        DrawCalls++;
    }

    /// <summary>
    /// The rectangle, in normalised device coordinates, that a world box covers on screen; the
    /// whole screen when part of the box lies behind the camera. False when it is all off screen.
    /// </summary>
    private bool ScreenArea(Vector3 min, Vector3 max, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), _viewProjection);
            if (clip.W <= 1e-4f)
            {
                lo = new Vector2(-1f);
                hi = new Vector2(1f);
                return true;
            }
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            lo = Vector2.Min(lo, ndc);
            hi = Vector2.Max(hi, ndc);
        }
        lo = Vector2.Clamp(lo, new Vector2(-1f), new Vector2(1f));
        hi = Vector2.Clamp(hi, new Vector2(-1f), new Vector2(1f));
        return hi.X > lo.X && hi.Y > lo.Y;
    }

    private static Vector3 Unproject(in Matrix4x4 toWorld, float x, float y)
    {
        var p = Vector4.Transform(new Vector4(x, y, 0f, 1f), toWorld);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
