namespace Tapforge.Raylib;

/// <summary>
/// GLSL 330 sources of the backend's effect programs: the depth pass behind the cameras' depth
/// textures, and the metaball liquid drawn over a particle field quad. Besides the inputs every
/// program gets (see <see cref="BuiltinShaders"/>), these read the camera-pass uniforms
/// u_cameraPos, u_cameraDir (forward; w = 1 when orthographic), u_viewProj, and the depth
/// texture u_depthTexture with u_depthParams (near, far, 1 / width, 1 / height; far = 0 when the
/// camera renders none).
/// </summary>
internal static class EffectShaders
{
    /// <summary>Eye depth per vertex: distance along the camera's forward, so it interpolates linearly.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 u_cameraPos;
        uniform vec4 u_cameraDir;
        out float fragEye;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragEye = dot(world - u_cameraPos, u_cameraDir.xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Depth over the far distance into the red channel of a float target; the clear value 1 means "nothing".</summary>
    public const string DepthFragment = """
        #version 330
        in float fragEye;
        uniform vec4 u_depthParams;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragEye / u_depthParams.y, 0.0, 0.0, 1.0);
        }
        """;

    /// <summary>The field quad's corners are world points already: the fragment gets its world position as is.</summary>
    public const string FieldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Metaballs, seen along each pixel's ray. A particle of radius r pulls with (1 − d² / 4r²)²,
    /// d its distance from the ray, out to 2r; the liquid is where the summed pull reaches 0.5625,
    /// which puts a lone particle's edge at its own radius and melts neighbours closer than about
    /// 2.7 radii into one body. The surface is a dome over the pull, as high as a lone particle's
    /// radius at its centre and steep at the rim, so a lone particle looks like a sphere and a
    /// crowd like one liquid; its depth (at most half a radius in front of the nearest particle
    /// the ray meets) is written, so the geometry in front hides it. With a depth
    /// texture, the liquid fades out within half a radius of what lies behind it (no hard seam where
    /// it meets the bowl) and darkens with the depth of liquid the eye looks through, which the
    /// bowl's floor cuts short where the liquid is shallow.
    /// Each pixel sums the particles of its tile's list (u_tileIndices, u_tileCount; a negative
    /// count reads all of them): the cost grows with the pixels covered and the particles per tile.
    /// </summary>
    public const string MetaballFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 u_color;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_cameraPos;
        uniform vec4 u_cameraDir;
        uniform mat4 u_viewProj;
        uniform sampler2D u_depthTexture;
        uniform vec4 u_depthParams;
        uniform vec4 _ParticlesPos[256];
        uniform float _ParticlesSize[256];
        uniform float _NumParticles;
        uniform float u_tileIndices[256];
        uniform float u_tileCount;
        out vec4 finalColor;

        const float Threshold = 0.5625;

        void main()
        {
            bool ortho = u_cameraDir.w > 0.5;
            vec3 forward = normalize(u_cameraDir.xyz);
            vec3 ro = ortho ? fragPosition : u_cameraPos;
            vec3 rd = ortho ? forward : normalize(fragPosition - u_cameraPos);
            int live = clamp(int(_NumParticles + 0.5), 0, 256);
            bool listed = u_tileCount >= 0.0;
            int n = listed ? clamp(int(u_tileCount + 0.5), 0, 256) : live;
            float field = 0.0;
            float along = 0.0;
            float radius = 0.0;
            float nearest = 1e30;
            vec3 pull = vec3(0.0);
            for (int j = 0; j < n; j++)
            {
                int i = listed ? int(u_tileIndices[j] + 0.5) : j;
                if (i >= live) continue;
                float r = 0.5 * _ParticlesSize[i];
                if (r <= 0.0) continue;
                vec3 oc = _ParticlesPos[i].xyz - ro;
                float t = dot(oc, rd);
                vec3 side = oc - rd * t;
                float d2 = dot(side, side);
                float s2 = 4.0 * r * r;
                if (d2 >= s2) continue;
                float k = 1.0 - d2 / s2;
                float f = k * k;
                field += f;
                along += f * t;
                float r2 = r * r;
                if (d2 < r2) nearest = min(nearest, t - sqrt(r2 - d2));
                radius += f * r;
                pull += side * (4.0 * k / s2);
            }
            // Half a pixel's change of the pull either side of the threshold blends the edge.
            float cover = clamp((field - Threshold) / max(fwidth(field), 1e-5) + 0.5, 0.0, 1.0);
            float scene = textureLod(u_depthTexture, gl_FragCoord.xy * u_depthParams.zw, 0.0).r * u_depthParams.y;
            if (cover <= 0.0) discard;

            float r = radius / field;
            float excess = max(field - Threshold, 0.0);
            float height = r * sqrt(excess / (1.0 - Threshold));
            // A crowd's dome would rise far above its drops: the surface stands at most half a
            // radius in front of the nearest drop the ray meets.
            float depth = along / field - height;
            if (nearest < 1e29) depth = max(depth, nearest - 0.5 * r);
            vec3 p = ro + rd * depth;
            vec3 slope = pull * (r / (2.0 * sqrt((1.0 - Threshold) * max(excess, 1e-4))));
            vec3 nrm = normalize(-rd - slope);

            // The liquid is no deeper than its dome is high on both sides, nor than the room behind it.
            float eye = dot(p - u_cameraPos, forward);
            float thickness = 2.0 * height + r;
            float soft = 1.0;
            if (u_depthParams.y > 0.0)
            {
                float behind = scene - eye;
                if (behind <= 0.0) discard;
                soft = clamp(behind / (0.5 * r), 0.0, 1.0);
                thickness = min(thickness, behind);
            }

            vec3 l = -normalize(u_lightDir);
            float diffuse = max(dot(nrm, l), 0.0);
            float specular = pow(max(dot(reflect(rd, nrm), l), 0.0), 60.0);
            float fresnel = pow(1.0 - max(dot(nrm, -rd), 0.0), 3.0);
            float deep = 1.0 - exp(-thickness / (6.0 * r));
            vec3 base = mix(u_color.rgb * 1.2, u_color.rgb * 0.5, deep);
            vec3 col = base * (u_ambient + u_lightColor * (0.3 + 0.7 * diffuse))
                + u_lightColor * specular * 0.9 + vec3(0.85, 0.93, 1.0) * fresnel * 0.4;
            float alpha = mix(u_color.a, 1.0, clamp(fresnel * 0.6 + deep * 0.5, 0.0, 1.0));
            finalColor = vec4(col, alpha * cover * soft);

            vec4 clip = u_viewProj * vec4(p, 1.0);
            gl_FragDepth = clamp(clip.z / clip.w * 0.5 + 0.5, 0.0, 1.0);
        }
        """;
}
