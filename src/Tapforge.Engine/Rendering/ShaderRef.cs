namespace Tapforge.Engine.Rendering;

/// <summary>
/// A shader named by the game; the backend maps the name to one of its GLSL programs and binds
/// the material's properties by name. The same name always gives the same instance.
/// <see cref="Properties"/> holds the defaults a material made from it starts with.
/// </summary>
public sealed class ShaderRef
{
    private static readonly Dictionary<string, ShaderRef> ByName = new(StringComparer.Ordinal);

    /// <summary>Lit, opaque surface: "_BaseColor" × "_MainTex", plus "_EmissionColor".</summary>
    public const string LitName = "Lit";

    /// <summary>Flat colour × texture, no lighting.</summary>
    public const string UnlitName = "Unlit";

    /// <summary>Sprites and UI images: texture × colour, alpha blended.</summary>
    public const string SpriteName = "Sprite";

    /// <summary>Particles: texture × vertex colour, alpha blended.</summary>
    public const string ParticlesName = "Particles";

    private ShaderRef(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Default values given to every new material of this shader.</summary>
    public MaterialProperties Properties { get; } = new();

    /// <summary>Render queue of new materials (2000 opaque, 3000 and up transparent).</summary>
    public int RenderQueue { get; set; } = Material.OpaqueQueue;

    public static ShaderRef Lit => Find(LitName);

    public static ShaderRef Unlit => Find(UnlitName);

    public static ShaderRef Sprite => Find(SpriteName);

    public static ShaderRef Particles => Find(ParticlesName);

    /// <summary>The shader of that name (made on first use; an empty name means <see cref="Lit"/>).</summary>
    public static ShaderRef Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = LitName;
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var s)) return s;
            s = new ShaderRef(name);
            if (name == SpriteName || name == ParticlesName) s.RenderQueue = Material.TransparentQueue;
            ByName[name] = s;
            return s;
        }
    }

    public override string ToString() => Name;
}
