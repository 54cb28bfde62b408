namespace Tapforge.Raylib;

/// <summary>
/// GLSL 330 sources of the shaders the backend ships. Every program sees the same inputs:
/// attributes vertexPosition, vertexTexCoord, vertexNormal, vertexColor; uniforms mvp, matModel,
/// matNormal, texture0, u_color (base colour, may exceed 1 for glow), u_tiling (xy scale, zw
/// offset), u_lightDir (direction the light travels, world), u_lightColor, u_ambient, u_time,
/// and the material's own float and colour properties under their property names.
/// </summary>
internal static class BuiltinShaders
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";
    public const string SpriteName = "Sprite";
    public const string ParticlesName = "Particles";

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        out vec3 fragLight;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            // Lighting per vertex: one directional light and ambient need no more, and it keeps
            // the fragment stage as cheap as an unlit one.
            fragLight = u_ambient + u_lightColor * max(dot(fragNormal, -u_lightDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 u_color;
        uniform vec4 u_tiling;
        uniform vec4 _EmissionColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * u_tiling.xy + u_tiling.zw) * u_color * fragColor;
            finalColor = vec4(base.rgb * fragLight + _EmissionColor.rgb, base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 u_color;
        uniform vec4 u_tiling;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord * u_tiling.xy + u_tiling.zw) * u_color * fragColor;
        }
        """;
}
