using Platform.Physics;
using Platform.Rendering;
using Vexa.Content.Levels.City;

namespace Vexa.Content.Levels;

/// <summary>
/// Static scenery for the proving grounds: concrete barriers, buildings, trees, traffic cones, painted markings and
/// a ring of hills on the horizon. Pieces are gathered into a few merged, vertex-coloured meshes (solid things that
/// cast shadows, flat paint, the far hills), so a whole place costs a handful of draws. Barriers, buildings and tree
/// trunks also get static box colliders; cones, paint and hills are only looks.
/// </summary>
internal sealed class TrackDressing
{
    /// <summary>Paint floats this far over the asphalt: enough for the depth buffer, too little for a tyre to show it.</summary>
    const float PaintLift = 0.006f;
    public const float BarrierHeight = 0.9f;
    public const float BarrierWidth = 0.6f;
    /// <summary>Barriers are painted in blocks of this length; a collider spans at most <see cref="BarrierRun"/>.</summary>
    const float BarrierBlock = 4f;
    const float BarrierRun = 40f;

    static readonly Color Concrete = new(0.74f, 0.73f, 0.7f);
    static readonly Color BarrierRed = new(0.72f, 0.12f, 0.1f);
    static readonly Color ConeOrange = new(1f, 0.42f, 0.08f);
    static readonly Color Bark = new(0.36f, 0.26f, 0.18f);
    static readonly Mesh Crown = MeshBuilder.Sphere(1f, 8);
    static readonly Mesh ConeBody = Upright(MeshBuilder.Lathe([new(0f, 0f), new(0f, 0.2f), new(0f, 0.2f), new(0.72f, 0.015f), new(0.72f, 0f)], 10));
    static readonly Mesh Pine = Upright(MeshBuilder.Lathe([new(0f, 0f), new(0f, 1f), new(0f, 1f), new(1f, 0f)], 8));

    readonly Transform root;
    readonly List<MeshBatch> solid = [new()];
    readonly List<MeshBatch> paint = [new()];
    readonly List<MeshBatch> far = [new()];
    int colliders;

    public TrackDressing(Transform parent, string name) => root = Nodes.Child(parent, name, Vector3.Zero).Transform;

