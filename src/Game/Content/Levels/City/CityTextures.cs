using Platform.Rendering;

namespace Vexa.Content.Levels.City;

/// <summary>
/// The city's own pictures. Most reuse the seamless grain of the asphalt generator, recoloured, so every surface
/// tiles without seams; joints, stripes and the park's paint are drawn on top.
/// </summary>
internal static class CityTextures
{
    const int Size = 256;
    /// <summary>Mean brightness of the asphalt generator's grain, mapped to the base colour.</summary>
    const float GrainMean = 0.25f;

    /// <summary>Grain recoloured around <paramref name="baseColor"/>; <paramref name="contrast"/> scales its spread.</summary>
    public static Texture2D Grain(string name, Color baseColor, float contrast, int seed)
    {
        var source = TextureFactory.Asphalt(Size, seed);
        var texture = new Texture2D(Size, Size, name);
        var pixels = source.GetPixels32();
        for (int i = 0; i < pixels.Length; i++)
        {
            float v = 1f + (pixels[i].R / 255f - GrainMean) / GrainMean * contrast;
            pixels[i] = (baseColor * v).WithAlpha(1f).ToColor32();
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Grain with darker joints every <paramref name="pixelsPerSlab"/> pixels (slabs, pavers, kerb stones).</summary>
    public static Texture2D Slabs(string name, Color baseColor, int pixelsPerSlab, bool staggered, int seed)
    {
        var texture = Grain(name, baseColor, 0.5f, seed);
        var joint = (baseColor * 0.6f).WithAlpha(1f).ToColor32();
        for (int y = 0; y < Size; y++)
        {
            int row = y / pixelsPerSlab;
            int shift = staggered && (row & 1) == 1 ? pixelsPerSlab / 2 : 0;
            for (int x = 0; x < Size; x++)
                if (y % pixelsPerSlab < 2 || (x + shift) % pixelsPerSlab < 2) texture.SetPixel(x, y, joint);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Ground-storey shop windows, <paramref name="bays"/> bays per repeat: a dark plinth, tall glass between
    /// mullions, and a coloured sign band on top that changes from bay to bay.
    /// </summary>
    public static Texture2D Shopfront(int bays)
    {
        const int bay = 64;
        Color[] signs = [new(0.75f, 0.2f, 0.18f), new(0.15f, 0.45f, 0.3f), new(0.2f, 0.3f, 0.6f), new(0.85f, 0.65f, 0.15f), new(0.5f, 0.25f, 0.5f)];
        var glass = new Color(0.2f, 0.26f, 0.32f);
        var shine = new Color(0.42f, 0.5f, 0.58f);
        var frame = new Color(0.16f, 0.16f, 0.17f);
        var texture = new Texture2D(bays * bay, bay, "Shopfront");
        for (int b = 0; b < bays; b++)
        {
            var sign = signs[(b * 3 + 1) % signs.Length];
            for (int y = 0; y < bay; y++)
            {
                for (int x = 0; x < bay; x++)
                {
                    float v = y / (float)bay;
                    bool mullion = x < 3 || x >= bay - 3;
                    var c = v < 0.08f ? frame
                          : v > 0.76f ? (v > 0.8f && v < 0.96f ? sign : frame)
                          : mullion ? frame
                          : x + y * 0.6f < bay * 0.55f && x + y * 0.6f > bay * 0.4f ? shine : glass;
                    texture.SetPixel(b * bay + x, y, c);
                }
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Signal lamps, red on top, amber, green at the bottom, on a black face: one column per state, with red,
    /// amber or green lit (<see cref="SignalColumns"/> of them, in that order).
    /// </summary>
    public static Texture2D Signals()
    {
        const int column = 64, height = 192, radius = 24;
        var texture = new Texture2D(column * SignalColumns, height, "Signals") { WrapMode = TextureWrapMode.Clamp };
        // By lamp row from the top of the picture: green, amber, red.
        Color[] lit = [new(0.2f, 1f, 0.35f), new(1f, 0.7f, 0.1f), new(1f, 0.15f, 0.1f)];
        for (int state = 0; state < SignalColumns; state++)
        {
            int on = 2 - state;
            for (int y = 0; y < height; y++)
            {
                int lamp = y / column;
                float dy = y - (lamp * column + column * 0.5f);
                for (int x = 0; x < column; x++)
                {
                    float dx = x - column * 0.5f;
                    bool inside = dx * dx + dy * dy <= radius * radius;
                    var c = !inside ? new Color(0.05f, 0.05f, 0.05f) : lamp == on ? lit[lamp] : lit[lamp] * 0.18f;
                    texture.SetPixel(state * column + x, y, c.WithAlpha(1f));
                }
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Columns of <see cref="Signals"/>: red, amber, green.</summary>
    public const int SignalColumns = 3;

    /// <summary>Yellow and black diagonal bands across a ramp's width (one repeat per ramp width).</summary>
    public static Texture2D Hazard()
    {
        var texture = Grain("Hazard", new Color(0.9f, 0.72f, 0.1f), 0.3f, 11);
        var black = new Color(0.12f, 0.12f, 0.12f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if ((x + y) % (Size / 2) < Size / 6) texture.SetPixel(x, y, black);
        texture.Apply();
        return texture;
    }

    /// <summary>The park's paint baked to a picture over the whole lot: grass, dirt and sand blended by weight, with grain.</summary>
    public static Texture2D ParkPaint(ParkGround park)
    {
        var grass = new Color(0.28f, 0.5f, 0.2f);
        var dirt = new Color(0.45f, 0.34f, 0.22f);
        var sand = new Color(0.84f, 0.76f, 0.55f);
        // Finer than the tiling textures: this one is stretched once over the whole lot.
        const int size = 512;
        var grain = TextureFactory.Asphalt(size, 12).GetPixels32();
        var texture = new Texture2D(size, size, "ParkPaint") { WrapMode = TextureWrapMode.Clamp };
        int cells = ParkGround.PaintResolution;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixel row 0 is the lot's low-Z edge (UV 0,0 is the lower-left corner).
                // A little wobble in where the paint is read frays the edges of paths and pit.
                float wobbleX = (Noise.Perlin(x * 0.06f, y * 0.06f) - 0.5f) * 1.5f;
                float wobbleZ = (Noise.Perlin(x * 0.06f + 40f, y * 0.06f) - 0.5f) * 1.5f;
                float cx = Math.Clamp((x + 0.5f) / size * cells - 0.5f + wobbleX, 0f, cells - 1f);
                float cz = Math.Clamp((y + 0.5f) / size * cells - 0.5f + wobbleZ, 0f, cells - 1f);
                var color = grass * Weight(park, cx, cz, ParkGround.Grass) + dirt * Weight(park, cx, cz, ParkGround.Dirt)
                           + sand * Weight(park, cx, cz, ParkGround.Sand);
                float v = 1f + (grain[y * size + x].R / 255f - GrainMean) / GrainMean * 0.6f;
                texture.SetPixel(x, y, (color * v).WithAlpha(1f));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Bilinear weight of one paint layer between cell centres.</summary>
    static float Weight(ParkGround park, float cx, float cz, int layer)
    {
        int x0 = Math.Min((int)cx, ParkGround.PaintResolution - 2), z0 = Math.Min((int)cz, ParkGround.PaintResolution - 2);
        float fx = cx - x0, fz = cz - z0;
        var paint = park.Paint;
        float near = paint[z0, x0, layer] + (paint[z0, x0 + 1, layer] - paint[z0, x0, layer]) * fx;
        float far = paint[z0 + 1, x0, layer] + (paint[z0 + 1, x0 + 1, layer] - paint[z0 + 1, x0, layer]) * fx;
        return near + (far - near) * fz;
    }
}
