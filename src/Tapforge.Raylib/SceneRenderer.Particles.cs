using System.Numerics;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tapforge.Engine.Core.Color;
using Rlgl = Raylib_cs.Rlgl;
using UniformType = Raylib_cs.ShaderUniformDataType;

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

    /// <summary>
    /// Live particles of every effect the camera sees, each effect with its renderer's material
    /// program and property block (the shared particle material without one): camera-facing quads
    /// in the particles' colours, or one field quad for surface shaders. Alpha blended, after the
    /// transparent meshes.
    /// </summary>
    private void DrawParticles(Camera cam)
    {
        var effects = ParticleSimulation.Of(_world).Effects;
        if (effects.Count == 0) return;
        var rot = cam.Transform.Rotation;
        var camRight = Vector3.Transform(Vector3.UnitX, rot);
        var camUp = Vector3.Transform(new Vector3(0f, 1f, 0f), rot);
        var mask = cam.CullingMask;
        FlushBatch();
        Rlgl.DisableBackfaceCulling();
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect == null || !effect.IsActiveAndEnabled || effect.ParticleCount == 0) continue;
            if ((mask & (1 << (effect.SceneObject.Layer & 31))) == 0) continue;
            var renderer = effect.GetComponent<ParticleRenderer>();
            if (renderer != null && !renderer.IsVisible) continue;
            var material = renderer?.SharedMaterial ?? ParticleRenderer.DefaultMaterial;
            var block = renderer?.PropertyBlock;
            var shader = _shaders.Get(material.Shader.Name);
            if (shader == null) continue;
            if (_particleBuffer.Length < effect.ParticleCount) _particleBuffer = new Particle[Math.Max(effect.ParticleCount, _particleBuffer.Length * 2)];
            var n = effect.GetParticles(_particleBuffer);
            if (renderer is { RenderMode: ParticleRenderMode.Field }) DrawParticleField(effect, renderer, material, block, shader, n);
            else DrawBillboards(effect, material, block, shader, n, camRight, camUp);
        }
        FlushBatch();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBillboards(ParticleEffect effect, Material material, MaterialProperties? block, GpuShader shader, int n, Vector3 camRight, Vector3 camUp)
    {
        var tint = ResolveColor(material.Properties, block);
        if (tint.A <= 0f) return;
        // The material's own texture, or a soft round dot.
        var texture = ResolveTexture(material.Properties, block, MainTexId);
        var textureId = texture != null ? _textures.GetTexture(texture).Id : Dot().Id;
        BeginParticleProgram(shader, material, block, tint, ResolveVector(material.Properties, block, MainTexStId, new Vector4(1f, 1f, 0f, 0f)));
        Rlgl.SetTexture(textureId);
        var drawn = false;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particleBuffer[i];
            if (p.Color.A <= 0f || p.Size <= 0f) continue;
            var col = ToNative(p.Color);
            var centre = effect.WorldPosition(p);
            var r = camRight * (p.Size * 0.5f);
            var u = camUp * (p.Size * 0.5f);
            if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(textureId);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vertex3(centre - r + u, 0f, 1f);
            Vertex3(centre - r - u, 0f, 0f);
            Vertex3(centre + r - u, 1f, 0f);
            Vertex3(centre + r + u, 1f, 1f);
            Rlgl.End();
            drawn = true;
        }
        Rlgl.SetTexture(0);
        EndParticleProgram();
        if (drawn) DrawCalls++;
    }

    /// <summary>
    /// Makes <paramref name="shader"/> the batch's program for a particle draw: the pass uniforms,
    /// the colour and tiling, the material's and block's own values (arrays too) and the camera's
    /// depth texture. The batch places its vertices in world space, so the model matrices are 1.
    /// </summary>
    private void BeginParticleProgram(GpuShader shader, Material material, MaterialProperties? block, EngineColor color, Vector4 tiling)
    {
        FlushBatch();
        var s = shader.Native;
        // The program first: switching programs flushes the batch, and a flush frees the batch's
        // extra texture units, which the samplers below are about to claim.
        BeginShaderMode(s);
        SetPassUniforms(shader);
        SetColorAndTiling(shader, color, tiling);
        SetModelIdentity(shader);
        BindProperties(shader, material.Properties, block, 0, batch: true);
        if (block != null) BindProperties(shader, block, null, 0, batch: true);
        BindBatchDepth(shader);
    }

    private static void EndParticleProgram()
    {
        FlushBatch();
        EndShaderMode();
    }

    private static unsafe void SetModelIdentity(GpuShader shader)
    {
        var s = shader.Native;
        var model = s.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel];
        if (model >= 0) SetShaderValueMatrix(s, model, Matrix4x4.Identity);
        var normal = s.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixNormal];
        if (normal >= 0) SetShaderValueMatrix(s, normal, Matrix4x4.Identity);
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

    private Raylib_cs.Texture2D Dot()
    {
        if (_dotLoaded) return _dot;
        var image = GenImageGradientRadial(32, 32, 0.55f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_dot, Raylib_cs.TextureFilter.Bilinear);
        _dotLoaded = true;
        return _dot;
    }

    private void UnloadDot()
    {
        if (!_dotLoaded) return;
        UnloadTexture(_dot);
        _dotLoaded = false;
    }
}
