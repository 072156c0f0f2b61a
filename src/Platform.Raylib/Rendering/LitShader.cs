/*
 * Compiles shader programs and keeps the uniform locations that drawing code writes through. A lit
 * program is built for one feature set: its constructor looks up the locations and gives the
 * samplers their texture units. The static setters write to whichever program is enabled at that
 * moment, so a caller enables a program by its id before setting anything. LitPrograms checks
 * IsValid before it keeps a program, and LitFrame uses FramePass to send the pass-wide uniforms
 * once per pass.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Raylib.Rendering;

/// <summary>One compiled program of the lit shader (a set of <see cref="LitFeatures"/>) and its uniform locations,
/// with typed setters.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    readonly Shader shader;

    public LitFeatures Features { get; }
    /// <summary>The camera pass whose frame uniforms this program holds (see <see cref="LitFrame"/>).</summary>
    public int FramePass = -1;

    /// <summary>
    /// A location is -1 when the compiled program has no such uniform, for example because the GLSL
    /// compiler dropped it as unused. OpenGL ignores writes to -1, so setting an absent uniform
    /// does nothing.
    /// </summary>
    public readonly int Model, Instanced, ViewProj, Light, UvTransform;
    public readonly int Texture, ShadowMap, EmissionMap, Diffuse, Emission, Smoothness, DoubleSided, SurfaceGloss;
    public readonly int CameraPosition, SunDirection, SunColor, ShadowParams, ShadowFade, AmbientSky, AmbientGround;
    public readonly int SkyZenith, SkyHorizon, SkyGround;
    public readonly int LightPositionReach, LightColorType, LightDirectionCone, FogColor, FogCurve;
    public readonly int GroundLight, GroundLightArea, GroundLightParams;

    public uint Id => shader.Id;
    /// <summary>
    /// raylib hands back its default program when compiling or linking fails, so a nonzero id alone
    /// does not prove success.
    /// </summary>
    public bool IsValid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    public LitShader(LitFeatures features)
    {
        Features = features;
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(features));
        Model = Location("matModel"); Instanced = Location("instanced"); ViewProj = Location("matViewProj");
        Light = Location("matLight"); UvTransform = Location("uvTransform");
        Texture = Location("texture0"); ShadowMap = Location("shadowMap"); EmissionMap = Location("emissionMap"); Diffuse = Location("colDiffuse");
        Emission = Location("emission"); Smoothness = Location("smoothness"); DoubleSided = Location("doubleSided");
        SurfaceGloss = Location("surfaceGloss");
        CameraPosition = Location("cameraPosition"); SunDirection = Location("sunDirection"); SunColor = Location("sunColor");
        ShadowParams = Location("shadowParams"); ShadowFade = Location("shadowFade");
        AmbientSky = Location("ambientSky"); AmbientGround = Location("ambientGround");
        SkyZenith = Location("skyZenith"); SkyHorizon = Location("skyHorizon"); SkyGround = Location("skyGround");
        LightPositionReach = Location("lightPositionReach");
        LightColorType = Location("lightColorType"); LightDirectionCone = Location("lightDirectionCone");
        FogColor = Location("fogColor"); FogCurve = Location("fogCurve");
        GroundLight = Location("groundLight"); GroundLightArea = Location("groundLightArea"); GroundLightParams = Location("groundLightParams");
        // A failed program has no samplers to set up; the owner sees IsValid false and disposes
        // it.
        if (!IsValid) return;
        Rlgl.EnableShader(Id);
        // Sampler uniforms hold texture unit numbers and stay with the program, so setting them
        // once is enough. Draws must then bind the colour texture to unit 0, the shadow map to 1,
        // the emission map to 2 and the ground light to 3.
        Set(Texture, 0);
        Set(ShadowMap, 1);
        Set(EmissionMap, 2);
        Set(GroundLight, 3);
        Rlgl.DisableShader();
    }

    int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    /// <summary>
    /// The by-value parameter lives on the stack, so its address can be passed without pinning.
    /// </summary>
    public static void Set(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    public static void Set(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    public static void Set(int location, Vector2 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    public static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    public static void Set(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    public static void Set(int location, ReadOnlySpan<Vector4> values)
    {
        // An empty span would pin to a null pointer; returning here leaves the uniform's earlier
        // values in place.
        if (values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>A row-vector matrix, sent so the shader applies the same transform.</summary>
    public static void SetMatrix(int location, Matrix4x4 value) => Rlgl.SetUniformMatrix(location, GlMath.ToGl(value));

    /// <summary>
    /// UnloadShader leaves raylib's default program alone, so disposing a failed LitShader does not
    /// destroy it.
    /// </summary>
    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);
}

/// <summary>The depth-only shader of the shadow pass.</summary>
internal sealed class DepthShader : IDisposable
{
    readonly Shader shader;
    public readonly int Model, Instanced, ViewProj;

    public uint Id => shader.Id;

    public DepthShader()
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        // These uniform names match the lit program's, and the static setters of LitShader take
        // bare locations, so they can serve this program too.
        Model = Raylib_cs.Raylib.GetShaderLocation(shader, "matModel");
        Instanced = Raylib_cs.Raylib.GetShaderLocation(shader, "instanced");
        ViewProj = Raylib_cs.Raylib.GetShaderLocation(shader, "matViewProj");
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);
}
