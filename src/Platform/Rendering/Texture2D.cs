namespace Platform.Rendering;

public enum TextureWrapMode { Repeat, Clamp }
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// An RGBA picture in memory, rows from the bottom up (pixel 0,0 is the lower-left corner, as UV 0,0).
/// Pixel writes reach the GPU on <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : ISharedAsset
{
    Color32[] pixels;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode FilterMode { get; set; } = FilterMode.Trilinear;

    /// <summary>Bumped by <see cref="Apply"/>; the GPU copy follows it.</summary>
    public int Version { get; private set; }

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1)
        {
            Log.Error("Texture '{0}' of {1}x{2} pixels is empty; made 1x1", name, width, height);
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
    }

    /// <summary>Direct view of the pixels for the uploader (no copy).</summary>
    public ReadOnlySpan<Color32> PixelData => pixels;

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] values)
    {
        if (values.Length != pixels.Length)
        {
            Log.Error("Texture '{0}': {1} pixels given for {2}x{3}; unchanged", Name, values.Length, Width, Height);
            return;
        }
        values.CopyTo(pixels, 0);
    }

    /// <summary>Clamped to the edges, so a picker reading x = width still gets a pixel.</summary>
    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color.ToColor32();

    internal void SetPixel32(int x, int y, Color32 color) => pixels[y * Width + x] = color;

    /// <summary>Sends the pixel changes to the GPU (once, at the next frame).</summary>
    public void Apply() => Version++;

    int Index(int x, int y) => Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
