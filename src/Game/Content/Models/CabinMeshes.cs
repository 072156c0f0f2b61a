using Platform.Rendering;

namespace Vexa.Content.Models;

/// <summary>What shows through the glass: seats, dashboard and the steering wheel.</summary>
public static class CabinMeshes
{
    /// <summary>
    /// Every seat of the cabin in one mesh, as they never move: each a cushion and backrest of its width, its
    /// origin at the front middle of the cushion's top placed at its point. Seen through tinted glass, or beside
    /// the driver: one rounding step is enough.
    /// </summary>
    public static Mesh Seats(IReadOnlyList<(Vector3 At, float Width)> seats)
    {
        var parts = new List<CombineInstance>();
        var lean = Matrix4x4.CreateRotationX(-12f * Mathf.Deg2Rad);
        foreach (var (at, width) in seats)
        {
            var place = Matrix4x4.CreateTranslation(at);
            var cushion = MeshBuilder.RoundedBox(new Vector3(width, 0.12f, 0.5f), 0.05f, 1);
            var back = MeshBuilder.RoundedBox(new Vector3(width, 0.62f, 0.12f), 0.05f, 1);
            var headrest = MeshBuilder.RoundedBox(new Vector3(width * 0.5f, 0.16f, 0.09f), 0.04f, 1);
            parts.Add(new CombineInstance(cushion, Matrix4x4.CreateTranslation(0f, -0.06f, -0.25f) * place));
            parts.Add(new CombineInstance(back, lean * Matrix4x4.CreateTranslation(0f, 0.27f, -0.55f) * place));
            parts.Add(new CombineInstance(headrest, lean * Matrix4x4.CreateTranslation(0f, 0.68f, -0.63f) * place));
        }
        return MeshBuilder.Combine(parts, name: "Seats");
    }

    /// <summary>
    /// Rim, three spokes and a hub in the local xy plane; the column is the local z axis, the driver on -z.
    /// </summary>
    public static Mesh SteeringWheel(float radius)
    {
        const float thickness = 0.017f;
        var section = new List<Vector2>();
        // A thin ring: seven sides round its section still read as round from the seat; round the wheel it keeps
        // 32 steps, as its arc fills the driver's view.
        for (int i = 0; i <= 7; i++)
        {
            // Clockwise in (x, y) so the outside of the ring faces out.
            float a = MathF.PI / 2f - MathF.Tau * i / 7f;
            section.Add(new Vector2(thickness * MathF.Cos(a), radius + thickness * MathF.Sin(a)));
        }
        var ring = MeshBuilder.Lathe(section, 32);
        var spoke = MeshBuilder.RoundedBox(new Vector3(0.025f, radius, 0.02f), 0.008f, 1);
        var hub = MeshBuilder.Cylinder(radius * 0.32f, 0.05f, 12);
        var axisToZ = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        var parts = new List<CombineInstance>
        {
            new(ring, axisToZ),
            new(hub, axisToZ * Matrix4x4.CreateTranslation(0f, 0f, 0.01f)),
        };
        // Spokes at six, ten and two o'clock.
        foreach (float angle in new[] { 0f, 120f, 240f })
        {
            var place = Matrix4x4.CreateTranslation(0f, -radius * 0.5f, 0f) * Matrix4x4.CreateRotationZ(angle * Mathf.Deg2Rad);
            parts.Add(new CombineInstance(spoke, place));
        }
        return MeshBuilder.Combine(parts, name: "SteeringWheel");
    }

    /// <summary>The dashboard across the cabin with a binnacle over the instruments on the driver's side.</summary>
    public static Mesh Dashboard(float width, float driverX)
    {
        var board = MeshBuilder.RoundedBox(new Vector3(width, 0.22f, 0.45f), 0.07f, 2);
        var binnacle = MeshBuilder.RoundedBox(new Vector3(0.4f, 0.1f, 0.22f), 0.04f, 2);
        return MeshBuilder.Combine(
        [
            new CombineInstance(board, Matrix4x4.Identity),
            new CombineInstance(binnacle, Matrix4x4.CreateTranslation(driverX, 0.12f, -0.08f)),
        ], name: "Dashboard");
    }
}
