using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Paint;

/// <summary>
/// The paint programs as GLSL 330 text, with the shader names the paint materials carry. The
/// game cannot compile GLSL itself: the window backend registers these sources under their names
/// (<see cref="Register"/> hands them over), and headless runs use the CPU brush instead.
///
/// The mask holds premultiplied paint: rgb is colour × coverage, a is coverage, so a brush lays
/// paint "over" what is there and the surface shows base × (1 − a) + rgb. Texture units follow the
/// backend: the material's "_MainTex" arrives as texture0, other textures under their own names.
/// </summary>
public static class PaintShaders
{
    public const string TexturePaintName = "Paint/TexturePaint";
    public const string ExtendIslandsName = "Paint/ExtendIslands";
    public const string SurfaceName = "Paint/Surface";

    /// <summary>
    /// Draws a mesh flat into its own UV layout: the clip position is the texture coordinate, and
    /// each fragment knows the world point it stands for. Output replaces the texel (the backend is
    /// expected to draw opaque materials into a target without blending).
    /// </summary>
    public const string TexturePaintVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The brush: coverage falls from 1 inside radius × hardness to 0 at the radius (smoothstep),
    /// times strength and the colour's alpha. Texels the brush does not reach are discarded, so
    /// they keep what the target holds. "_PrepareUV" above 0.5 marks every covered texel instead.
    /// </summary>
    public const string TexturePaintFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform float _PrepareUV;
        uniform vec4 _PainterPosition;
        uniform float _Radius;
        uniform float _Hardness;
        uniform float _Strength;
        uniform vec4 _PainterColor;
        out vec4 finalColor;
        void main()
        {
            if (_PrepareUV > 0.5)
            {
                finalColor = vec4(1.0);
                return;
            }
            float radius = max(_Radius, 0.0);
            float inner = radius * clamp(_Hardness, 0.0, 1.0);
            float d = distance(fragWorld, _PainterPosition.xyz);
            float t = clamp((d - inner) / max(radius - inner, 1e-6), 0.0, 1.0);
            float brush = (1.0 - t * t * (3.0 - 2.0 * t)) * clamp(_Strength, 0.0, 1.0);
            float a = brush * clamp(_PainterColor.a, 0.0, 1.0);
            if (a <= 0.0) discard;
            vec4 base = texture(texture0, fragTexCoord);
            vec3 rgb = clamp(_PainterColor.rgb, 0.0, 1.0) * a + base.rgb * (1.0 - a);
            finalColor = clamp(vec4(rgb, a + base.a * (1.0 - a)), 0.0, 1.0);
        }
        """;

    /// <summary>Full-target copy vertex stage: the backend's quad with its own mvp.</summary>
    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Seam extension: a texel outside every UV island takes the mask of the first neighbour,
    /// "_OffsetUV" texels away in one of eight directions, that lies on an island; bilinear
    /// sampling at the islands' borders then no longer pulls in unpainted black.
    /// </summary>
    public const string ExtendIslandsFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _UVIslands;
        uniform float _OffsetUV;
        out vec4 finalColor;
        const vec2 dirs[8] = vec2[8](
            vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
            vec2(1.0, 1.0), vec2(-1.0, 1.0), vec2(1.0, -1.0), vec2(-1.0, -1.0));
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            vec4 col = texture(texture0, fragTexCoord);
            if (texture(_UVIslands, fragTexCoord).a < 0.5)
            {
                for (int i = 0; i < 8; i++)
                {
                    vec2 uv = fragTexCoord + dirs[i] * texel * _OffsetUV;
                    if (texture(_UVIslands, uv).a >= 0.5)
                    {
                        col = texture(texture0, uv);
                        break;
                    }
                }
            }
            finalColor = col;
        }
        """;

