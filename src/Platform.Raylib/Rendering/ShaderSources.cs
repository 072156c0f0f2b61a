namespace Platform.Raylib.Rendering;

/// <summary>What a lit draw needs of the shader; each set is a program of its own.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>Colour and emission only: no light, no shadow.</summary>
    Unlit = 1,
    /// <summary>Samples the sun's shadow map.</summary>
    Shadows = 2,
    /// <summary>Sixteen shadow taps instead of four (the highest quality level).</summary>
    SoftShadows = 4,
    /// <summary>Mirrors the sky and adds the clear coat's highlight (paint, glass).</summary>
    Reflection = 8,
    /// <summary>Emission placed by a map (lit windows).</summary>
    EmissionMap = 16,
    /// <summary>Baked lamps' light on the ground.</summary>
    GroundLight = 32,
    /// <summary>
    /// Lowest of the three bits that hold how many lamps light the draw (head lamps, lit street lamps): the lamp loop
    /// is compiled for exactly that many, as the software renderer pays every turn a loop may take on every pixel,
    /// lamp or not.
    /// </summary>
    OneLight = 64,
    LightBits = OneLight * 7,
}

/// <summary>GLSL 330 sources of the lit surface shader and the shadow depth pass. Lighting runs in the game's
/// left-handed world space; only the view-projection matrix knows about OpenGL's conventions.</summary>
internal static class ShaderSources
{
    /// <summary>The draw list's budget: the most lamps a lit program is compiled for.</summary>
    public const int MaxLights = Platform.Rendering.DrawList.MaxLightsPerDraw;
    /// <summary>First of the four attribute slots holding an instance's model matrix.</summary>
    public const int InstanceSlot = 4;

    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        // Runs of one mesh take their model matrices per instance; a lone draw takes matModel.
        layout(location = 4) in mat4 instanceModel;
        uniform int instanced;
        uniform mat4 matModel;

