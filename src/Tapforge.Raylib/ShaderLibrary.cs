namespace Tapforge.Raylib;

/// <summary>
/// Named GLSL programs the renderer can draw materials with. Game code registers its own (the
/// paint shaders, for one) by the shader name its materials carry; the backend compiles them on
/// first use while a window is open. The inputs every program gets are listed on the built-in
/// sources: attributes vertexPosition, vertexTexCoord, vertexNormal, vertexColor; uniforms mvp,
/// matModel, matNormal, texture0, u_color, u_tiling, u_lightDir, u_lightColor, u_ambient, u_time,
/// and the material's float and colour properties under their own names.
/// </summary>
public static class ShaderLibrary
{
    private static readonly Dictionary<string, (string Vertex, string Fragment)> Sources = new(StringComparer.Ordinal);
    private static int _version;

    static ShaderLibrary()
    {
        Sources[BuiltinShaders.LitName] = (BuiltinShaders.Vertex, BuiltinShaders.LitFragment);
        Sources[BuiltinShaders.UnlitName] = (BuiltinShaders.Vertex, BuiltinShaders.UnlitFragment);
        // Sprites and particles are unlit texture × colour; they differ only in their queue.
        Sources[BuiltinShaders.SpriteName] = (BuiltinShaders.Vertex, BuiltinShaders.UnlitFragment);
        Sources[BuiltinShaders.ParticlesName] = (BuiltinShaders.Vertex, BuiltinShaders.UnlitFragment);
        Sources[Tapforge.Engine.Rendering.ShaderRef.MetaballName] = (EffectShaders.FieldVertex, EffectShaders.MetaballFragment);
    }

    /// <summary>Grows whenever a program is registered or replaced, so compiled copies are refreshed.</summary>
    internal static int Version => _version;

    /// <summary>The default lit program's vertex stage, to pair with a custom fragment stage.</summary>
    public static string DefaultVertexSource => BuiltinShaders.Vertex;

    /// <summary>Registers (or replaces) the program drawn for materials whose shader is <paramref name="name"/>.</summary>
    public static void Register(string name, string vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(vertexSource);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        lock (Sources)
        {
            Sources[name] = (vertexSource, fragmentSource);
            _version++;
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (Sources) return Sources.ContainsKey(name);
    }

    internal static bool TryGet(string name, out (string Vertex, string Fragment) source)
    {
        lock (Sources) return Sources.TryGetValue(name, out source);
    }
}
