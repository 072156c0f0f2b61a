using System.Numerics;

namespace Platform.Raylib.Rendering;

/// <summary>The lit shader's uniforms that hold for a whole camera pass: view, sun, sky, shadows, fog and the ground
/// light. Worked out once per pass and sent to each program as it first draws in the pass.</summary>
internal struct LitFrame
{
    public int Pass;
    public Matrix4x4 ViewProjection, LightViewProjection;
    public Vector3 CameraPosition, FogColor, SunDirection, SunColor, AmbientSky, AmbientGround, SkyZenith, SkyHorizon, SkyGround;
    public Vector4 ShadowParams, FogCurve, GroundLightArea, GroundLightParams;
    public Vector2 ShadowFade;

    public readonly void SendTo(LitShader shader)
    {
        if (shader.FramePass == Pass) return;
        shader.FramePass = Pass;
        LitShader.SetMatrix(shader.ViewProj, ViewProjection);
        LitShader.Set(shader.CameraPosition, CameraPosition);
        LitShader.Set(shader.SunDirection, SunDirection);
        LitShader.Set(shader.SunColor, SunColor);
        LitShader.Set(shader.AmbientSky, AmbientSky);
        LitShader.Set(shader.AmbientGround, AmbientGround);
        LitShader.Set(shader.SkyZenith, SkyZenith);
        LitShader.Set(shader.SkyHorizon, SkyHorizon);
        LitShader.Set(shader.SkyGround, SkyGround);
        LitShader.Set(shader.FogColor, FogColor);
        LitShader.Set(shader.FogCurve, FogCurve);
        if (shader.Features.HasFlag(LitFeatures.Shadows))
        {
            LitShader.SetMatrix(shader.Light, LightViewProjection);
            LitShader.Set(shader.ShadowParams, ShadowParams);
            LitShader.Set(shader.ShadowFade, ShadowFade);
        }
        if (shader.Features.HasFlag(LitFeatures.GroundLight))
        {
            LitShader.Set(shader.GroundLightArea, GroundLightArea);
            LitShader.Set(shader.GroundLightParams, GroundLightParams);
        }
    }
}
