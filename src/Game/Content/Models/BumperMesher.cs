using Platform.Rendering;

namespace Vexa.Content.Models;

/// <summary>Bumpers that wrap the body's rounded ends, standing a little proud of it.</summary>
public static class BumperMesher
{
    const float Proud = 0.025f;

    /// <summary>
    /// A band from <paramref name="bottom"/> to <paramref name="top"/> following the plan outline over the last
    /// <paramref name="depth"/> metres of the front (or rear) end. Centred on its own middle: returns the mesh and
    /// where that middle lies in car space.
    /// </summary>
    public static (Mesh Mesh, Vector3 Center) Build(BodyShape shape, bool front, float bottom, float top, float depth)
    {
        float end = front ? shape.FrontZ : shape.RearZ;
        float inward = front ? -1f : 1f;
        float inner = end + inward * depth, outer = end - inward * Proud;
        var center = new Vector3(0f, (bottom + top) * 0.5f, (inner + outer) * 0.5f);
        float halfHeight = (top - bottom) * 0.5f;
        const int steps = 8;
        var sections = new List<LoftSection>();
        for (int i = 0; i <= steps; i++)
        {
            float z = inner + (outer - inner) * i / steps;
            float bodyZ = Math.Clamp(z, shape.RearZ, shape.FrontZ);
            // The outermost section is drawn in a little so the face meets the sides in a soft edge.
            float shrink = i == steps ? 0.03f : 0f;
            var outline = RoundedRect(shape.HalfWidth.Evaluate(bodyZ) + Proud - shrink, halfHeight - shrink, 0.05f);
            sections.Add(new LoftSection(z - center.Z, outline));
        }
        var mesh = MeshBuilder.Loft(sections);
        mesh.Name = front ? "FrontBumper" : "RearBumper";
        return (mesh, center);
    }

    static Vector2[] RoundedRect(float halfWidth, float halfHeight, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(halfWidth, halfHeight));
        var corners = new[]
        {
            new Vector2(halfWidth - radius, halfHeight - radius),
            new Vector2(-halfWidth + radius, halfHeight - radius),
            new Vector2(-halfWidth + radius, -halfHeight + radius),
            new Vector2(halfWidth - radius, -halfHeight + radius),
        };
        var outline = new List<Vector2>();
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= 3; i++)
            {
                float a = (c * 90f + i * 30f) * Mathf.Deg2Rad;
                outline.Add(corners[c] + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        return outline.ToArray();
    }
}
