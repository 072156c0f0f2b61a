using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The light that baked lights (<see cref="LightmapBakeType.Baked"/>) shed on the ground, worked out once on a
/// top-down grid instead of per pixel and per draw: a street of lamps then costs the shader one texture look-up,
/// however many lamps it has. Each texel holds what an upward-facing surface at <see cref="RenderSettings.GroundLightHeight"/>
/// receives there, by the same falloff and cone as a light in the shader; it fades out towards the lamps' height.
/// </summary>
public sealed class GroundLightMap
{
    /// <summary>The brightest a texel can hold; the texels keep the square root of their share of it, so the dim
    /// edges of the pools get the finer steps.</summary>
    public const float MaxIrradiance = 4f;
    /// <summary>Metres per texel at the finest; a larger area is covered more coarsely.</summary>
    public const float FinestTexel = 1f;
    const int MaxTexels = 1024;

    readonly List<Light> baked = new();
    int signature;
    bool hasBaked;

    /// <summary>The ground's lamp light as an RGB texture (bilinear, clamped), or null while no baked light shines.</summary>
    public Texture2D? Texture { get; private set; }
    /// <summary>World X and Z of the texture's lower-left corner.</summary>
    public Vector2 Origin { get; private set; }
    /// <summary>Metres the texture covers along X and Z.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>Heights (world Y) over which the light fades out: full below the first, none above the second.</summary>
    public Vector2 Fade { get; private set; }

    /// <summary>Bakes again when a baked light was added, removed, moved or changed since the last call; true
    /// when it did.</summary>
    public bool Refresh()
    {
        baked.Clear();
        var hash = new HashCode();
        var lights = RenderWorld.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!IsBaked(light)) continue;
            baked.Add(light);
            hash.Add(light.Transform.Position);
            hash.Add(light.Transform.Forward);
            hash.Add(light.Color);
            hash.Add(light.Intensity);
            hash.Add(light.Range);
            hash.Add(light.SpotAngle);
            hash.Add(light.Type);
        }
        hash.Add(RenderSettings.GroundLightHeight);
        int now = hash.ToHashCode();
        if (hasBaked && now == signature) return false;
        hasBaked = true;
        signature = now;
        Bake();
        return true;
    }

    /// <summary>Point and spot lights marked baked that shine; the sun is never baked.</summary>
    public static bool IsBaked(Light light) => light.LightmapBakeType == LightmapBakeType.Baked && light.Type != LightType.Directional
        && light.Intensity > 0f && light.Range > 0f;

    void Bake()
    {
        if (baked.Count == 0)
        {
            Texture = null;
            return;
        }
        float ground = RenderSettings.GroundLightHeight;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float lowest = float.MaxValue;
        foreach (var light in baked)
        {
            var p = light.Transform.Position;
            var at = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, at - new Vector2(light.Range));
            max = Vector2.Max(max, at + new Vector2(light.Range));
            lowest = MathF.Min(lowest, p.Y);
        }
        var extent = max - min;
        float texel = MathF.Max(FinestTexel, MathF.Max(extent.X, extent.Y) / (MaxTexels - 2));
        // A dark texel all round, so the clamped look-up outside the area finds no light.
        int width = (int)MathF.Ceiling(extent.X / texel) + 2, height = (int)MathF.Ceiling(extent.Y / texel) + 2;
        Origin = min - new Vector2(texel);
        Size = new Vector2(width, height) * texel;
        float top = MathF.Max(lowest, ground + 0.5f);
        Fade = new Vector2(ground + (top - ground) * 0.5f, top);

        var sum = new Vector3[width * height];
        foreach (var light in baked) Add(light, sum, width, height, texel, ground);
        var pixels = new Color32[sum.Length];
        for (int i = 0; i < sum.Length; i++) pixels[i] = Encode(sum[i]);
        if (Texture is null || Texture.Width != width || Texture.Height != height)
            Texture = new Texture2D(width, height, "Ground light") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        Texture.SetPixels32(pixels);
        Texture.Apply();
    }

    /// <summary>One light's share over the texels it reaches.</summary>
    void Add(Light light, Vector3[] sum, int width, int height, float texel, float ground)
    {
        var position = light.Transform.Position;
        var forward = light.Transform.Forward;
        float range = light.Range, rangeSquared = range * range;
        var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        float outer = light.Type == LightType.Spot ? MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad) : -1f;
        float inner = outer + (1f - outer) * 0.25f;
        int x0 = Math.Max(0, (int)((position.X - range - Origin.X) / texel)), x1 = Math.Min(width - 1, (int)((position.X + range - Origin.X) / texel));
        int z0 = Math.Max(0, (int)((position.Z - range - Origin.Y) / texel)), z1 = Math.Min(height - 1, (int)((position.Z + range - Origin.Y) / texel));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var point = new Vector3(Origin.X + (x + 0.5f) * texel, ground, Origin.Y + (z + 0.5f) * texel);
                var toLight = position - point;
                float d2 = toLight.LengthSquared();
                if (d2 >= rangeSquared || d2 < 1e-8f) continue;
                var direction = toLight / MathF.Sqrt(d2);
                float falloff = 1f - d2 / rangeSquared;
                float amount = falloff * falloff * MathF.Max(direction.Y, 0f);
                if (outer > -1f) amount *= SmoothStep(outer, inner, Vector3.Dot(-direction, forward));
                sum[z * width + x] += color * amount;
            }
    }

    static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static Color32 Encode(Vector3 irradiance)
    {
        static byte Channel(float v) => (byte)MathF.Round(MathF.Sqrt(Math.Clamp(v / MaxIrradiance, 0f, 1f)) * 255f);
        return new Color32(Channel(irradiance.X), Channel(irradiance.Y), Channel(irradiance.Z));
    }

    /// <summary>What a texel holds, decoded; for tests and tools.</summary>
    public Vector3 IrradianceAt(float x, float z)
    {
        if (Texture is null) return Vector3.Zero;
        int i = Math.Clamp((int)((x - Origin.X) / Size.X * Texture.Width), 0, Texture.Width - 1);
        int j = Math.Clamp((int)((z - Origin.Y) / Size.Y * Texture.Height), 0, Texture.Height - 1);
        var c = Texture.PixelData[j * Texture.Width + i];
        static float Decode(byte b) => b / 255f * (b / 255f) * MaxIrradiance;
        return new Vector3(Decode(c.R), Decode(c.G), Decode(c.B));
    }
}
