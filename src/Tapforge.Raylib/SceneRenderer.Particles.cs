/*
 * Draws particles as textured quads through rlgl's batch, one effect at a time. DrawParticles
 * copies an effect's particles into a shared buffer, then builds each quad in world space from the
 * camera's right and up axes; it sets no matrices, so the caller must have the camera's view in
 * place. The dot texture is made on first need by EnsureDot and freed by UnloadDot, with
 * _dotLoaded keeping the two in step.
 */
using System.Numerics;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Shared by all effects and only ever grown, so entries past the count GetParticles returns
    /// may be left over from another effect. For 300 particles the first growth gives 512 slots,
    /// the larger of 300 and twice 256.
    /// </summary>
    private Particle[] _particleBuffer = new Particle[256];
    private Raylib_cs.Texture2D _dot;
    private bool _dotLoaded;

    /// <summary>Live particles of every effect the camera sees, as soft round dots facing the camera, alpha blended.</summary>
    private void DrawParticles(Camera cam)
    {
        var effects = ParticleSimulation.Of(_world).Effects;
        if (effects.Count == 0) return;
        EnsureDot();
        var rot = cam.Transform.Rotation;
        var camRight = Vector3.Transform(Vector3.UnitX, rot);
        var camUp = Vector3.Transform(new Vector3(0f, 1f, 0f), rot);
        var mask = cam.CullingMask;
        // Batched vertices are drawn with the state in force at the flush, so earlier geometry
        // must go out before culling is switched off.
        FlushBatch();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect == null || !effect.IsActiveAndEnabled || effect.ParticleCount == 0) continue;
            // The layer is wrapped to 0..31 before the shift, so layer 33 tests bit 1.
            if ((mask & (1 << (effect.SceneObject.Layer & 31))) == 0) continue;
            if (_particleBuffer.Length < effect.ParticleCount) _particleBuffer = new Particle[Math.Max(effect.ParticleCount, _particleBuffer.Length * 2)];
            var n = effect.GetParticles(_particleBuffer);
            // A particle renderer's material tints the effect (the game recolours effects through it).
            var tint = effect.GetComponent<ParticleRenderer>()?.SharedMaterial?.Color ?? Tapforge.Engine.Core.Color.White;
            for (var i = 0; i < n; i++)
            {
                ref readonly var p = ref _particleBuffer[i];
                var col = ToNative(p.Color * tint);
                if (col.A == 0 || p.Size <= 0f) continue;
                var centre = effect.WorldPosition(p);
                // Half the size each way from the centre: a particle of size 2 spans one unit to
                // either side.
                var r = camRight * (p.Size * 0.5f);
                var u = camUp * (p.Size * 0.5f);
                // True means the batch was just drawn to make room for four vertices; the dot is
                // bound again for the quads that follow.
                if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(_dot.Id);
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Vertex3(centre - r + u, 0f, 0f);
                Vertex3(centre - r - u, 0f, 1f);
                Vertex3(centre + r - u, 1f, 1f);
                Vertex3(centre + r + u, 1f, 0f);
                Rlgl.End();
            }
            // Counts one per effect, however many batches its quads took.
            DrawCalls++;
        }
        Rlgl.SetTexture(0);
        // The quads must be drawn while culling is still off.
        FlushBatch();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The texture coordinate has to come first, because Vertex3f stores the current one with the
    /// vertex.
    /// </summary>
    private static void Vertex3(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void EnsureDot()
    {
        if (_dotLoaded) return;
        // The rim is white with zero alpha rather than black, so filtering does not darken the
        // edge and the vertex colour alone sets the hue.
        var image = Raylib_cs.Raylib.GenImageGradientRadial(32, 32, 0.55f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(_dot, Raylib_cs.TextureFilter.Bilinear);
        _dotLoaded = true;
    }

    private void UnloadDot()
    {
        if (!_dotLoaded) return;
        Raylib_cs.Raylib.UnloadTexture(_dot);
        _dotLoaded = false;
    }
}
