namespace Platform;

/// <summary>RGBA colour with byte channels, as images and vertex colours store it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => Color.FromBytes(R, G, B, A);

    // Exact: every byte value has a float of its own.
    public static implicit operator Color(Color32 c) => c.ToColor();
}
