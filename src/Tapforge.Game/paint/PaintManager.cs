using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Paint;

/// <summary>
/// Lays paint splats on <see cref="Paintable"/> surfaces. Each request draws the object's mesh
/// once into its mask with the brush material, reading the support copy as the base, then
/// refreshes the support copy and the seam-extended texture the surface shows. Requests run at
/// once, in call order, through one reused command buffer, and each pass is limited to the texels
/// the brush can reach (the seam pass to those grown by its offset), so a splat costs what it
/// covers, not what the texture holds.
/// </summary>
public sealed class PaintManager : Singleton<PaintManager>
{
    public ShaderRef texturePaint = PaintShaders.TexturePaint;
    public ShaderRef extendIslands = PaintShaders.ExtendIslands;

    public readonly int prepareUVID = ShaderProperty.Id("_PrepareUV");
    public readonly int positionID = ShaderProperty.Id("_PainterPosition");
    public readonly int hardnessID = ShaderProperty.Id("_Hardness");
    public readonly int strengthID = ShaderProperty.Id("_Strength");
    public readonly int radiusID = ShaderProperty.Id("_Radius");
    public readonly int blendOpID = ShaderProperty.Id("_BlendOp");
    public readonly int colorID = ShaderProperty.Id("_PainterColor");
    public readonly int textureID = ShaderProperty.Id("_MainTex");
    public readonly int uvOffsetID = ShaderProperty.Id("_OffsetUV");
    public readonly int uvIslandsID = ShaderProperty.Id("_UVIslands");

    /// <summary>
    /// How far the camera is from a paintable when it shows it closest in play (0: each paintable's
    /// own distance from the main camera when it starts). Paint textures are sized for that view.
    /// </summary>
    public float footprintDistance;

    public Material? paintMaterial;
    public Material? extendMaterial;
    public CommandBuffer? command;

    private static readonly Color Black0 = new(0f, 0f, 0f, 0f);

    protected override void Awake()
    {
        base.Awake();
        // A duplicate has just destroyed itself and keeps no resources.
        if (!isInstanceAlive || !ReferenceEquals(instance, this)) return;
        EnsureResources();
    }

    /// <summary>Clears the paintable's textures (pooled ones hold what their last user left) and draws its mesh's UV layout.</summary>
    public void initTextures(Paintable paintable)
    {
        if (!Ready(paintable, out var rend)) return;
        EnsureResources();
        var mask = paintable.getMask()!;
        var extend = paintable.getExtend()!;
        var support = paintable.getSupport()!;
        var uvIslands = paintable.getUVIslands()!;

        // Paint requests leave "_PrepareUV" at 0; the layout pass needs it on, whatever ran before.
        paintMaterial!.SetFloat(prepareUVID, 1f);
        var init = new CommandBuffer("Initialize RenderTextures");
        init.SetRenderTarget(mask);
        init.ClearRenderTarget(true, true, Black0);
        init.SetRenderTarget(extend);
        init.ClearRenderTarget(true, true, Black0);
        init.SetRenderTarget(support);
        init.ClearRenderTarget(true, true, Black0);
        // A pooled texture still holds the layout of the mesh it was drawn for last; the layout
        // pass only marks covered texels, so the old ones would count as surface in the seam pass.
        init.SetRenderTarget(uvIslands);
        init.ClearRenderTarget(true, true, Black0);
        init.DrawRenderer(rend, paintMaterial, 0);
        init.Execute(SceneObject.World);
        init.Release();
        // The brush's map of the mesh at this size (a region for every splat, headless the
        // brush itself) is made with the surface, not on its first splat in the middle of play.
        if (rend is MeshRenderer { Mesh: { } mesh }) PaintTexelMap.For(mesh, mask.Width, mask.Height);
    }

