using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>
/// The paint programs run on the CPU mirrors of render textures, for headless runs: added to the
/// world host's CPU stand-ins, it takes draws with the brush material
/// (<see cref="CpuBrushRaster"/>) and copies through the seam-extension material
/// (<see cref="CpuSeamPass"/>), and leaves every other draw or copy to the host's other
/// stand-ins. Nothing is allocated per request.
/// </summary>
internal static class CpuPaintBrush
{
    private static readonly int PrepareUvId = ShaderProperty.Id("_PrepareUV");
    private static readonly int MainTexId = ShaderProperty.Id("_MainTex");
    private static readonly int OffsetId = ShaderProperty.Id("_OffsetUV");
    private static readonly int IslandsId = ShaderProperty.Id("_UVIslands");

    private static readonly Func<RenderTexture, Renderer, Material, TexelRect?, bool> DrawStandIn = Draw;
    private static readonly Func<Texture, RenderTexture, Material, TexelRect?, bool> BlitStandIn = Blit;

    /// <summary>Adds the stand-ins to <paramref name="host"/> (once; stand-ins added before keep serving their own materials).</summary>
    public static void Install(WorldHost host)
    {
        host.AddDrawStandIn(DrawStandIn);
        host.AddCopyStandIn(BlitStandIn);
    }

    /// <summary>Takes every draw with the brush material (changing nothing when there is no mesh to draw), within <paramref name="region"/>.</summary>
    private static bool Draw(RenderTexture target, Renderer renderer, Material material, TexelRect? region)
    {
        if (material.Shader.Name != PaintShaders.TexturePaintName) return false;
        if (renderer is not MeshRenderer { Mesh: { } mesh } || target.IsReleased)
        {
            target.NoteCpuRegion(TexelRect.Empty);
            return true;
        }
        var map = PaintTexelMap.For(mesh, target.Width, target.Height);
        var props = material.Properties;
        if (props.GetFloat(PrepareUvId) > 0.5f)
        {
            CpuBrushRaster.PrepareUv(map, target, region);
            return true;
        }
        CpuBrushRaster.Paint(map, target, renderer.Transform.LocalToWorld, BrushStroke.From(props), props.GetTexture(MainTexId), region);
        return true;
    }

    private static bool Blit(Texture source, RenderTexture dest, Material material, TexelRect? region)
    {
        if (material.Shader.Name != PaintShaders.ExtendIslandsName) return false;
        if (source is not RenderTexture src || material.Properties.GetTexture(IslandsId) is not RenderTexture islands) return false;
        return CpuSeamPass.Run(src, dest, islands, material.Properties.GetFloat(OffsetId, 1f), region);
    }
}