        uniform mat4 matViewProj;
        uniform vec4 uvTransform;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            mat4 model = instanced == 1 ? instanceModel : matModel;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = transpose(inverse(mat3(model))) * vertexNormal;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>The lit fragment shader for a set of <see cref="LitFeatures"/>: each feature's code is compiled in
    /// only where it is wanted, because the software renderer runs both sides of every branch.</summary>
    public static string LitFragment(LitFeatures features)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var feature in Enum.GetValues<LitFeatures>())
            if (feature != LitFeatures.None && (feature & LitFeatures.LightBits) == 0 && features.HasFlag(feature))
                defines.Append("#define ").Append(Define(feature)).Append('\n');
        defines.Append("#define LIGHT_COUNT ").Append(LightCount(features)).Append('\n');
        return defines.Append(LitFragmentBody).ToString();
    }

    static string Define(LitFeatures feature) => feature switch
    {
        LitFeatures.Unlit => "UNLIT",
        LitFeatures.Shadows => "SHADOWS",
        LitFeatures.SoftShadows => "SOFT_SHADOWS",
        LitFeatures.Reflection => "REFLECTION",
        LitFeatures.EmissionMap => "EMISSION_MAP",
        LitFeatures.GroundLight => "GROUND_LIGHT",
        _ => throw new ArgumentOutOfRangeException(nameof(feature)),
    };

    /// <summary>The features with the count of lamps lighting a draw (up to <see cref="MaxLights"/>).</summary>
    public static LitFeatures WithLights(LitFeatures features, int count)
        => (features & ~LitFeatures.LightBits) | (LitFeatures)(Math.Clamp(count, 0, MaxLights) * (int)LitFeatures.OneLight);

    public static int LightCount(LitFeatures features) => (int)(features & LitFeatures.LightBits) / (int)LitFeatures.OneLight;

    const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float smoothness;
        uniform float doubleSided;
        // x: sky reflection, y: clear coat
        uniform vec2 surfaceGloss;

        uniform vec3 cameraPosition;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        // Colours the reflections take: zenith, horizon, ground.
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        #if LIGHT_COUNT > 0
        // w: one over the square of the lamp's range
        uniform vec4 lightPositionReach[LIGHT_COUNT];
        uniform vec4 lightColorType[LIGHT_COUNT];
        uniform vec4 lightDirectionCone[LIGHT_COUNT];
        #endif
        uniform vec3 fogColor;
        // The share of the own colour left at distance d: clamp(x + y d) * 2^(z d + w d^2), for every fog mode.
        uniform vec4 fogCurve;

        #ifdef EMISSION_MAP
        uniform sampler2D emissionMap;
        #endif

        #ifdef GROUND_LIGHT
        // Baked lamps' light on the ground: x/y world X/Z of its corner, z/w one over the metres it spans.
        uniform sampler2D groundLight;
        uniform vec4 groundLightArea;
        // y/z: the heights over which it fades out, w: the brightest a texel holds
        uniform vec4 groundLightParams;
        #endif

        #ifdef SHADOWS
        uniform sampler2DShadow shadowMap;
        uniform mat4 matLight;
        // y: texel size, z: depth bias, w: normal offset in metres
        uniform vec4 shadowParams;
        // x: distance where shadows start to fade, y: where they end
        uniform vec2 shadowFade;

        float shadowFactor(vec3 n, vec3 l, float distance)
        {
            float facing = clamp(dot(n, l), 0.0, 1.0);
            // Looking the map up a little off the surface keeps grazing faces from shadowing themselves.
            vec4 s = matLight * vec4(fragPosition + n * shadowParams.w * (1.5 - facing), 1.0);
            vec3 p = s.xyz / s.w * 0.5 + 0.5;
            vec3 at = vec3(p.xy, p.z - shadowParams.z);
            // Each look-up compares four neighbouring texels and blends them by position: soft edges, not stair steps.
            #ifdef SOFT_SHADOWS
            // Four of them a texel apart: a softer edge three texels wide.
            float t = shadowParams.y;
            float lit = 0.25 * (texture(shadowMap, at + vec3(-t, -t, 0.0)) + texture(shadowMap, at + vec3(t, -t, 0.0))
                + texture(shadowMap, at + vec3(-t, t, 0.0)) + texture(shadowMap, at + vec3(t, t, 0.0)));
            #else
            float lit = texture(shadowMap, at);
            #endif
            // Outside the map nothing shadows; towards the end of the shadow distance the shadows fade out, so
            // their edge does not show.
            bool outside = p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0;
            return outside ? 1.0 : mix(lit, 1.0, smoothstep(shadowFade.x, shadowFade.y, distance));
        }
        #endif

        #ifdef REFLECTION
        vec3 skyColor(vec3 r)
        {
            if (r.y >= 0.0) return mix(skyHorizon, skyZenith, sqrt(r.y));
            return mix(skyHorizon, skyGround, clamp(-r.y * 4.0, 0.0, 1.0));
        }
        #endif

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 albedo = texel * colDiffuse * fragColor;
            vec3 e = emission;
            #ifdef EMISSION_MAP
            e *= texture(emissionMap, fragTexCoord).rgb;
            #endif
            float alpha = albedo.a;
            float distance = length(fragPosition - cameraPosition);
            #ifdef UNLIT
            vec3 color = albedo.rgb + e;
            #else
            vec3 n = normalize(fragNormal);
            // Our front faces are OpenGL's back faces (clockwise winding), so gl_FrontFacing marks the back side.
            if (doubleSided > 0.5 && gl_FrontFacing) n = -n;
            vec3 v = (cameraPosition - fragPosition) / max(distance, 1e-4);
            // A little roughness variation with the texture's brightness (asphalt grain, grass, slabs).
            float luma = dot(texel.rgb, vec3(0.3, 0.59, 0.11));
            float shine = clamp(smoothness * (0.55 + 0.9 * luma), 0.0, 1.0);
            float gloss = mix(8.0, 256.0, shine);
            vec3 diffuse = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 specular = vec3(0.0);

            vec3 l = -sunDirection;
            float sunAmount = max(dot(n, l), 0.0);
            #ifdef SHADOWS
            float shadow = shadowFactor(n, l, distance);
            #else
            float shadow = 1.0;
            #endif
            diffuse += sunColor * (sunAmount * shadow);
            vec3 h = normalize(l + v);
            float nh = max(dot(n, h), 0.0);
            float sunSide = sunAmount > 0.0 ? shadow : 0.0;
            specular += sunColor * (pow(nh, gloss) * shine * sunSide);
            #ifdef REFLECTION
            if (surfaceGloss.y > 0.0) specular += sunColor * (pow(nh, 900.0) * surfaceGloss.y * 3.0 * sunSide);
            #endif

            #ifdef GROUND_LIGHT
            // Stored as square roots; lamps overhead light what faces up most, sides a little.
            vec3 g = texture(groundLight, (fragPosition.xz - groundLightArea.xy) * groundLightArea.zw).rgb;
            float below = 1.0 - smoothstep(groundLightParams.y, groundLightParams.z, fragPosition.y);
            diffuse += g * g * (groundLightParams.w * below * (0.25 + 0.75 * max(n.y, 0.0)));
            #endif

            #if LIGHT_COUNT > 0
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 toLight = lightPositionReach[i].xyz - fragPosition;
                float d2 = dot(toLight, toLight);
                vec3 ld = toLight * inversesqrt(max(d2, 1e-8));
                float falloff = clamp(1.0 - d2 * lightPositionReach[i].w, 0.0, 1.0);
                float attenuation = falloff * falloff;
                if (lightColorType[i].w > 1.5)
                {
                    float cosAngle = dot(-ld, lightDirectionCone[i].xyz);
                    float outer = lightDirectionCone[i].w;
                    attenuation *= smoothstep(outer, mix(outer, 1.0, 0.25), cosAngle);
                }
                float amount = max(dot(n, ld), 0.0) * attenuation;
                diffuse += lightColorType[i].rgb * amount;
                vec3 lh = normalize(ld + v);
                specular += lightColorType[i].rgb * pow(max(dot(n, lh), 0.0), gloss) * shine * attenuation;
            }
            #endif
            vec3 color = albedo.rgb * diffuse + specular + e;
            #ifdef REFLECTION
            // The sky mirrored, strongest at grazing angles (paint and glass).
            float fresnel = 0.04 + 0.96 * pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 5.0);
            float mirror = surfaceGloss.x * fresnel;
            color = mix(color, skyColor(reflect(-v, n)), mirror);
            alpha = mix(alpha, 1.0, mirror);
            #endif
            #endif

            float f = clamp(fogCurve.x + fogCurve.y * distance, 0.0, 1.0) * exp2((fogCurve.z + fogCurve.w * distance) * distance);
            color = mix(fogColor, color, f);
            finalColor = vec4(color, alpha);
        }
        """;

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 4) in mat4 instanceModel;
        uniform int instanced;
        uniform mat4 matModel;
        uniform mat4 matViewProj;
        void main()
        {
            mat4 model = instanced == 1 ? instanceModel : matModel;
            gl_Position = matViewProj * (model * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>The sky's gradient behind everything: the full-screen triangle (<see cref="PostVertex"/>) just in
    /// front of the far plane, drawn after the opaque meshes, so only the pixels where the sky shows are shaded.</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 uv;
        uniform mat4 matScreenToWorld;
        uniform vec3 cameraPosition;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;
        void main()
        {
            vec4 far = matScreenToWorld * vec4(uv * 2.0 - 1.0, 1.0, 1.0);
            vec3 ray = normalize(far.xyz / far.w - cameraPosition);
            vec3 c = ray.y >= 0.0 ? mix(skyHorizon, skyZenith, sqrt(ray.y)) : mix(skyHorizon, skyGround, clamp(-ray.y * 6.0, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The sun or moon: a quad round the disc's direction, far away, whose pixels add the disc and its
    /// halo to the sky behind.</summary>
    public const string DiscVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 matViewProj;
        uniform vec3 cameraPosition;
        out vec3 ray;
        void main()
        {
            ray = vertexPosition - cameraPosition;
            vec4 p = matViewProj * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string DiscFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 discDirection;
        uniform vec3 discColor;
        // x: cosine of the disc's radius, y: cosine of the halo's
        uniform vec2 discParams;
        out vec4 finalColor;
        void main()
        {
            float c = dot(normalize(ray), discDirection);
            float halo = clamp((c - discParams.y) / (1.0 - discParams.y), 0.0, 1.0);
            vec3 color = discColor * (halo * halo * 0.35);
            color += discColor * 1.2 * smoothstep(discParams.x, mix(discParams.x, 1.0, 0.08), c);
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>Full-screen passes: the sky, and the glow's bright parts, blur and sum with the scene. Its depth lies
    /// just in front of the far plane, behind everything drawn, for the sky's depth test; the glow's passes test no depth.</summary>
    public const string PostVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 uv;
        void main()
        {
            uv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    public const string BrightFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 texelSize;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            // Four bilinear taps: the quarter-size picture averages its 4x4 source pixels.
            vec3 c = 0.25 * (texture(source, uv + texelSize * vec2(-1.0, -1.0)).rgb + texture(source, uv + texelSize * vec2(1.0, -1.0)).rgb
                + texture(source, uv + texelSize * vec2(-1.0, 1.0)).rgb + texture(source, uv + texelSize * vec2(1.0, 1.0)).rgb);
            float luma = max(c.r, max(c.g, c.b));
            float over = max(luma - threshold, 0.0) / max(1.0 - threshold, 1e-3);
            finalColor = vec4(c * over, 1.0);
        }
        """;

    public const string BlurFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        // One texel along the blur's direction.
        uniform vec2 texelSize;
        out vec4 finalColor;
        void main()
        {
            // Nine-tap Gaussian in five bilinear taps.
            vec3 c = texture(source, uv).rgb * 0.227;
            c += (texture(source, uv + texelSize * 1.385).rgb + texture(source, uv - texelSize * 1.385).rgb) * 0.316;
            c += (texture(source, uv + texelSize * 3.231).rgb + texture(source, uv - texelSize * 3.231).rgb) * 0.070;
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string CompositeFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform sampler2D bloom;
        uniform float bloomIntensity;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(source, uv).rgb;
            if (bloomIntensity > 0.0) c += texture(bloom, uv).rgb * bloomIntensity;
            finalColor = vec4(c, 1.0);
        }
        """;
}
