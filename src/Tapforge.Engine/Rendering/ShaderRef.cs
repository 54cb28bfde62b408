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

    /// <summary>
    /// Liquid out of particles, for a <see cref="ParticleRenderer"/> in
    /// <see cref="ParticleRenderMode.Field"/>: the particles whose centres and sizes are in the
    /// renderer's "_ParticlesPos" (vectors) and "_ParticlesSize" (floats, diameters), the first
    /// "_NumParticles" of at most 256, melt into one blobby surface in "_BaseColor", lit by the
    /// scene's light. With the camera's depth texture on, it thins out where it meets the geometry
    /// behind it and looks deeper where there is more liquid in front of it. Alpha blended.
    /// </summary>
    public const string MetaballName = "Particles/Metaball";

    /// <summary>How many particles <see cref="MetaballName"/> reads at most (the length of its arrays).</summary>
    public const int MetaballCapacity = 256;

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

    public static ShaderRef Metaball => Find(MetaballName);

    /// <summary>The shader of that name (made on first use; an empty name means <see cref="Lit"/>).</summary>
    public static ShaderRef Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = LitName;
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var s)) return s;
            s = new ShaderRef(name);
            if (name == SpriteName || name == ParticlesName || name == MetaballName) s.RenderQueue = Material.TransparentQueue;
            ByName[name] = s;
            return s;
        }
    }

    public override string ToString() => Name;
}