    /// <summary>Paints one splat at world position <paramref name="pos"/>; without a colour it paints opaque red.</summary>
    public void paint(Paintable paintable, Vector3 pos, float radius = 1f, float hardness = 0.5f, float strength = 0.5f, Color? color = null)
    {
        if (!Ready(paintable, out var rend)) return;
        EnsureResources();
        var mask = paintable.getMask()!;
        var support = paintable.getSupport()!;
        var extend = paintable.getExtend()!;
        var pm = paintMaterial!;
        var em = extendMaterial!;
        var cb = command!;

        pm.SetFloat(prepareUVID, 0f);
        pm.SetVector(positionID, new Vector4(pos.X, pos.Y, pos.Z, 0f));
        pm.SetFloat(hardnessID, hardness);
        pm.SetFloat(strengthID, strength);
        pm.SetFloat(radiusID, radius);
        pm.SetTexture(textureID, support);
        pm.SetColor(colorID, color ?? Color.Red);

        em.SetFloat(uvOffsetID, paintable.extendsIslandOffset);
        em.SetTexture(uvIslandsID, paintable.getUVIslands());

        var region = BrushRegion(rend, mask, new BrushStroke(pos, radius, hardness, strength, color ?? Color.Red));
        cb.SetRenderTarget(mask);
        if (region is { } r) cb.SetDrawRegion(r);
        cb.DrawRenderer(rend, pm, 0);
        cb.SetRenderTarget(support);
        cb.Blit(mask, support);
        // A texel outside the islands takes paint from up to the offset away.
        if (region is { } grown) cb.SetDrawRegion(grown.Grow(SeamReach(paintable.extendsIslandOffset), mask.Width, mask.Height));
        cb.SetRenderTarget(extend);
        cb.Blit(mask, extend, em);
        if (region != null) cb.ClearDrawRegion();

        cb.Execute(SceneObject.World);
        cb.Clear();
        paintable.ShowPaint();
    }

    /// <summary>
    /// The side of <paramref name="paintable"/>'s textures: its surface at one texel per pixel as
    /// the main camera shows it from <see cref="footprintDistance"/> (or from where it stands now),
    /// at most <see cref="Paintable.TEXTURE_SIZE"/>; without a camera or a mesh, that largest size.
    /// </summary>
    public int TextureSizeFor(Paintable paintable)
    {
        var cam = Camera.Main;
        if (cam == null || paintable.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } renderer) return Paintable.TEXTURE_SIZE;
        var distance = footprintDistance;
        if (!(distance > 0f))
        {
            var toObject = renderer.Bounds.Center - cam.Transform.Position;
            distance = Vector3.Dot(toObject, Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation));
        }
        var ppu = PaintTextureSize.PixelsPerUnit(cam, distance);
        return PaintTextureSize.For(mesh, renderer.Transform.LocalToWorld, ppu, Paintable.TEXTURE_SIZE);
    }

    /// <summary>The texels of the mask a stroke can change (null when the renderer has no mesh to tell).</summary>
    private static TexelRect? BrushRegion(Renderer rend, RenderTexture mask, BrushStroke stroke)
    {
        if (rend is not MeshRenderer { Mesh: { } mesh }) return null;
        if (!stroke.CanPaint || !Matrix4x4.Invert(rend.Transform.LocalToWorld, out var worldToLocal)) return TexelRect.Empty;
        var map = PaintTexelMap.For(mesh, mask.Width, mask.Height);
        var (lo, hi) = stroke.LocalBox(worldToLocal);
        return map.RegionIn(lo, hi);
    }

    private static int SeamReach(float offset) => float.IsFinite(offset) ? (int)float.Abs(float.Round(offset)) + 1 : 1;

    private void EnsureResources()
    {
        CpuPaintBrush.Install(SceneObject.World.Host);
        // UV-space triangles face either way, depending on how the layout was unwrapped.
        paintMaterial ??= new Material(texturePaint) { DoubleSided = true };
        extendMaterial ??= new Material(extendIslands) { DoubleSided = true };
        command ??= new CommandBuffer("CommmandBuffer - " + Name);
    }

    private static bool Ready(Paintable? paintable, out Renderer rend)
    {
        rend = null!;
        if (paintable == null || !paintable.IsReady) return false;
        rend = paintable.getRenderer()!;
        return true;
    }
}
