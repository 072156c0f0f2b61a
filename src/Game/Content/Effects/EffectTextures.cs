using Platform.Rendering;

namespace Vexa.Content.Effects;

/// <summary>
/// Sprites for the vehicle effects, white so the particle colour tints them: a spray of small bits (grass,
/// clods) in one quad, and a tyre print across a skid mark.
/// </summary>
public static class EffectTextures
{
    static readonly Lazy<Texture2D> bits = new(() => Bits(64, 14, 5));
    static readonly Lazy<Texture2D> tyrePrint = new(() => TyrePrint(32, 4));

    /// <summary>A scatter of short strokes on transparency: the ground bits a wheel throws up.</summary>
    public static Texture2D ScatteredBits => bits.Value;

    /// <summary>Across the width (u): soft edges and four tread grooves; the same along the mark.</summary>
    public static Texture2D SkidPrint => tyrePrint.Value;

    static Texture2D Bits(int size, int count, int seed)
    {
        var texture = new Texture2D(size, size, "ScatteredBits") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var pixels = new Color32[size * size];
        var random = new Random(seed);
        for (int n = 0; n < count; n++)
        {
            // Bits gather towards the middle so the quad's edges stay clear.
            float cx = size * (0.5f + 0.35f * (float)(random.NextDouble() * 2.0 - 1.0) * (float)random.NextDouble());
            float cy = size * (0.5f + 0.35f * (float)(random.NextDouble() * 2.0 - 1.0) * (float)random.NextDouble());
            float angle = (float)(random.NextDouble() * Math.PI);
            float length = size * (0.04f + 0.06f * (float)random.NextDouble());
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            byte shade = (byte)(170 + random.Next(85));
            for (float d = -length; d <= length; d += 0.5f)
            {
                int x = (int)(cx + along.X * d), y = (int)(cy + along.Y * d);
                for (int w = 0; w < 2; w++)
                {
                    int px = Math.Clamp(x + w, 0, size - 1), py = Math.Clamp(y, 0, size - 1);
                    pixels[py * size + px] = new Color32(shade, shade, shade, 255);
                }
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    static Texture2D TyrePrint(int width, int grooves)
    {
        const int height = 4;
        var texture = new Texture2D(width, height, "SkidPrint") { FilterMode = FilterMode.Bilinear };
        var pixels = new Color32[width * height];
        for (int x = 0; x < width; x++)
        {
            float u = (x + 0.5f) / width;
            float edge = MathF.Min(1f, MathF.Min(u, 1f - u) * 8f);
            float groove = MathF.Abs(MathF.Sin(u * MathF.PI * (grooves + 1))) < 0.25f ? 0.55f : 1f;
            byte alpha = (byte)(255f * edge * groove);
            for (int y = 0; y < height; y++) pixels[y * width + x] = new Color32(255, 255, 255, alpha);
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
