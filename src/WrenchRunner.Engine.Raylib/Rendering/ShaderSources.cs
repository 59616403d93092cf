namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// GLSL 330 programs of the desktop renderer. Positions, normals and light directions are all in the
/// game's world space; only the view matrix turns that into the back end's eye space.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The world's vertex program. The rasteriser sets up and interpolates every output of it for every
    /// triangle and pixel, in slots of four, so the outputs are packed: the position with the glossiness,
    /// the normal with the glow, the colour, and the texture coordinates only for the surfaces that read
    /// them (textured ones, and damaged ones, whose cracks are laid out in them). The
    /// fog's eye-space depth is not sent at all: it is one over gl_FragCoord.w in the fragment program.
    /// </summary>
    public static string WorldVertex(bool texCoords) => (texCoords ? "#version 330\n#define TEXCOORDS\n" : "#version 330\n") + WorldVertexBody;

    private const string WorldVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec4 fragPositionGloss;
        out vec4 fragNormalGlow;
        out vec4 fragColor;
        #ifdef TEXCOORDS
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            // The upload turns the second UV upside down like the first: the glow comes back as one minus it.
            fragPositionGloss = vec4(vec3(matModel * vec4(vertexPosition, 1.0)), vertexTexCoord2.x);
            fragNormalGlow = vec4(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), 1.0 - vertexTexCoord2.y);
            fragColor = vertexColor;
            #ifdef TEXCOORDS
            fragTexCoord = vertexTexCoord;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The sky sphere at the far end of the depth range, so it only fills pixels nothing else covered.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const int MaxPointLights = 8;

    /// <summary>
    /// The lit program for one kind of surface. The rasteriser runs both sides of a branch and every
    /// iteration of a bounded loop for every pixel, so what a surface does not use is left out of its
    /// program rather than switched off by a uniform: the texture lookup for untextured surfaces (the
    /// most of them), the crack pattern and the dent normals for intact ones, and every point light past
    /// the quality level's count (lights the frame has fewer of are sent black).
    /// </summary>
    public static string LitFragment(bool textured, bool damaged, int pointLights)
    {
        int points = Math.Clamp(pointLights, 0, MaxPointLights);
        var features = new System.Text.StringBuilder();
        if (textured) features.Append("#define TEXTURED\n");
        if (damaged) features.Append("#define SURFACE_DAMAGE\n");
        // The crack pattern is laid out in the texture coordinates too.
        if (textured || damaged) features.Append("#define TEXCOORDS\n");
        features.Append("#define POINT_LIGHTS ").Append(points).Append('\n');
        // A uniform array needs a length of at least one, even when no light is used.
        features.Append("#define POINT_SLOTS ").Append(Math.Max(points, 1)).Append('\n');
        return LitTemplate.Replace("//FEATURES", features.ToString(), StringComparison.Ordinal);
    }

    private const string LitTemplate = """
        #version 330
        //FEATURES
        in vec4 fragPositionGloss;
        in vec4 fragNormalGlow;
        in vec4 fragColor;
        #ifdef TEXCOORDS
        in vec2 fragTexCoord;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float glossiness;
        uniform float vertexTint;
        uniform float cracks;
        uniform float deform;
        uniform float unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform float reflection;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec3 pointPosition[POINT_SLOTS];
        uniform vec3 pointColor[POINT_SLOTS];
        uniform float pointRange[POINT_SLOTS];
        out vec4 finalColor;

        #ifdef SURFACE_DAMAGE
        vec2 hash2(vec2 p)
        {
            p = vec2(dot(p, vec2(127.1, 311.7)), dot(p, vec2(269.5, 183.3)));
            return fract(sin(p) * 43758.5453);
        }

        // Distance to the nearest border between random cells: thin lines where two cells meet.
        float crackLines(vec2 uv)
        {
            vec2 p = uv * 5.0;
            vec2 ip = floor(p);
            vec2 fp = fract(p);
            float d1 = 8.0;
            float d2 = 8.0;
            for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
            {
                vec2 g = vec2(float(x), float(y));
                vec2 r = g + hash2(ip + g) - fp;
                float d = dot(r, r);
                if (d < d1) { d2 = d1; d1 = d; }
                else if (d < d2) { d2 = d; }
            }
            return 1.0 - smoothstep(0.0, 0.04, sqrt(d2) - sqrt(d1));
        }
        #endif

        void main()
        {
            vec3 fragPosition = fragPositionGloss.xyz;
            float fragGloss = fragPositionGloss.w;
            vec3 fragNormal = fragNormalGlow.xyz;
            float fragGlow = fragNormalGlow.w;
            // The eye-space depth, for the fog: unlike the distance to the eye it interpolates exactly across a triangle.
            float fragDepth = 1.0 / gl_FragCoord.w;
            // Merged meshes carry each part's tint in the vertex colour and its glossiness and glow in the second UV.
            #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #else
            vec4 albedo = colDiffuse * fragColor;
            #endif
            float gloss = vertexTint > 0.5 ? fragGloss : glossiness;
            vec3 n = normalize(fragNormal);
            #ifdef SURFACE_DAMAGE
            if (deform > 0.5)
            {
                vec3 q = fragPosition * 7.0;
                n = normalize(n + 0.12 * vec3(sin(q.x + 2.0 * q.z), sin(q.y * 1.3 + q.x), cos(q.z * 1.1 + q.y)));
            }
            #endif
            vec3 v = normalize(viewPos - fragPosition);
            vec3 color;
            if (unlit > 0.5)
            {
                color = albedo.rgb;
            }
            else
            {
                vec3 l = -sunDirection;
                float ndl = max(dot(n, l), 0.0);
                float hemi = 0.6 + 0.4 * n.y;
                vec3 light = ambientColor * hemi + sunColor * ndl;
                vec3 h = normalize(l + v);
                // Schlick's stand-in for pow(ndh, e): one division instead of a logarithm and an exponential.
                float ndh = max(dot(n, h), 0.0);
                float e = mix(8.0, 96.0, gloss);
                float spec = ndh / (e - e * ndh + ndh) * gloss * 0.6;
                vec3 specular = sunColor * spec * step(0.0001, ndl);
                for (int i = 0; i < POINT_LIGHTS; i++)
                {
                    vec3 d = pointPosition[i] - fragPosition;
                    float dist = max(length(d), 0.0001);
                    float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, d / dist), 0.0) * att * att;
                }
                color = albedo.rgb * light + specular;
                // Squared twice rather than pow, which the rasteriser computes as a logarithm and an exponential.
                float rim = 1.0 - max(dot(n, v), 0.0);
                rim *= rim;
                float fresnel = rim * rim * gloss * reflection;
                color = mix(color, skyColor, clamp(fresnel * 0.4, 0.0, 1.0));
            }
            color += emission + fragColor.rgb * (fragGlow * vertexTint);
            float alpha = albedo.a;
            #ifdef SURFACE_DAMAGE
            if (cracks > 0.5)
            {
                float c = crackLines(fragTexCoord);
                color = mix(color, vec3(0.92, 0.95, 0.97), c);
                alpha = max(alpha, c * 0.9);
            }
            #endif
            float f = fogColor.a * clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor.rgb, f), alpha);
        }
        """;

    /// <summary>
    /// The sky for what the frame shows of it: the sun's disc and glow only while the day blend leaves
    /// any (<paramref name="sun"/>), the stars only while the night blend shows them (<paramref name="stars"/>).
    /// The sky fills every uncovered pixel, and the rasteriser would compute both for all of them.
    /// </summary>
    public static string SkyFragment(bool sun, bool stars) =>
        SkyTemplate.Replace("//FEATURES", (sun ? "#define SUN\n" : "") + (stars ? "#define STARS\n" : ""), StringComparison.Ordinal);

    private const string SkyTemplate = """
        #version 330
        //FEATURES
        in vec3 fragPosition;
        uniform vec3 viewPos;
        uniform float blend;
        uniform vec3 dayTop;
        uniform vec3 dayHorizon;
        uniform vec3 nightTop;
        uniform vec3 nightHorizon;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float stars;
        out vec4 finalColor;

        float hash3(vec3 p)
        {
            return fract(sin(dot(p, vec3(12.9898, 78.233, 45.164))) * 43758.5453);
        }

        void main()
        {
            vec3 dir = normalize(fragPosition - viewPos);
            float g = pow(clamp(dir.y, 0.0, 1.0), 0.55);
            vec3 color = mix(mix(dayHorizon, dayTop, g), mix(nightHorizon, nightTop, g), clamp(blend, 0.0, 1.0));
            // Below the horizon the sky darkens toward the ground.
            color *= mix(1.0, 0.75, clamp(-dir.y * 4.0, 0.0, 1.0));
            #ifdef SUN
            float s = max(dot(dir, -sunDirection), 0.0);
            float s2 = s * s;
            float s4 = s2 * s2;
            float s10 = s4 * s4 * s2;
            color += sunColor * (pow(s, 900.0) * 2.5 + s10 * 0.18) * (1.0 - blend);
            #endif
            #ifdef STARS
            vec3 cell = floor(dir * 180.0);
            float star = step(0.9975, hash3(cell)) * smoothstep(0.02, 0.25, dir.y);
            color += vec3(star) * stars * blend;
            #endif
            finalColor = vec4(color, 1.0);
        }
        """;

    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 center;
        uniform float width;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 dir = world - center;
            dir = length(dir) > 0.00001 ? normalize(dir) : vec3(0.0, 1.0, 0.0);
            world += dir * width;
            gl_Position = matProjection * matView * vec4(world, 1.0);
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = outlineColor;
        }
        """;

    /// <summary>The off-screen image to the window as it is, opaque (transparent draws leave its alpha below one).</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float intensity;
        uniform float smoothness;
        uniform vec3 vignetteColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float r = length((fragTexCoord - 0.5) * 2.0);
            float inner = mix(1.25, 0.15, clamp(intensity, 0.0, 1.0));
            float outer = inner + mix(0.05, 0.9, clamp(smoothness, 0.0, 1.0));
            float k = smoothstep(inner, outer, r) * clamp(intensity * 1.5, 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, vignetteColor, k), 1.0);
        }
        """;
}
