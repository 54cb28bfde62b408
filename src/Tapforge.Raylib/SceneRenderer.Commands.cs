using System.Numerics;
using Tapforge.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tapforge.Engine.Core.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>Maps the unit quad onto the whole clip square, for copies between textures.</summary>
    private static readonly Matrix4x4 FullTargetQuad = Matrix4x4.CreateScale(2f, 2f, 1f) * Matrix4x4.CreateTranslation(-1f, -1f, 0.5f);

    private static Material? _copyMaterial;

    /// <summary>
    /// Runs recorded commands against GPU render targets: clears, renderer draws (seen through the
    /// main camera) and copies (through a material's program, or a plain copy). Commands aimed at
    /// the screen are ignored: the screen is drawn only in the frame's draw phase. A draw region
    /// becomes a scissor rectangle, so the rasteriser shades only its texels.
    /// </summary>
    internal void ExecuteCommands(CommandBuffer buffer)
    {
        if (_disposed) return;
        _textures.InCommands = true;
        try
        {
            RunCommands(buffer);
        }
        finally
        {
            _textures.InCommands = false;
            _drawRegion = null;
        }
        // What the buffer drew is read by the scene's draws through plain copies.
        _textures.RefreshSampleCopies();
    }

    private void RunCommands(CommandBuffer buffer)
    {
        RenderTexture? target = null;
        _drawRegion = null;
        for (var i = 0; i < buffer.Count; i++)
        {
            var c = buffer[i];
            switch (c.Kind)
            {
                case RenderCommandKind.SetRenderTarget:
                    target = c.Target;
                    break;
                case RenderCommandKind.SetDrawRegion:
                    _drawRegion = c.Region;
                    break;
                case RenderCommandKind.ClearRenderTarget:
                    if (target == null || target.IsReleased || NothingToDraw(target)) break;
                    FlushBatch();
                    BeginTextureMode(_textures.GetRenderTexture(target));
                    BeginRegion(target);
                    if (c.ClearColorBuffer) ClearBackground(ToNative(c.ClearColor));
                    else if (c.ClearDepth) GlDepth.Clear();
                    EndRegion();
                    EndTextureMode();
                    _textures.NoteCommandWrite(target, _drawRegion);
                    break;
                case RenderCommandKind.DrawRenderer:
                    if (target == null || target.IsReleased || c.Renderer == null || c.Material == null || NothingToDraw(target)) break;
                    DrawRendererInto(target, c.Renderer, c.Material);
                    _textures.NoteCommandWrite(target, _drawRegion);
                    break;
                case RenderCommandKind.Blit:
                    if (c.Target == null || c.Source == null || c.Target.IsReleased || ReferenceEquals(c.Source, c.Target)) break;
                    target = c.Target;
                    if (NothingToDraw(target)) break;
                    BlitInto(c.Source, c.Target, c.Material);
                    _textures.NoteCommandWrite(target, _drawRegion);
                    break;
            }
        }
    }

    /// <summary>The region later commands of the running buffer are limited to (null: the whole target).</summary>
    private TexelRect? _drawRegion;

    private bool NothingToDraw(RenderTexture target) => _drawRegion is { } r && r.Intersect(target.WholeRect).IsEmpty;

    /// <summary>Limits what follows to the draw region; call right after the target is bound.</summary>
    private void BeginRegion(RenderTexture target)
    {
        if (_drawRegion is not { } r) return;
        var clip = r.Intersect(target.WholeRect);
        FlushBatch();
        Rlgl.EnableScissorTest();
        // Texel rows count from the bottom, as the framebuffer's do.
        Rlgl.Scissor(clip.X0, clip.Y0, clip.Width, clip.Height);
    }

    private void EndRegion()
    {
        if (_drawRegion == null) return;
        FlushBatch();
        Rlgl.DisableScissorTest();
    }

    private void DrawRendererInto(RenderTexture target, Renderer renderer, Material material)
    {
        GpuMesh? gpu = renderer switch
        {
            MeshRenderer { Mesh: { } mesh } => _meshes.Get(mesh),
            SpriteRenderer => SyncQuad(),
            _ => null,
        };
        if (gpu == null) return;
        var cam = Camera.Main;
        var view = cam?.ViewMatrix ?? Matrix4x4.Identity;
        var projection = cam?.ProjectionMatrix ?? Matrix4x4.Identity;
        FlushBatch();
        BeginTextureMode(_textures.GetRenderTexture(target));
        BeginRegion(target);
        Begin3D(view, projection);
        var block = renderer.PropertyBlock;
        var color = ResolveColor(material.Properties, block);
        var tiling = ResolveVector(material.Properties, block, MainTexStId, new Vector4(1f, 1f, 0f, 0f));
        // Into a texture an opaque material writes what it outputs: texture passes (painting)
        // compose their own result and must not be blended over the target a second time.
        var opaque = !material.Transparent;
        if (opaque) Rlgl.DisableColorBlend();
        DrawMeshWith(ref gpu.Native, material, block, renderer.Transform.LocalToWorld, color, tiling, ResolveTexture(material.Properties, block, MainTexId));
        if (opaque)
        {
            FlushBatch();
            Rlgl.EnableColorBlend();
        }
        End3D();
        EndRegion();
        EndTextureMode();
    }

    private void BlitInto(Texture source, RenderTexture dest, Material? material)
    {
        var gpu = SyncQuad();
        material ??= _copyMaterial ??= new Material(ShaderRef.Unlit) { Name = "Copy", DoubleSided = true };
        FlushBatch();
        BeginTextureMode(_textures.GetRenderTexture(dest));
        BeginRegion(dest);
        Begin3D(Matrix4x4.Identity, Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        var color = ReferenceEquals(material, _copyMaterial) ? EngineColor.White : ResolveColor(material.Properties, null);
        DrawMeshWith(ref gpu.Native, material, null, FullTargetQuad, color, new Vector4(1f, 1f, 0f, 0f), source);
        FlushBatch();
        Rlgl.EnableColorBlend();
        End3D();
        EndRegion();
        EndTextureMode();
    }

    private GpuMesh SyncQuad()
    {
        _quadGpu.Sync(_quad);
        return _quadGpu;
    }
}
