using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// The paint programs run on the CPU mirrors of render textures, for headless runs: installed as
/// the CPU command executor's draw and copy stand-ins, it answers draws with the brush material
/// (<see cref="CpuBrushRaster"/>) and copies through the seam-extension material
/// (<see cref="CpuSeamPass"/>), and hands every other draw or copy to whatever stand-in was
/// installed before. Nothing is allocated per request.
/// </summary>
internal static class CpuPaintBrush
{
    private static readonly int PrepareUvId = ShaderProperty.Id("_PrepareUV");
    private static readonly int MainTexId = ShaderProperty.Id("_MainTex");
    private static readonly int OffsetId = ShaderProperty.Id("_OffsetUV");
    private static readonly int IslandsId = ShaderProperty.Id("_UVIslands");

    private static readonly object Gate = new();
    private static readonly Action<RenderTexture, Renderer, Material> DrawStandIn = Draw;
    private static readonly Func<Texture, RenderTexture, Material, bool> BlitStandIn = Blit;
    private static Action<RenderTexture, Renderer, Material>? _previousDraw;
    private static Func<Texture, RenderTexture, Material, bool>? _previousBlit;
    private static bool _drawInstalled;
    private static bool _blitInstalled;

    /// <summary>
    /// Puts the stand-ins in place (again, if someone cleared the executor's hooks); a stand-in
    /// installed before is kept and still serves its own materials.
    /// </summary>
    public static void Install()
    {
        lock (Gate)
        {
            // Installed once; again only if the hooks were cleared since. A stand-in put over ours
            // later is left alone: it hands our materials down to us.
            if (CpuCommandExecutor.DrawHook != DrawStandIn && (!_drawInstalled || CpuCommandExecutor.DrawHook == null))
            {
                _previousDraw = CpuCommandExecutor.DrawHook;
                CpuCommandExecutor.DrawHook = DrawStandIn;
                _drawInstalled = true;
            }
            if (CpuCommandExecutor.BlitHook != BlitStandIn && (!_blitInstalled || CpuCommandExecutor.BlitHook == null))
            {
                _previousBlit = CpuCommandExecutor.BlitHook;
                CpuCommandExecutor.BlitHook = BlitStandIn;
                _blitInstalled = true;
            }
        }
    }

    private static void Draw(RenderTexture target, Renderer renderer, Material material)
    {
        if (material.Shader.Name != PaintShaders.TexturePaintName)
        {
            if (_previousDraw != null) _previousDraw(target, renderer, material);
            else target.NoteCpuRegion(TexelRect.Empty);
            return;
        }
        if (renderer is not MeshRenderer { Mesh: { } mesh } || target.IsReleased)
        {
            target.NoteCpuRegion(TexelRect.Empty);
            return;
        }
        var map = PaintTexelMap.For(mesh, target.Width, target.Height);
        var props = material.Properties;
        if (props.GetFloat(PrepareUvId) > 0.5f)
        {
            CpuBrushRaster.PrepareUv(map, target);
            return;
        }
        CpuBrushRaster.Paint(map, target, renderer.Transform.LocalToWorld, BrushStroke.From(props), props.GetTexture(MainTexId));
    }

    private static bool Blit(Texture source, RenderTexture dest, Material material)
    {
        if (material.Shader.Name != PaintShaders.ExtendIslandsName) return _previousBlit?.Invoke(source, dest, material) ?? false;
        if (source is not RenderTexture src || material.Properties.GetTexture(IslandsId) is not RenderTexture islands) return false;
        return CpuSeamPass.Run(src, dest, islands, material.Properties.GetFloat(OffsetId, 1f));
    }
}