    /// <summary>A concrete barrier along a straight line on the ground, painted red and white in blocks.</summary>
    public void Barrier(Vector3 from, Vector3 to)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 0.1f) return;
        var direction = along / length;
        int blocks = Math.Max(1, (int)MathF.Round(length / BarrierBlock));
        float block = length / blocks;
        for (int i = 0; i < blocks; i++)
            Slab(solid, from + direction * (block * (i + 0.5f)), direction, block, BarrierWidth, BarrierHeight, i % 2 == 0 ? BarrierRed : Concrete);
        int runs = Math.Max(1, (int)MathF.Ceiling(length / BarrierRun));
        float run = length / runs;
        for (int i = 0; i < runs; i++)
            Solid("Barrier", from + direction * (run * (i + 0.5f)) + Vector3.UnitY * (BarrierHeight * 0.5f), direction,
                new Vector3(BarrierWidth, BarrierHeight, run));
    }

    /// <summary>A box building standing on <paramref name="foot"/> (the middle of its floor), with a darker roof slab.</summary>
    public void Building(Vector3 foot, Vector3 size, Color walls, Color roof)
    {
        var half = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
        Batch(solid).Box(foot - half, foot + half + Vector3.UnitY * size.Y, 1f, walls);
        var eave = new Vector3(0.3f, 0f, 0.3f);
        Batch(solid).Box(foot - half - eave + Vector3.UnitY * size.Y, foot + half + eave + Vector3.UnitY * (size.Y + 0.35f), 1f, roof, bottom: true);
        Solid("Building", foot + Vector3.UnitY * (size.Y * 0.5f), Vector3.UnitZ, size);
    }

    /// <summary>A dark door or window band flat on a building's face: <paramref name="outward"/> is the face's direction.</summary>
    public void Opening(Vector3 bottomCenter, Vector3 outward, float width, float height, Color color)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)) * (width * 0.5f);
        var at = bottomCenter + outward * 0.02f;
        var up = Vector3.UnitY * height;
        Batch(solid).Quad(at - side, at + side, at + side + up, at - side + up, default, default, default, default, outward, color);
    }

    /// <summary>A broad tree: a trunk and a crown of two balls. <paramref name="scale"/> 1 is about 6 m tall.</summary>
    public void Tree(Vector3 foot, float scale)
    {
        const float trunk = 2.6f;
        Batch(solid).Box(foot + new Vector3(-0.18f, 0f, -0.18f) * scale, foot + new Vector3(0.18f, trunk, 0.18f) * scale, 1f, Bark);
        float shade = 0.85f + 0.3f * Hash(foot.X, foot.Z);
        var leaves = new Color(0.25f * shade, 0.46f * shade, 0.19f * shade);
        var top = foot + Vector3.UnitY * (trunk + 1.2f) * scale;
        Batch(solid).Append(Crown, Matrix4x4.CreateScale(2f * scale, 1.7f * scale, 2f * scale) * Matrix4x4.CreateTranslation(top), leaves);
        Batch(solid).Append(Crown, Matrix4x4.CreateScale(1.3f * scale) * Matrix4x4.CreateTranslation(top + new Vector3(0.6f, 1.2f, -0.4f) * scale), leaves);
        Trunk(foot, scale);
    }

    /// <summary>A pointed conifer: a short trunk under a dark cone. <paramref name="scale"/> 1 is about 9 m tall.</summary>
    public void Conifer(Vector3 foot, float scale)
    {
        Batch(solid).Box(foot + new Vector3(-0.15f, 0f, -0.15f) * scale, foot + new Vector3(0.15f, 1.5f, 0.15f) * scale, 1f, Bark);
        float shade = 0.85f + 0.3f * Hash(foot.Z, foot.X);
        var needles = new Color(0.13f * shade, 0.3f * shade, 0.16f * shade);
        Batch(solid).Append(Pine, Matrix4x4.CreateScale(2.2f * scale, 7.5f * scale, 2.2f * scale) * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * 1.2f * scale), needles);
        Trunk(foot, scale);
    }

    /// <summary>Trees scattered over a rectangle, broad and pointed mixed, seeded so the place is the same every time.</summary>
    public void Grove(Vector3 min, Vector3 max, int count, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var foot = new Vector3(Lerp(min.X, max.X, random.NextSingle()), min.Y, Lerp(min.Z, max.Z, random.NextSingle()));
            float scale = 0.8f + 0.5f * random.NextSingle();
            if (random.NextSingle() < 0.45f) Conifer(foot, scale);
            else Tree(foot, scale);
        }
    }

    /// <summary>A traffic cone standing on <paramref name="foot"/>: black base, orange body, white band.</summary>
    public void Cone(Vector3 foot)
    {
        Batch(solid).Box(foot + new Vector3(-0.2f, 0f, -0.2f), foot + new Vector3(0.2f, 0.03f, 0.2f), 1f, new Color(0.08f, 0.08f, 0.08f));
        Batch(solid).Append(ConeBody, Matrix4x4.CreateTranslation(foot + Vector3.UnitY * 0.03f), ConeOrange);
        // The band: a slightly fatter slice of the cone between 40 % and 60 % of its height.
        var band = Matrix4x4.CreateScale(1.06f, 0.2f, 1.06f) * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * (0.03f + 0.72f * 0.4f));
        Batch(solid).Append(ConeBody, Matrix4x4.CreateScale(0.62f, 1f, 0.62f) * band, Color.White);
    }

    /// <summary>Cones every <paramref name="spacing"/> metres from one point to another.</summary>
    public void ConeRow(Vector3 from, Vector3 to, float spacing)
    {
        int count = Math.Max(1, (int)MathF.Round(Vector3.Distance(from, to) / spacing));
        for (int i = 0; i <= count; i++) Cone(Vector3.Lerp(from, to, i / (float)count));
    }

    /// <summary>A painted line on the ground from one point to another.</summary>
    public void Line(Vector3 from, Vector3 to, float width, Color color)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-3f) return;
        Slab(paint, (from + to) * 0.5f + Vector3.UnitY * PaintLift, along / length, length, width, 0f, color);
    }

    /// <summary>A dashed line: <paramref name="dash"/> metres painted, then as many left bare.</summary>
    public void Dashes(Vector3 from, Vector3 to, float width, float dash, Color color)
    {
        float length = Vector3.Distance(from, to);
        var direction = (to - from) / length;
        for (float s = 0f; s + dash <= length; s += dash * 2f) Line(from + direction * s, from + direction * (s + dash), width, color);
    }

    /// <summary>A painted ring of dashes around <paramref name="center"/> (a skidpad circle).</summary>
    public void Ring(Vector3 center, float radius, float width, int dashes, Color color)
    {
        float step = MathF.Tau / (dashes * 2);
        for (int i = 0; i < dashes; i++)
        {
            float a = i * 2 * step;
            var from = center + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            var to = center + new Vector3(MathF.Sin(a + step), 0f, MathF.Cos(a + step)) * radius;
            Line(from, to, width, color);
        }
    }

    /// <summary>
    /// Rolling hills all round at <paramref name="radius"/> from <paramref name="center"/>: a band rising from the
    /// plain to 25-90 m crests and falling away behind them, faded to the haze by the fog at that distance.
    /// </summary>
    public void Horizon(Vector3 center, float radius, int seed)
    {
        const int segments = 120;
        float phase = seed * 1.7f;
        Vector3 Point(int i, float r, float heightShare)
        {
            float a = MathF.Tau * (i % segments) / segments;
            float crest = 25f + 65f * Mathf.Clamp01(0.5f + (Noise.Perlin(a * 3f + phase, 0.5f) - 0.5f) * 1.6f + (Noise.Perlin(a * 11f, phase) - 0.5f) * 0.6f);
            return center + new Vector3(MathF.Sin(a) * r, crest * heightShare - 1f, MathF.Cos(a) * r);
        }
        var near = new Color(0.36f, 0.45f, 0.3f);
        var ridge = new Color(0.3f, 0.38f, 0.27f);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / segments;
            var inward = -new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Band(Point(i, radius - 120f, 0f), Point(i + 1, radius - 120f, 0f), Point(i + 1, radius, 1f), Point(i, radius, 1f), inward + Vector3.UnitY, near);
            Band(Point(i, radius, 1f), Point(i + 1, radius, 1f), Point(i + 1, radius + 200f, 0.4f), Point(i, radius + 200f, 0.4f), -inward + Vector3.UnitY, ridge);
        }

        void Band(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
            => Batch(far).Quad(a, b, c, d, default, default, default, default, outward, color);
    }

    /// <summary>Makes the gathered meshes: call once everything is placed.</summary>
    public void Finish()
    {
        var look = new Material("Track dressing") { Color = Color.White, Smoothness = 0.1f };
        var painted = new Material("Track paint") { Color = Color.White, Smoothness = 0.25f };
        Emit(solid, "Scenery", look, shadows: true);
        Emit(paint, "Markings", painted, shadows: false);
        Emit(far, "Horizon", look, shadows: false);
    }

    void Emit(List<MeshBatch> batches, string name, Material material, bool shadows)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            if (batches[i].IsEmpty) continue;
            Nodes.Visual(root, $"{name} {i}", Vector3.Zero, batches[i].ToMesh($"{root.GameObject.Name} {name} {i}"), material).CastShadows = shadows;
        }
    }

    /// <summary>The batch being filled, or a fresh one once it nears the vertex limit.</summary>
    static MeshBatch Batch(List<MeshBatch> batches)
    {
        if (batches[^1].VertexCount > MeshBatch.MaxVertices - 2000) batches.Add(new MeshBatch());
        return batches[^1];
    }

    /// <summary>A box of <paramref name="length"/> along a horizontal <paramref name="direction"/>, standing on <paramref name="middle"/>; no height gives a flat quad.</summary>
    static void Slab(List<MeshBatch> batches, Vector3 middle, Vector3 direction, float length, float width, float height, Color color)
    {
        var along = direction * (length * 0.5f);
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction)) * (width * 0.5f);
        var up = Vector3.UnitY * height;
        var batch = Batch(batches);
        Vector3 a = middle - along - across, b = middle + along - across, c = middle + along + across, d = middle - along + across;
        batch.Quad(a + up, b + up, c + up, d + up, default, default, default, default, Vector3.UnitY, color);
        if (height <= 0f) return;
        batch.Quad(a, b, b + up, a + up, default, default, default, default, -across, color);
        batch.Quad(d, c, c + up, d + up, default, default, default, default, across, color);
        batch.Quad(a, d, d + up, a + up, default, default, default, default, -along, color);
        batch.Quad(b, c, c + up, b + up, default, default, default, default, along, color);
    }

    void Trunk(Vector3 foot, float scale) => Solid("Tree", foot + Vector3.UnitY * (1.5f * scale), Vector3.UnitZ, new Vector3(0.4f, 3f, 0.4f) * scale);

    /// <summary>A static box collider whose local z runs along <paramref name="forward"/>.</summary>
    void Solid(string name, Vector3 center, Vector3 forward, Vector3 size)
    {
        var go = Nodes.Child(root, $"{name} {colliders++}", center, Transform.LookRotation(forward, Vector3.UnitY));
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A lathe turned about the x axis, stood up along y.</summary>
    static Mesh Upright(Mesh lathe)
    {
        var turn = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f);
        var vertices = lathe.Vertices;
        var normals = lathe.Normals;
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform(vertices[i], turn);
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.TransformNormal(normals[i], turn);
        lathe.Vertices = vertices;
        lathe.Normals = normals;
        lathe.RecalculateBounds();
        return lathe;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Hash(float x, float z)
    {
        float h = MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.547f;
        return h - MathF.Floor(h);
    }
}
