using System.Numerics;

namespace Platform.Rendering;

/// <summary>The sun's view for one camera's shadow map: world to the map's clip space, the map's box stretched
/// towards the sun (casters outside it are not drawn), the part of the camera's view that receives shadows
/// (casters whose shadow cannot reach it are not drawn either), and the size of one map texel.</summary>
public readonly record struct ShadowView(Matrix4x4 ViewProjection, Frustum CasterVolume, Frustum Receivers, Vector3 SunDirection,
    float Radius, float TexelSize, float Depth)
{
    /// <summary>Whether a caster's box, or the shadow it throws along the sun down to a little below its foot,
    /// can fall on the shadowed part of the view.</summary>
    public bool MayShadow(in Bounds caster)
    {
        if (!CasterVolume.Intersects(caster)) return false;
        float drop = caster.Size.Y + 1f;
        float length = MathF.Min(drop / MathF.Max(MathF.Abs(SunDirection.Y), 0.2f), ShadowFit.CasterReach);
        var shift = SunDirection * length;
        var swept = Bounds.FromMinMax(Vector3.Min(caster.Min, caster.Min + shift), Vector3.Max(caster.Max, caster.Max + shift));
        return Receivers.Intersects(swept);
    }
}

/// <summary>
/// Fits the sun's orthographic view to the part of a camera's view volume within the shadow distance: a sphere
/// around that slice (its size does not change as the camera turns), centred in whole texels of the map so
/// shadow edges hold still while the camera moves. Casters are looked for in the same box stretched towards the
/// sun, since something outside the view can still shadow what is in it.
/// </summary>
public static class ShadowFit
{
    /// <summary>Metres of room towards the sun for casters outside the view (tall buildings, trees).</summary>
    public const float CasterReach = 120f;

    public static ShadowView Fit(Camera camera, Vector3 sunDirection, float distance, int mapSize)
    {
        distance = MathF.Min(MathF.Max(distance, camera.NearClipPlane + 1f), camera.FarClipPlane);
        var (center, radius) = SliceSphere(camera, distance);
        var slice = camera.WorldToCameraMatrix * Camera.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, distance);
        return Fit(center, radius, sunDirection, mapSize) with { Receivers = new Frustum(slice) };
    }

    /// <summary>The smallest sphere (centred on the view axis) around the view volume from the near plane to
    /// <paramref name="distance"/>.</summary>
    public static (Vector3 Center, float Radius) SliceSphere(Camera camera, float distance)
    {
        float near = camera.NearClipPlane;
        float far = MathF.Min(distance, camera.FarClipPlane);
        float tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
        float tanX = tanY * MathF.Max(camera.Aspect, 1e-3f);
        float k2 = tanX * tanX + tanY * tanY;   // squared half diagonal per metre of depth
        // Equal distance to the near and far corners, at most at the far plane.
        float along = MathF.Min(far, 0.5f * (far + near) * (1f + k2));
        float radius = MathF.Sqrt(MathF.Max((far - along) * (far - along) + k2 * far * far, (along - near) * (along - near) + k2 * near * near));
        var center = camera.Transform.Position + camera.Transform.Forward * along;
        return (center, radius);
    }

    /// <summary>The view around a sphere, with its center snapped to the map's texels.</summary>
    public static ShadowView Fit(Vector3 center, float radius, Vector3 sunDirection, int mapSize)
    {
        sunDirection = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var rotation = Transform.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var inverse = Quaternion.Inverse(rotation);
        float texel = 2f * radius / mapSize;
        var local = Vector3.Transform(center, inverse);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        center = Vector3.Transform(local, rotation);

        // Depth covers the sphere and the caster reach towards the sun.
        float depth = radius * 2f + CasterReach;
        var eye = center - sunDirection * (radius + CasterReach);
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inverse);
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        var viewProjection = view * projection;
        var box = new Frustum(viewProjection);
        return new ShadowView(viewProjection, box, box, sunDirection, radius, texel, depth);
    }
}
