using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>
/// A surface that takes paint: owns the object's paint textures (the accumulated mask, its copy
/// read as the next brush's base, the mesh's UV layout and the seam-extended mask the material
/// shows as "_MaskTexture") from its start until it is disabled.
/// </summary>
public sealed class Paintable : Component
{
    public const int TEXTURE_SIZE = 1024;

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
        Release(ref maskRenderTexture);
        Release(ref uvIslandsRenderTexture);
        Release(ref extendIslandsRenderTexture);
        Release(ref supportTexture);
    }

    private void SetUp()
    {
        maskRenderTexture = MakeTexture("Mask");
        extendIslandsRenderTexture = MakeTexture("ExtendIslands");
        uvIslandsRenderTexture = MakeTexture("UVIslands");
        supportTexture = MakeTexture("Support");

        rend = GetComponent<Renderer>();
        if (rend == null)
        {
            Log.Warning("Paintable " + Name + " has no renderer; it cannot be painted.");
            return;
        }
        rend.Material.SetTexture(maskTextureID, extendIslandsRenderTexture);
        PaintManager.instance.initTextures(this);
    }

    private RenderTexture MakeTexture(string role)
    {
        var t = new RenderTexture(TEXTURE_SIZE, TEXTURE_SIZE, 0, RenderTextureFormat.Default, Name + " " + role)
        {
            Filter = TextureFilter.Bilinear,
            // UV islands end at the texture's edge; wrapping would pull paint in from the far side.
            Wrap = TextureWrap.Clamp,
        };
        t.Create();
        return t;
    }

    private static void Release(ref RenderTexture? texture)
    {
        if (texture == null) return;
        texture.Release();
        texture = null;
    }
}
