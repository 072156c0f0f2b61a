using Platform.Rendering;

namespace Vexa.Content.Levels.City;

/// <summary>
/// One material per <see cref="CityMaterial"/>, with its procedural texture. The texture repeat matches the UV
/// units the geometry writes: ground in metres over its tile, facades in window bays and storeys.
/// </summary>
internal sealed class CityMaterials
{
    /// <summary>Window bays and storeys per repeat of the facade texture.</summary>
    const int WindowsPerRepeat = 4;

    readonly Material[] materials = new Material[Enum.GetValues<CityMaterial>().Length];

    public Material this[CityMaterial key] => materials[(int)key];

    /// <summary>What glows at night: lamp heads, lit windows in the facades, shop windows and their signs.</summary>
    public List<Lighting.NightGlow> NightGlows { get; } = new();

    public CityMaterials(ParkGround park)
    {
        Set(CityMaterial.Asphalt, new Color(1f, 1f, 1f), TextureFactory.Asphalt(256, 21), 0.1f);
        Set(CityMaterial.Sidewalk, Color.White, CityTextures.Slabs("Sidewalk", new Color(0.62f, 0.61f, 0.58f), 128, false, 22), 0.15f);
        Set(CityMaterial.Curb, Color.White, CityTextures.Slabs("Curb", new Color(0.72f, 0.71f, 0.68f), 256, false, 23), 0.15f);
        Set(CityMaterial.Paving, Color.White, CityTextures.Slabs("Paving", new Color(0.6f, 0.52f, 0.46f), 32, true, 24), 0.1f);
        Set(CityMaterial.Grass, Color.White, CityTextures.Grain("Grass", new Color(0.27f, 0.47f, 0.19f), 0.9f, 25), 0.05f);
        Set(CityMaterial.Park, Color.White, CityTextures.ParkPaint(park), 0.05f);
        Set(CityMaterial.Roof, Color.White, CityTextures.Grain("Roof", new Color(0.36f, 0.35f, 0.34f), 0.7f, 26), 0.1f);
        Set(CityMaterial.Wall, Color.White, CityTextures.Slabs("Wall", new Color(0.66f, 0.65f, 0.62f), 256, false, 27), 0.1f);
        Set(CityMaterial.Ramp, Color.White, CityTextures.Hazard(), 0.3f);

        Facade(CityMaterial.Facade0, new Color(1f, 0.94f, 0.84f), 31, 0.2f);
        Facade(CityMaterial.Facade1, new Color(0.86f, 0.52f, 0.42f), 32, 0.15f);
        Facade(CityMaterial.Facade2, new Color(0.78f, 0.8f, 0.82f), 33, 0.25f);
        Facade(CityMaterial.Facade3, new Color(0.62f, 0.76f, 0.95f), 34, 0.6f);

        Set(CityMaterial.Shopfront, Color.White, CityTextures.Shopfront(WindowsPerRepeat), 0.5f);
        this[CityMaterial.Shopfront].MainTextureScale = new Vector2(1f / WindowsPerRepeat, 1f);

        Set(CityMaterial.PaintWhite, new Color(0.92f, 0.92f, 0.88f), null, 0.2f);
        Set(CityMaterial.PaintYellow, new Color(0.95f, 0.75f, 0.15f), null, 0.2f);
        Set(CityMaterial.Metal, new Color(0.22f, 0.23f, 0.25f), null, 0.5f);
        Set(CityMaterial.Bark, new Color(0.36f, 0.26f, 0.18f), null, 0.05f);
        Set(CityMaterial.Leaves, new Color(0.25f, 0.48f, 0.2f), null, 0.1f);
        Set(CityMaterial.LampGlow, new Color(1f, 0.95f, 0.8f), null, 0.5f);
        Set(CityMaterial.Signal, Color.White, CityTextures.Signals(), 0.5f);
        // Signal lamps shine by themselves, in sun and shade alike.
        this[CityMaterial.Signal].Unlit = true;
        this[CityMaterial.LampGlow].EmissionColor = new Color(0.9f, 0.8f, 0.55f);
        NightGlows.Add(new(this[CityMaterial.LampGlow], new Color(0.3f, 0.27f, 0.2f), new Color(2.4f, 2.1f, 1.5f)));
        var shop = this[CityMaterial.Shopfront];
        shop.EmissionMap = shop.MainTexture;
        NightGlows.Add(new(shop, Color.Black, new Color(0.75f, 0.7f, 0.6f)));
    }

    void Set(CityMaterial key, Color color, Texture2D? texture, float smoothness)
        => materials[(int)key] = new Material($"City {key}") { Color = color, MainTexture = texture, Smoothness = smoothness };

    void Facade(CityMaterial key, Color tint, int seed, float smoothness)
    {
        var windows = TextureFactory.WindowGrid(WindowsPerRepeat, WindowsPerRepeat, 32, 0.2f, seed);
        Set(key, tint, windows, smoothness);
        var material = this[key];
        material.MainTextureScale = new Vector2(1f / WindowsPerRepeat);
        material.EmissionMap = LitWindows(windows);
        NightGlows.Add(new(material, Color.Black, new Color(0.95f, 0.72f, 0.42f)));
    }

    /// <summary>The warm panes of a window grid white, everything else black: where a facade glows at night.</summary>
    static Texture2D LitWindows(Texture2D windows)
    {
        var map = new Texture2D(windows.Width, windows.Height, windows.Name + " lights");
        var pixels = windows.GetPixels32();
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            bool warm = p.R > 200 && p.B < 190 && p.R - p.B > 60;
            pixels[i] = warm ? new Color32(255, 235, 200, 255) : new Color32(0, 0, 0, 255);
        }
        map.SetPixels32(pixels);
        map.Apply();
        return map;
    }
}
