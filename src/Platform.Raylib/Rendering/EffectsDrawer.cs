/*
 * Draws a camera's trails and then its particles as blended quads, all through rlgl's global
 * state. Draw flushes what is already batched, switches to the camera's matrices, lets DrawTrail
 * and DrawParticles queue their vertices, flushes again and puts the state back. Both helpers rely
 * on the matrices and depth settings Draw has made, and choose only blend mode and texture
 * themselves.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Color;

namespace Platform.Raylib.Rendering;

/// <summary>
/// Draws particles as camera-facing quads and trails as ribbons through raylib's vertex batch, with depth test
/// on and depth writes off so they blend over the lit scene.
/// </summary>
internal sealed class EffectsDrawer
{
    /// <summary>
    /// Used for particles whose material has no main texture; untextured trails take raylib's
    /// default texture instead.
    /// </summary>
    readonly Platform.Rendering.Texture2D softCircle = TextureFactory.SoftCircle();

    public void Draw(Camera camera, DrawList list)
    {
        var particles = list.ParticleSystems;
        var trails = list.Trails;
        if (particles.Count == 0 && trails.Count == 0) return;

        // Batched vertices are drawn with the matrices in force at the flush, so earlier geometry
        // must go out before they change.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlMath.ToGl(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(GlMath.ToGl(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // A ribbon's winding depends on how it bends and where the camera stands, so culling would
        // drop some of its quads.
        Rlgl.DisableBackfaceCulling();

        var frustum = camera.Frustum;
        for (int i = 0; i < trails.Count; i++) DrawTrail(trails[i], camera);
        for (int i = 0; i < particles.Count; i++) DrawParticles(particles[i], camera, frustum);

        // Flush while the camera matrices and depth settings still apply. Only the matrices return
        // to their earlier values; the other states are set to fixed ones, whatever they were
        // before.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    void DrawParticles(ParticleSystem system, Camera camera, in Frustum frustum)
    {
        var live = system.Particles;
        if (live.Length == 0) return;
        var material = system.SharedMaterial;
        var tint = material?.Color ?? Color.White;
        Rlgl.SetBlendMode(system.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(GpuResources.TextureId(material?.MainTexture ?? softCircle));
        bool local = system.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = system.Transform.LocalToWorldMatrix;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var main = system.Main;

        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float t = p.NormalizedAge;
            // Half the side length, moving linearly from StartSize to StartSize times
            // EndSizeMultiplier: size 2, multiplier 0.5 and age 0.5 give 0.75, a quad 1.5 wide.
            float half = 0.5f * p.StartSize * (1f + (main.EndSizeMultiplier - 1f) * t);
            // Only the position goes through the transform; its rotation and scale do not affect
            // the quad's own size or angle.
            var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            if (!frustum.Intersects(new Bounds(center, new Vector3(half * 2f)))) continue;
            // EndColor multiplies the start colour rather than replacing it, reaching full effect
            // at age 1.
            var color = Color.LerpUnclamped(p.StartColor, p.StartColor * main.EndColor, t) * tint;
            float cos = MathF.Cos(p.Rotation), sin = MathF.Sin(p.Rotation);
            // The camera's axes turned by the rotation in radians and scaled to half the side, so
            // the corners are center ± r ± u.
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            // Flushes a full batch between quads, so that one quad's four vertices are not split.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));
            Vertex(center - r - u, 0f, 0f);
            Vertex(center + r - u, 1f, 0f);
            Vertex(center + r + u, 1f, 1f);
            Vertex(center - r + u, 0f, 1f);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Builds the ribbon from the stored points plus, while emitting, the transform's current
    /// position as a last point of age 0. One stored point and that head already make a quad; fewer
    /// than two points draw nothing.
    /// </summary>
    static void DrawTrail(TrailRenderer trail, Camera camera)
    {
        int stored = trail.PositionCount;
        bool head = trail.Emitting;
        int total = stored + (head ? 1 : 0);
        if (total < 2) return;
        float now = Time.FrameTime;
        var material = trail.SharedMaterial;
        var tint = material?.Color ?? Color.White;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(material?.MainTexture is { } texture ? GpuResources.TextureId(texture) : Rlgl.GetTextureIdDefault());
        var cameraPosition = camera.Transform.Position;
        var facingAxis = trail.Transform.Forward;

        Vector3 PointAt(int i) => i < stored ? trail.GetPosition(i) : trail.Transform.Position;
        float AgeAt(int i) => i < stored ? trail.NormalizedAge(i, now) : 0f;

        // Each point's edge is shared by the quads on both sides of it, so bends stay closed.
        Vector3 EdgeAt(int i, out float age)
        {
            var p = PointAt(i);
            // The direction runs between both neighbours, clamped at the ends: with three points,
            // the first uses 1 - 0, the middle 2 - 0 and the last 2 - 1.
            var tangent = PointAt(Math.Min(i + 1, total - 1)) - PointAt(Math.Max(i - 1, 0));
            var facing = trail.Alignment == TrailAlignment.View ? cameraPosition - p : facingAxis;
            var side = Vector3.Cross(tangent, facing);
            age = AgeAt(i);
            // Coinciding points or a tangent along the facing direction leave no side to
            // normalise, so the ribbon pinches to zero width here instead of getting NaN vertices.
            if (side.LengthSquared() < 1e-12f) return Vector3.Zero;
            // Half the width at this age, as the edges lie at point ± side: widths 0.4 to 0 at age
            // 0.25 give 0.15.
            return Vector3.Normalize(side) * (0.5f * (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age));
        }

        var a = PointAt(0);
        var sideA = EdgeAt(0, out float ageA);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 1; i < total; i++)
        {
            var b = PointAt(i);
            var sideB = EdgeAt(i, out float ageB);
            var ca = Color.LerpUnclamped(trail.StartColor, trail.EndColor, ageA) * tint;
            var cb = Color.LerpUnclamped(trail.StartColor, trail.EndColor, ageB) * tint;
            Rlgl.CheckRenderBatchLimit(4);
            // The corners go round the quad, not across it. The texture's u spans the width and v
            // follows age.
            Colored(ca); Vertex(a - sideA, 0f, ageA);
            Colored(ca); Vertex(a + sideA, 1f, ageA);
            Colored(cb); Vertex(b + sideB, 1f, ageB);
            Colored(cb); Vertex(b - sideB, 0f, ageB);
            (a, sideA, ageA) = (b, sideB, ageB);
        }
        Rlgl.End();
    }

    static void Colored(Color c) => Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static void Vertex(Vector3 p, float u, float v)
    {
        // Rlgl stores the current texture coordinate and colour with each vertex, so both must be
        // set before Vertex3f.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Clamping keeps the cast within a byte, and adding 0.5 rounds to nearest: 0.5 becomes 128,
    /// and anything above 1 becomes 255.
    /// </summary>
    static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
