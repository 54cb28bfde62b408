using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A shader and its property values, shared by every renderer that uses it. Changing a shared
/// material changes all of them; <see cref="Renderer.Material"/> gives a renderer its own copy,
/// and a <see cref="MaterialPropertyBlock"/> overrides values for one renderer without a copy.
/// The main colour is "_BaseColor"; the main texture is "_MainTex" with its tiling and offset
/// in "_MainTex_ST" (x, y tiling; z, w offset).
/// </summary>
public sealed class Material : ShaderValues
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    private static readonly int BaseColorId = ShaderProperty.Id(ShaderProperty.BaseColor);
    private static readonly int MainTexId = ShaderProperty.Id(ShaderProperty.MainTex);
    private static readonly int MainTexStId = ShaderProperty.Id(ShaderProperty.MainTexTiling);

    private ShaderRef _shader;
    private int _renderQueue;
    private bool _doubleSided;
    private int _ownVersion;

    public Material(ShaderRef shader)
    {
        _shader = shader;
        Name = shader.Name;
        _renderQueue = shader.RenderQueue;
        Properties.CopyFrom(shader.Properties);
    }

    public Material(string shaderName) : this(ShaderRef.Find(shaderName))
    {
    }

    /// <summary>A copy with the same shader and values (arrays copied, textures shared).</summary>
    public Material(Material other)
    {
        _shader = other._shader;
        Name = other.Name;
        _renderQueue = other._renderQueue;
        _doubleSided = other._doubleSided;
        Properties.CopyFrom(other.Properties);
    }

    public string Name { get; set; }

    public ShaderRef Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? ShaderRef.Lit;
            _ownVersion++;
        }
    }

    /// <summary>Grows with every change of the shader, the queue or any property.</summary>
    public int Version => _ownVersion + Properties.Version;

    /// <summary>Draw order bucket: below 3000 opaque, from 3000 on transparent (alpha blended, drawn back to front).</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            _renderQueue = value;
            _ownVersion++;
        }
    }

    public bool Transparent
    {
        get => _renderQueue >= TransparentQueue;
        set
        {
            if (value == Transparent) return;
            RenderQueue = value ? TransparentQueue : OpaqueQueue;
        }
    }

    /// <summary>Draw both faces (no back-face culling).</summary>
    public bool DoubleSided
    {
        get => _doubleSided;
        set
        {
            _doubleSided = value;
            _ownVersion++;
        }
    }

    /// <summary>The renderer this material was copied for (see <see cref="Renderer.Material"/>), else null.</summary>
    internal Renderer? InstanceOwner { get; set; }

    /// <summary>Main colour ("_BaseColor"); white when unset.</summary>
    public Color Color
    {
        get => Properties.GetColor(BaseColorId, Color.White);
        set => Properties.SetColor(BaseColorId, value);
    }

    public Texture? MainTexture
    {
        get => Properties.GetTexture(MainTexId);
        set => Properties.SetTexture(MainTexId, value);
    }

    public Vector2 MainTextureTiling
    {
        get
        {
            var st = Properties.GetVector(MainTexStId, new Vector4(1f, 1f, 0f, 0f));
            return new Vector2(st.X, st.Y);
        }
        set
        {
            var st = Properties.GetVector(MainTexStId, new Vector4(1f, 1f, 0f, 0f));
            Properties.SetVector(MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    public Vector2 MainTextureOffset
    {
        get
        {
            var st = Properties.GetVector(MainTexStId, new Vector4(1f, 1f, 0f, 0f));
            return new Vector2(st.Z, st.W);
        }
        set
        {
            var st = Properties.GetVector(MainTexStId, new Vector4(1f, 1f, 0f, 0f));
            Properties.SetVector(MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    /// <summary>A material without a colour of some name reads white for it.</summary>
    protected override Color MissingColor => Color.White;

    public override string ToString() => Name;
}
