using Platform.Rendering;
using Vexa.Content.Levels.City;
using Vexa.Content.Lighting;

namespace Vexa.Content.Levels;

/// <summary>
/// Scenery for the proving grounds, gathered per material into one mesh each so a dressed level still draws in a
/// dozen calls: painted lines, concrete barriers, traffic cones, trees, plain buildings, light masts that light
/// up at night and a ring of hills on the horizon. Nothing here collides: it stands clear of the driving areas.
/// </summary>
internal sealed class Dressing
{
    public const float MastHeight = 12f;

    static readonly Mesh Crown = MeshBuilder.Sphere(1f, 8);
    static readonly Mesh Cone = MakeCone();

    readonly Dictionary<string, (MeshBatch Batch, Material Material, bool Shadows)> batches = new();
    readonly List<(Vector3 Position, Vector3 Direction, float Range, float Intensity)> lamps = new();

    public readonly Material Paint = new("Line paint") { Color = new Color(0.9f, 0.9f, 0.86f), Smoothness = 0.2f };
    public readonly Material YellowPaint = new("Yellow paint") { Color = new Color(0.95f, 0.75f, 0.15f), Smoothness = 0.2f };
    public readonly Material Concrete = new("Barrier concrete") { Color = new Color(0.74f, 0.73f, 0.7f), Smoothness = 0.08f };
    public readonly Material Stripe = new("Barrier stripe") { Color = new Color(0.8f, 0.12f, 0.1f), Smoothness = 0.2f };
    public readonly Material ConeOrange = new("Cone") { Color = new Color(1f, 0.42f, 0.08f), Smoothness = 0.35f };
    public readonly Material Bark = new("Bark") { Color = new Color(0.36f, 0.26f, 0.18f), Smoothness = 0.05f };
    public readonly Material Leaves = new("Leaves") { Color = new Color(0.25f, 0.46f, 0.2f), Smoothness = 0.1f };
    public readonly Material Cladding = new("Cladding") { Color = new Color(0.62f, 0.66f, 0.7f), Smoothness = 0.3f };
    public readonly Material Brick = new("Brick") { Color = new Color(0.68f, 0.4f, 0.32f), Smoothness = 0.1f };
    public readonly Material Glass = new("Window glass") { Color = new Color(0.2f, 0.27f, 0.34f), Smoothness = 0.9f, Reflectivity = 0.6f };
    public readonly Material Metal = new("Mast metal") { Color = new Color(0.3f, 0.31f, 0.33f), Smoothness = 0.5f };
    public readonly Material Glow = new("Lamp glow") { Color = new Color(1f, 0.95f, 0.85f), Smoothness = 0.5f };
    public readonly Material Hills = new("Hills") { Color = new Color(0.3f, 0.4f, 0.26f), Smoothness = 0f };

    MeshBatch At(Material material, bool shadows = true)
    {
        if (!batches.TryGetValue(material.Name, out var entry))
            batches[material.Name] = entry = (new MeshBatch(), material, shadows);
        return entry.Batch;
    }

    /// <summary>A painted line from <paramref name="a"/> to <paramref name="b"/> on the ground at height <paramref name="y"/>.</summary>
    public void Line(Vector2 a, Vector2 b, float width, float y = 0.012f, Material? paint = null)
    {
        var along = Vector2.Normalize(b - a);
        var side = new Vector2(-along.Y, along.X) * (width * 0.5f);
        Vector3 P(Vector2 p) => new(p.X, y, p.Y);
        At(paint ?? Paint, shadows: false).Quad(P(a - side), P(b - side), P(b + side), P(a + side),
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, Vector3.UnitY, Color.White);
    }

    /// <summary>A box of <paramref name="material"/> between two corners (a painted panel, a block).</summary>
    public void Block(Vector3 min, Vector3 max, Material material) => At(material).Box(min, max, 1f, Color.White, bottom: true);

    /// <summary>A dashed line: <paramref name="dash"/> metres painted, then as much left bare.</summary>
    public void Dashes(Vector2 a, Vector2 b, float width, float dash)
    {
        float length = Vector2.Distance(a, b);
        var along = (b - a) / length;
        for (float d = 0f; d + dash <= length; d += dash * 2f) Line(a + along * d, a + along * (d + dash), width);
    }

