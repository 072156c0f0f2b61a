namespace Platform.Raylib.Rendering;

/// <summary>GLSL 330 sources of the lit surface shader and the shadow depth pass. Lighting runs in the game's
/// left-handed world space; only the view-projection matrix knows about OpenGL's conventions.</summary>
internal static class ShaderSources
{
    public const int MaxLights = 8;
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

    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float smoothness;
        // x: unlit, y: double sided, z: receives shadows
        uniform vec3 surfaceFlags;

        uniform vec3 cameraPosition;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform mat4 matLight;
        // x: shadows on, y: texel size, z: depth bias, w: normal offset in metres
        uniform vec4 shadowParams;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform vec4 lightPositionRange[MAX_LIGHTS];
        uniform vec4 lightColorType[MAX_LIGHTS];
        uniform vec4 lightDirectionCone[MAX_LIGHTS];
        // rgb colour, a: mode (0 off, 1 linear, 2 exp, 3 exp2)
        uniform vec4 fogColor;
        uniform vec3 fogParams;

        out vec4 finalColor;

        float shadowFactor(vec3 n, vec3 l)
        {
            if (shadowParams.x < 0.5 || surfaceFlags.z < 0.5) return 1.0;
            float facing = clamp(dot(n, l), 0.0, 1.0);
            // Looking the map up a little off the surface keeps grazing faces from shadowing themselves.
            vec4 s = matLight * vec4(fragPosition + n * shadowParams.w * (1.5 - facing), 1.0);
            vec3 p = s.xyz / s.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - shadowParams.z;
            // Four neighbouring texels, blended by position: soft edges instead of stair steps.
            float t = shadowParams.y;
            vec2 texel = p.xy / t - 0.5;
            vec2 f = fract(texel);
            vec2 base = (floor(texel) + 0.5) * t;
            float s00 = step(depth, texture(shadowMap, base).r);
            float s10 = step(depth, texture(shadowMap, base + vec2(t, 0.0)).r);
            float s01 = step(depth, texture(shadowMap, base + vec2(0.0, t)).r);
            float s11 = step(depth, texture(shadowMap, base + vec2(t, t)).r);
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color;
            if (surfaceFlags.x > 0.5)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // Our front faces are OpenGL's back faces (clockwise winding), so gl_FrontFacing marks the back side.
                if (surfaceFlags.y > 0.5 && gl_FrontFacing) n = -n;
                vec3 v = normalize(cameraPosition - fragPosition);
                float gloss = mix(8.0, 256.0, smoothness);
                vec3 diffuse = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 specular = vec3(0.0);

                vec3 l = -sunDirection;
                float sunAmount = max(dot(n, l), 0.0);
                if (sunAmount > 0.0)
                {
                    float shadow = shadowFactor(n, l);
                    diffuse += sunColor * sunAmount * shadow;
                    vec3 h = normalize(l + v);
                    specular += sunColor * pow(max(dot(n, h), 0.0), gloss) * smoothness * shadow;
                }

                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    vec3 toLight = lightPositionRange[i].xyz - fragPosition;
                    float d = length(toLight);
                    float range = lightPositionRange[i].w;
                    if (d >= range) continue;
                    vec3 ld = toLight / max(d, 1e-4);
                    float falloff = clamp(1.0 - (d * d) / (range * range), 0.0, 1.0);
                    float attenuation = falloff * falloff;
                    if (lightColorType[i].w > 1.5)
                    {
                        float cosAngle = dot(-ld, lightDirectionCone[i].xyz);
                        float outer = lightDirectionCone[i].w;
                        attenuation *= smoothstep(outer, mix(outer, 1.0, 0.25), cosAngle);
                    }
                    float amount = max(dot(n, ld), 0.0) * attenuation;
                    diffuse += lightColorType[i].rgb * amount;
                    vec3 h = normalize(ld + v);
                    specular += lightColorType[i].rgb * pow(max(dot(n, h), 0.0), gloss) * smoothness * attenuation;
                }
                color = albedo.rgb * diffuse + specular + emission;
            }

            if (fogColor.a > 0.5)
            {
                float d = length(fragPosition - cameraPosition);
                float f;
                if (fogColor.a < 1.5) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                else if (fogColor.a < 2.5) f = exp(-fogParams.z * d);
                else f = exp(-(fogParams.z * d) * (fogParams.z * d));
                color = mix(fogColor.rgb, color, f);
            }
            finalColor = vec4(color, albedo.a);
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
}
