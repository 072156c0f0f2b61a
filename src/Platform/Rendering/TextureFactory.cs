namespace Platform.Rendering;

/// <summary>Textures drawn by code for the city and the effects; the same arguments always give the same picture.</summary>
public static class TextureFactory
{
    /// <summary>Grey asphalt with grain and a few darker patches; tiles seamlessly.</summary>
    public static Texture2D Asphalt(int size = 256, int seed = 1)
    {
        var texture = new Texture2D(size, size, "Asphalt");
        var random = new Random(seed);
        float offset = (float)random.NextDouble() * 100f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float patches = TilingNoise(x, y, size, 8, offset);
                float grain = (float)random.NextDouble();
                float v = 0.23f + 0.06f * patches + 0.09f * (grain - 0.5f);
                if (grain > 0.985f) v += 0.12f;   // light stones
                texture.SetPixel32(x, y, Gray(v));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// One lane of road along v (the texture's height): asphalt with a dashed white centre line and solid edge
    /// lines. Map u across the road and repeat v along it.
    /// </summary>
    public static Texture2D RoadMarkings(int size = 256, int seed = 2)
    {
        var texture = Asphalt(size, seed);
        texture.Name = "RoadMarkings";
        int line = Math.Max(1, size / 40);
        int edge = size / 16;
        for (int y = 0; y < size; y++)
        {
            bool dash = y < size / 2;
            for (int x = 0; x < size; x++)
            {
                bool edgeLine = (x >= edge && x < edge + line) || (x >= size - edge - line && x < size - edge);
                bool center = dash && Math.Abs(x - size / 2) < line / 2 + 1;
                if (edgeLine || center) texture.SetPixel32(x, y, new Color32(225, 225, 215, 255));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A facade of <paramref name="columns"/> by <paramref name="rows"/> windows for one texture repeat; some
    /// windows are lit (use the texture also as emission at night).
    /// </summary>
    public static Texture2D WindowGrid(int columns = 4, int rows = 4, int cellPixels = 32, float litFraction = 0.3f, int seed = 3)
    {
        int width = columns * cellPixels, height = rows * cellPixels;
        var texture = new Texture2D(width, height, "WindowGrid");
        var random = new Random(seed);
        var wall = new Color32(180, 172, 160, 255);
        int margin = cellPixels / 5;
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                bool lit = random.NextDouble() < litFraction;
                var glass = lit ? new Color32(255, 226, 150, 255) : new Color32(52, 66, 84, 255);
                for (int y = 0; y < cellPixels; y++)
                    for (int x = 0; x < cellPixels; x++)
                    {
                        bool inWindow = x >= margin && x < cellPixels - margin && y >= margin && y < cellPixels - margin / 2;
                        var c = inWindow ? glass : wall;
                        if (inWindow && !lit && y > cellPixels * 0.7f && x < cellPixels / 2) c = new Color32(80, 96, 116, 255);   // sky reflection
                        texture.SetPixel32(column * cellPixels + x, row * cellPixels + y, c);
                    }
            }
        texture.Apply();
        return texture;
    }

    /// <summary>White disc fading to transparent at the rim: the default particle sprite.</summary>
    public static Texture2D SoftCircle(int size = 64)
    {
        var texture = new Texture2D(size, size, "SoftCircle") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * a * 255f)));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>Hue across, from full colour at the bottom to white at the top: a paint picker picture.</summary>
    public static Texture2D HuePicker(int width = 256, int height = 128)
    {
        var texture = new Texture2D(width, height, "HuePicker") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var hue = Hue((float)x / (width - 1));
                float white = (float)y / (height - 1);
                texture.SetPixel32(x, y, Color.Lerp(hue, Color.White, white * 0.85f).ToColor32());
            }
        texture.Apply();
        return texture;
    }

    static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(r, g, b);
    }

    // Value noise on a lattice that wraps every `cells` cells, so the texture tiles.
    static float TilingNoise(int x, int y, int size, int cells, float offset)
    {
        float fx = (float)x / size * cells, fy = (float)y / size * cells;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float Lattice(int ix, int iy) => Hash((ix % cells + cells) % cells, (iy % cells + cells) % cells, offset);
        float bottom = Lerp(Lattice(x0, y0), Lattice(x0 + 1, y0), tx);
        float top = Lerp(Lattice(x0, y0 + 1), Lattice(x0 + 1, y0 + 1), tx);
        return Lerp(bottom, top, ty) * 2f - 1f;
    }

    static float Hash(int x, int y, float offset)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f + offset) * 43758.5453f;
        return h - MathF.Floor(h);
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Color32 Gray(float v)
    {
        byte b = (byte)Math.Clamp(v * 255f, 0f, 255f);
        return new Color32(b, b, (byte)Math.Min(255, b + 3), 255);
    }
}