    /// <summary>A painted ring of <paramref name="radius"/> around <paramref name="center"/>.</summary>
    public void Ring(Vector2 center, float radius, float width, int segments = 48)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 P(float a, float r) => new(center.X + MathF.Cos(a) * r, 0.012f, center.Y + MathF.Sin(a) * r);
            At(Paint, shadows: false).Quad(P(a0, radius - width * 0.5f), P(a1, radius - width * 0.5f), P(a1, radius + width * 0.5f), P(a0, radius + width * 0.5f),
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, Vector3.UnitY, Color.White);
        }
    }

    /// <summary>A row of concrete barriers, 3 m each with a hand's gap, along the line from a to b; every other one striped.</summary>
    public void Barriers(Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        var along = (b - a) / length;
        bool xAligned = MathF.Abs(along.X) > MathF.Abs(along.Y);
        int count = Math.Max(1, (int)(length / 3.1f));
        for (int i = 0; i < count; i++)
        {
            var c = a + along * ((i + 0.5f) * length / count);
            var half = xAligned ? new Vector3(1.5f, 0f, 0.3f) : new Vector3(0.3f, 0f, 1.5f);
            var foot = new Vector3(c.X, 0f, c.Y);
            At(Concrete).Box(foot - half, foot + half + Vector3.UnitY * 0.8f, 1f, Color.White);
            if (i % 2 == 0)
            {
                var band = half + (xAligned ? new Vector3(0f, 0f, 0.02f) : new Vector3(0.02f, 0f, 0f));
                At(Stripe).Box(foot - band + Vector3.UnitY * 0.45f, foot + band + Vector3.UnitY * 0.65f, 1f, Color.White);
            }
        }
    }

    public void Cones(Vector2 a, Vector2 b, float spacing)
    {
        float length = Vector2.Distance(a, b);
        var along = (b - a) / MathF.Max(length, 1e-3f);
        for (float d = 0f; d <= length + 1e-3f; d += spacing)
            At(ConeOrange).Append(Cone, Matrix4x4.CreateTranslation(new Vector3(a.X + along.X * d, 0f, a.Y + along.Y * d)), Color.White);
    }

    public void Tree(Vector3 p, float scale)
    {
        At(Bark).Box(p + new Vector3(-0.18f, 0f, -0.18f) * scale, p + new Vector3(0.18f, 2.6f, 0.18f) * scale, 1f, Color.White);
        var top = p + Vector3.UnitY * 3.8f * scale;
        float shade = 0.85f + 0.3f * (MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 0.5f + 0.5f);
        var tint = new Color(shade, shade, shade);
        At(Leaves).Append(Crown, Matrix4x4.CreateScale(2f * scale, 1.7f * scale, 2f * scale) * Matrix4x4.CreateTranslation(top), tint);
        At(Leaves).Append(Crown, Matrix4x4.CreateScale(1.3f * scale) * Matrix4x4.CreateTranslation(top + new Vector3(0.6f, 1.2f, -0.4f) * scale), tint);
    }

    /// <summary>Trees scattered in a band between two distances from a point, avoiding nothing: for open fields.</summary>
    public void Grove(Vector2 center, float radius, int count, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float a = (float)(random.NextDouble() * MathF.Tau);
            float r = radius * MathF.Sqrt((float)random.NextDouble());
            Tree(new Vector3(center.X + MathF.Cos(a) * r, 0f, center.Y + MathF.Sin(a) * r), 0.8f + (float)random.NextDouble() * 0.6f);
        }
    }

    /// <summary>A plain building: walls of <paramref name="walls"/>, a band of windows round it under a flat roof.</summary>
    public void Building(Vector3 foot, Vector3 size, Material walls, int windowBands = 1)
    {
        var half = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
        At(walls).Box(foot - half, foot + half + Vector3.UnitY * size.Y, 1f, Color.White);
        for (int band = 0; band < windowBands; band++)
        {
            float y0 = size.Y * (band + 0.45f) / windowBands, y1 = y0 + MathF.Min(1.4f, size.Y * 0.5f / windowBands);
            var inset = half + new Vector3(0.04f, 0f, 0.04f) - new Vector3(0.8f, 0f, 0.8f) * 0f;
            At(Glass).Walls(new Area(foot.X - inset.X, foot.Z - inset.Z, foot.X + inset.X, foot.Z + inset.Z), foot.Y + y0, foot.Y + y1, 1f, Color.White);
        }
    }

    /// <summary>A light mast whose head faces <paramref name="towards"/>; its lamp comes on at night.</summary>
    public void Mast(Vector3 foot, Vector3 towards, float range = 45f, float intensity = 2.2f)
    {
        At(Metal).Box(foot + new Vector3(-0.15f, 0f, -0.15f), foot + new Vector3(0.15f, MastHeight, 0.15f), 1f, Color.White);
        var head = foot + Vector3.UnitY * MastHeight;
        At(Glow).Box(head + new Vector3(-0.6f, -0.25f, -0.6f), head + new Vector3(0.6f, 0.15f, 0.6f), 1f, Color.White);
        var aim = towards - head;
        lamps.Add((head - Vector3.UnitY * 0.3f, Vector3.Normalize(aim), range, intensity));
    }

    /// <summary>Small glowing markers in a row (runway edge lights).</summary>
    public void Markers(Vector2 a, Vector2 b, float spacing)
    {
        float length = Vector2.Distance(a, b);
        var along = (b - a) / MathF.Max(length, 1e-3f);
        for (float d = 0f; d <= length + 1e-3f; d += spacing)
        {
            var p = new Vector3(a.X + along.X * d, 0f, a.Y + along.Y * d);
            At(Glow, shadows: false).Box(p + new Vector3(-0.12f, 0f, -0.12f), p + new Vector3(0.12f, 0.25f, 0.12f), 1f, Color.White);
        }
    }

    /// <summary>A ring of low hills round <paramref name="center"/>, from <paramref name="radius"/> out, that the haze half hides.</summary>
    public void Horizon(Vector2 center, float radius, float height, int seed)
    {
        const int segments = 96;
        var random = new Random(seed);
        var peaks = new float[segments];
        for (int i = 0; i < segments; i++) peaks[i] = height * (0.35f + 0.65f * (float)random.NextDouble());
        // Smooth the ridge a little so it rolls rather than saws.
        var ridge = new float[segments];
        for (int i = 0; i < segments; i++) ridge[i] = (peaks[(i + segments - 1) % segments] + 2f * peaks[i] + peaks[(i + 1) % segments]) * 0.25f;
        var batch = At(Hills, shadows: false);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 P(float a, float r, float y) => new(center.X + MathF.Cos(a) * r, y, center.Y + MathF.Sin(a) * r);
            float top = radius + height * 2.5f;
            var inward = -new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0f, MathF.Sin((a0 + a1) * 0.5f));
            batch.Quad(P(a0, radius, -2f), P(a1, radius, -2f), P(a1, top, ridge[(i + 1) % segments]), P(a0, top, ridge[i]),
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, Vector3.Normalize(inward + Vector3.UnitY * 0.6f), Color.White);
            batch.Quad(P(a0, top, ridge[i]), P(a1, top, ridge[(i + 1) % segments]), P(a1, top + height * 3f, -2f), P(a0, top + height * 3f, -2f),
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, Vector3.UnitY, Color.White);
        }
    }

    /// <summary>One renderer per material under <paramref name="parent"/>, and the masts' lamps for the day/night lighting.</summary>
    public void Build(Transform parent, DayNight? dayNight)
    {
        foreach (var (name, (batch, material, shadows)) in batches)
        {
            if (batch.IsEmpty) continue;
            var renderer = Nodes.Visual(parent, name, Vector3.Zero, batch.ToMesh(name), material);
            renderer.CastShadows = shadows;
        }
        if (dayNight is null) return;
        for (int i = 0; i < lamps.Count; i++)
        {
            var go = Nodes.Child(parent, $"Mast light {i}", lamps[i].Position, Transform.LookRotation(lamps[i].Direction, Vector3.UnitY));
            var light = go.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.92f, 0.8f);
            light.Intensity = lamps[i].Intensity;
            light.Range = lamps[i].Range;
            light.SpotAngle = 95f;
            dayNight.Lamps.Add(light);
        }
        dayNight.Glows.Add(new NightGlow(Glow, new Color(0.25f, 0.24f, 0.2f), new Color(2.2f, 2f, 1.7f)));
        dayNight.Apply(TimeOfDay.Hours);
    }

    /// <summary>A traffic cone standing on a square foot, 0.7 m tall.</summary>
    static Mesh MakeCone()
    {
        var body = MeshBuilder.Lathe([new(0f, 0f), new(0f, 0.17f), new(0.68f, 0.035f), new(0.7f, 0f)], 12);
        var foot = MeshBuilder.Box(new Vector3(0.42f, 0.04f, 0.42f));
        return MeshBuilder.Combine(
        [
            new CombineInstance(body, Matrix4x4.CreateRotationZ(MathF.PI / 2f)),
            new CombineInstance(foot, Matrix4x4.CreateTranslation(0f, 0.02f, 0f)),
        ], name: "Cone");
    }
}
