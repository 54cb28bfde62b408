using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Paint;

/// <summary>
/// Lays paint splats on <see cref="Paintable"/> surfaces. Each request draws the object's mesh
/// once into its mask with the brush material, reading the support copy as the base, then
/// refreshes the support copy and the seam-extended texture the surface shows. Requests run at
/// once, in call order, through one reused command buffer.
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

    /// <summary>Clears the paintable's textures and draws its mesh's UV layout.</summary>
    public void initTextures(Paintable paintable)
    {
        if (!Ready(paintable, out var rend)) return;
        EnsureResources();
        var mask = paintable.getMask()!;
        var extend = paintable.getExtend()!;
        var support = paintable.getSupport()!;
        var uvIslands = paintable.getUVIslands()!;

        mask.ClearNow(Black0);
        extend.ClearNow(Black0);
        support.ClearNow(Black0);

        // Paint requests leave "_PrepareUV" at 0; the layout pass needs it on, whatever ran before.
        paintMaterial!.SetFloat(prepareUVID, 1f);
        var init = new CommandBuffer("Initialize RenderTextures");
        init.SetRenderTarget(mask);
        init.ClearRenderTarget(true, true, Black0);
        init.SetRenderTarget(extend);
        init.ClearRenderTarget(true, true, Black0);
        init.SetRenderTarget(support);
        init.ClearRenderTarget(true, true, Black0);
        init.SetRenderTarget(uvIslands);
        init.DrawRenderer(rend, paintMaterial, 0);
        init.Execute(SceneObject.World);
        init.Release();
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

        cb.SetRenderTarget(mask);
        cb.DrawRenderer(rend, pm, 0);
        cb.SetRenderTarget(support);
        cb.Blit(mask, support);
        cb.SetRenderTarget(extend);
        cb.Blit(mask, extend, em);

        cb.Execute(SceneObject.World);
        cb.Clear();
    }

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
