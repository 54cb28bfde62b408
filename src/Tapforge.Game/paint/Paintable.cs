using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>
/// A surface that takes paint: owns the object's paint textures (the accumulated mask, its copy
/// read as the next brush's base, the mesh's UV layout and the seam-extended mask the material
/// shows as "_MaskTexture") from its start until it is disabled. The textures are as large as the
/// object's on-screen footprint asks (<see cref="PaintManager.TextureSizeFor"/>), at most
/// <see cref="TEXTURE_SIZE"/>, and come from the world's texture pool, to which they go back when
/// the surface is disabled: the next level's surfaces take them again instead of new ones.
/// </summary>
public sealed class Paintable : Component
{
    /// <summary>The largest side a paint texture gets (a surface seen without a camera gets this).</summary>
    public const int TEXTURE_SIZE = 1024;

    /// <summary>Side of the square paint textures; 0 until start, when it is worked out from the footprint unless set.</summary>
    public int textureSize;

    public float extendsIslandOffset = 1f;

    public RenderTexture? extendIslandsRenderTexture;
    public RenderTexture? uvIslandsRenderTexture;
    public RenderTexture? maskRenderTexture;
    public RenderTexture? supportTexture;

    public Renderer? rend;

    public readonly int maskTextureID = ShaderProperty.Id("_MaskTexture");

    private bool _started;

    public RenderTexture? getMask() => maskRenderTexture;

    public RenderTexture? getUVIslands() => uvIslandsRenderTexture;

    public RenderTexture? getExtend() => extendIslandsRenderTexture;

    public RenderTexture? getSupport() => supportTexture;

    public Renderer? getRenderer() => rend;

    /// <summary>True while the textures and the renderer exist, so paint can be laid.</summary>
    public bool IsReady => maskRenderTexture != null && extendIslandsRenderTexture != null && uvIslandsRenderTexture != null && supportTexture != null && rend != null;

    protected override void Start()
    {
        _started = true;
        SetUp();
    }

    protected override void OnEnable()
    {
        // Disabling dropped the textures; coming back gives a fresh, unpainted surface.
        if (_started && maskRenderTexture == null) SetUp();
    }

    protected override void OnDisable()
    {
        // The surface no longer shows them; the pool hands them to the next surface of this size.
        var shown = rend?.SharedMaterial;
        if (shown != null && extendIslandsRenderTexture != null && ReferenceEquals(shown.GetTexture(maskTextureID), extendIslandsRenderTexture))
        {
            shown.SetTexture(maskTextureID, PaintShaders.NoPaint);
        }
        var pool = RenderTexturePool.Of(SceneObject.World);
        GiveBack(pool, ref maskRenderTexture);
        GiveBack(pool, ref uvIslandsRenderTexture);
        GiveBack(pool, ref extendIslandsRenderTexture);
        GiveBack(pool, ref supportTexture);
    }

    private void SetUp()
    {
        rend = GetComponent<Renderer>();
        if (textureSize <= 0) textureSize = PaintManager.instance.TextureSizeFor(this);
        textureSize = Math.Clamp(textureSize, 1, TEXTURE_SIZE);
        var pool = RenderTexturePool.Of(SceneObject.World);
        maskRenderTexture = Rent(pool, "Mask");
        extendIslandsRenderTexture = Rent(pool, "ExtendIslands");
        uvIslandsRenderTexture = Rent(pool, "UVIslands");
        supportTexture = Rent(pool, "Support");

        if (rend == null)
        {
            Log.Warning("Paintable " + Name + " has no renderer; it cannot be painted.");
            return;
        }
        // The surface's own material, showing no paint until the first splat: a clean mask and no
        // mask look the same, and a window backend samples a 1x1 texture far faster than a target.
        rend.Material.SetTexture(maskTextureID, PaintShaders.NoPaint);
        PaintManager.instance.initTextures(this);
    }

    /// <summary>True once the surface's material shows the seam-extended mask (from the first splat on).</summary>
    public bool ShowsPaint => rend != null && extendIslandsRenderTexture != null && ReferenceEquals(rend.SharedMaterial?.GetTexture(maskTextureID), extendIslandsRenderTexture);

    /// <summary>Lets the material show the paint; the manager calls it with every splat.</summary>
    internal void ShowPaint()
    {
        if (ShowsPaint || rend == null || extendIslandsRenderTexture == null) return;
        rend.Material.SetTexture(maskTextureID, extendIslandsRenderTexture);
    }

    private RenderTexture Rent(RenderTexturePool pool, string role)
    {
        var t = pool.Rent(textureSize, textureSize, 0, RenderTextureFormat.Default, Name + " " + role);
        t.Filter = TextureFilter.Bilinear;
        // UV islands end at the texture's edge; wrapping would pull paint in from the far side.
        t.Wrap = TextureWrap.Clamp;
        return t;
    }

    private static void GiveBack(RenderTexturePool pool, ref RenderTexture? texture)
    {
        if (texture == null) return;
        pool.Return(texture);
        texture = null;
    }
}