    /// <summary>
    /// Same inputs as the backend's lit vertex stage, and the same lighting: one directional light
    /// and the ambient term, worked out per vertex (exact on flat faces, and the fragment stage
    /// then costs one more texture read than an unlit one).
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLight = u_ambient + u_lightColor * max(dot(n, -u_lightDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A paintable surface: "_BaseColor" × "_MainTex" with the premultiplied paint of
    /// "_MaskTexture" laid over it, lit by the scene's directional light and ambient term.
    /// </summary>
    public const string SurfaceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D _MaskTexture;
        uniform vec4 u_color;
        uniform vec4 u_tiling;
        uniform vec4 _EmissionColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * u_tiling.xy + u_tiling.zw) * u_color * fragColor;
            vec4 paint = texture(_MaskTexture, fragTexCoord);
            vec3 albedo = base.rgb * (1.0 - paint.a) + paint.rgb;
            finalColor = vec4(albedo * fragLight + _EmissionColor.rgb, max(base.a, paint.a));
        }
        """;

    private static readonly object Gate = new();
    private static Texture2D? _noPaint;

    /// <summary>The brush shader; new materials start with "_PrepareUV" = 1 so their first draw lays out the UVs.</summary>
    public static ShaderRef TexturePaint
    {
        get
        {
            var s = ShaderRef.Find(TexturePaintName);
            lock (Gate)
            {
                if (!s.Properties.Has(ShaderProperty.Id("_PrepareUV")))
                {
                    s.Properties.SetFloat(ShaderProperty.Id("_PrepareUV"), 1f);
                    s.Properties.SetFloat(ShaderProperty.Id("_Radius"), 1f);
                    s.Properties.SetFloat(ShaderProperty.Id("_Hardness"), 0.5f);
                    s.Properties.SetFloat(ShaderProperty.Id("_Strength"), 0.5f);
                    s.Properties.SetColor(ShaderProperty.Id("_PainterColor"), Color.Red);
                }
            }
            return s;
        }
    }

    public static ShaderRef ExtendIslands
    {
        get
        {
            var s = ShaderRef.Find(ExtendIslandsName);
            lock (Gate)
            {
                if (!s.Properties.Has(ShaderProperty.Id("_OffsetUV"))) s.Properties.SetFloat(ShaderProperty.Id("_OffsetUV"), 1f);
            }
            return s;
        }
    }

    /// <summary>A mask of clear paint: what a surface shows while it has no paint textures.</summary>
    public static Texture2D NoPaint
    {
        get
        {
            lock (Gate) return _noPaint ??= Texture2D.MakeSolid("NoPaint", new Color32(0, 0, 0, 0));
        }
    }

    /// <summary>The paintable objects' surface; a material made from it shows no paint until a mask is set.</summary>
    public static ShaderRef Surface
    {
        get
        {
            var s = ShaderRef.Find(SurfaceName);
            lock (Gate)
            {
                var id = ShaderProperty.Id("_MaskTexture");
                if (!s.Properties.Has(id))
                {
                    // Without a mask the sampler would read the main texture's unit: bind clear paint.
                    _noPaint ??= Texture2D.MakeSolid("NoPaint", new Color32(0, 0, 0, 0));
                    s.Properties.SetTexture(id, _noPaint);
                }
            }
            return s;
        }
    }

    /// <summary>
    /// Drops the clear-paint texture, and takes it off the surface program's defaults (the
    /// programs outlive runs), so the next run makes and binds its own.
    /// </summary>
    internal static void ResetStatics()
    {
        lock (Gate)
        {
            if (_noPaint == null) return;
            var defaults = ShaderRef.Find(SurfaceName).Properties;
            var id = ShaderProperty.Id("_MaskTexture");
            if (ReferenceEquals(defaults.GetTexture(id), _noPaint)) defaults.Remove(id);
            _noPaint = null;
        }
    }

    /// <summary>A material for a paintable block: the surface shader in <paramref name="baseColor"/>, no paint yet.</summary>
    public static Material CreateBlockMaterial(Color baseColor) => new(Surface) { Name = "PaintableBlock", Color = baseColor };

    /// <summary>Hands the three programs to a backend's registry: (name, vertex source, fragment source).</summary>
    public static void Register(Action<string, string, string> register)
    {
        ArgumentNullException.ThrowIfNull(register);
        register(TexturePaintName, TexturePaintVertex, TexturePaintFragment);
        register(ExtendIslandsName, BlitVertex, ExtendIslandsFragment);
        register(SurfaceName, SurfaceVertex, SurfaceFragment);
    }
}
