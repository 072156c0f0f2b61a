using Platform.Rendering;

namespace Vexa.Content.Menus;

/// <summary>The paint picker's picture: hue from left to right, shades below the middle, tints above it.</summary>
internal static class ColorPicture
{
    public static Texture2D Build(int width, int height)
    {
        var texture = new Texture2D(width, height, "Color Picture") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var hue = Hue((x + 0.5f) / width);
                float v = (y + 0.5f) / height;
                var color = v < 0.5f ? Color.Lerp(Color.Black, hue, v * 2f) : Color.Lerp(hue, Color.White, (v - 0.5f) * 2f);
                texture.SetPixel(x, y, color);
            }
        texture.Apply();
        return texture;
    }

    /// <summary>The fully saturated colour of hue <paramref name="h"/> (0..1 round the colour wheel).</summary>
    static Color Hue(float h)
    {
        float r = Channel(h, 0f), g = Channel(h, 2f / 3f), b = Channel(h, 1f / 3f);
        return new Color(r, g, b);
    }

    static float Channel(float h, float shift)
    {
        float k = Mathf.Repeat(h + shift, 1f) * 6f;
        return Mathf.Clamp01(MathF.Abs(k - 3f) - 1f);
    }
}
