using Platform.Rendering;

namespace Vexa.Content.Models;

/// <summary>
/// Tyre, rim and brake meshes of a wheel, turning about x with the outer face towards +x. Wheels of one size share
/// their meshes, on both axles and across cars, so they draw together (wheels are not dented).
/// </summary>
public static class WheelMeshes
{
    const int Segments = 24;

    static readonly Dictionary<(float, float, float), Mesh> Tyres = new();
    static readonly Dictionary<(float, float, int), Mesh> Rims = new();
    static readonly Dictionary<float, Mesh> Brakes = new();

    static WheelMeshes() => Runtime.OnReset(static () =>
    {
        Tyres.Clear();
        Rims.Clear();
        Brakes.Clear();
    });

    /// <summary>
    /// The rubber: bulging sidewalls from the bead at <paramref name="rimRadius"/> round the shoulders onto the
    /// tread; open in the middle so the rim, disc and calliper show through.
    /// </summary>
    public static Mesh Tyre(float radius, float width, float rimRadius)
    {
        if (!Tyres.TryGetValue((radius, width, rimRadius), out var mesh))
            Tyres[(radius, width, rimRadius)] = mesh = MakeTyre(radius, width, rimRadius);
        return mesh;
    }

    static Mesh MakeTyre(float radius, float width, float rimRadius)
    {
        float hw = width * 0.5f;
        float shoulder = MathF.Min(hw, radius - rimRadius) * 0.45f;
        var profile = new List<Vector2> { new(-hw * 0.92f, rimRadius) };
        profile.Add(new(-hw, rimRadius + (radius - rimRadius) * 0.45f));
        for (int i = 0; i <= 4; i++)
        {
            float a = MathF.PI - MathF.PI / 2f * i / 4f;
            profile.Add(new Vector2(-hw + shoulder, radius - shoulder) + shoulder * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= 4; i++)
        {
            float a = MathF.PI / 2f - MathF.PI / 2f * i / 4f;
            profile.Add(new Vector2(hw - shoulder, radius - shoulder) + shoulder * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        profile.Add(new(hw, rimRadius + (radius - rimRadius) * 0.45f));
        profile.Add(new(hw * 0.92f, rimRadius));
        var mesh = MeshBuilder.Lathe(profile, Segments);
        mesh.Name = "Tyre";
        return mesh;
    }

    /// <summary>
    /// Spokes from a hub out to the barrel the tyre sits on; the brake shows between them.
    /// </summary>
    public static Mesh Rim(float rimRadius, float width, int spokes)
    {
        if (!Rims.TryGetValue((rimRadius, width, spokes), out var mesh)) Rims[(rimRadius, width, spokes)] = mesh = MakeRim(rimRadius, width, spokes);
        return mesh;
    }

    static Mesh MakeRim(float rimRadius, float width, int spokes)
    {
        float outer = width * 0.5f;
        float x0 = -outer * 0.9f, x1 = outer * 0.97f, y0 = rimRadius * 0.9f, y1 = rimRadius * 1.01f;
        // The barrel the tyre sits on, clockwise in (x, y) with doubled corners: a ring with crisp edges.
        var lip = MeshBuilder.Lathe(
        [
            new(x0, y0), new(x0, y1), new(x0, y1), new(x1, y1), new(x1, y1), new(x1, y0), new(x1, y0), new(x0, y0),
        ], Segments);
        var parts = new List<CombineInstance> { new(lip, Matrix4x4.Identity) };
        var hub = MeshBuilder.Cylinder(rimRadius * 0.26f, outer * 0.14f, 16);
        parts.Add(new CombineInstance(hub, Matrix4x4.CreateTranslation(outer * 0.93f, 0f, 0f)));
        // A few pixels wide even in the showroom: plain boxes.
        var spoke = MeshBuilder.Box(new Vector3(outer * 0.09f, rimRadius * 0.7f, rimRadius * 0.17f));
        for (int i = 0; i < spokes; i++)
        {
            var place = Matrix4x4.CreateTranslation(0f, rimRadius * 0.52f, 0f)
                * Matrix4x4.CreateRotationX(MathF.Tau * i / spokes)
                * Matrix4x4.CreateTranslation(outer * 0.91f, 0f, 0f);
            parts.Add(new CombineInstance(spoke, place));
        }
        return MeshBuilder.Combine(parts, name: "Rim");
    }

    /// <summary>Disc and calliper at the top of it, inside the rim; they steer with the wheel but do not spin.</summary>
    public static Mesh Brake(float rimRadius)
    {
        if (!Brakes.TryGetValue(rimRadius, out var mesh)) Brakes[rimRadius] = mesh = MakeBrake(rimRadius);
        return mesh;
    }

    static Mesh MakeBrake(float rimRadius)
    {
        // Both stand in the wheel's middle plane, behind the spokes; seen only between them, so coarse.
        var disc = MeshBuilder.Cylinder(rimRadius * 0.78f, 0.028f, 16);
        var calliper = MeshBuilder.Box(new Vector3(0.06f, rimRadius * 0.42f, rimRadius * 0.3f));
        return MeshBuilder.Combine(
        [
            new CombineInstance(disc, Matrix4x4.Identity),
            new CombineInstance(calliper, Matrix4x4.CreateTranslation(0.03f, rimRadius * 0.6f, -rimRadius * 0.2f)),
        ], name: "Brake");
    }
}
