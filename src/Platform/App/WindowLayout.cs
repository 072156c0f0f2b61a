namespace Platform;

/// <summary>Where a window opens: its size and, when <see cref="Moved"/>, its place on the screen (pixels from the screen's corner).</summary>
public readonly record struct WindowLayout(int Width, int Height, int X, int Y, bool Moved)
{
    /// <summary>
    /// The remembered size when there is one, else the size asked for; either shrinks, keeping its shape, to
    /// <paramref name="fitShare"/> of the screen when it does not fit. A shrunk window is centred; a remembered
    /// place is kept while the whole window stays on the screen.
    /// </summary>
    public static WindowLayout Choose(int width, int height, int screenWidth, int screenHeight, float fitShare,
        int rememberedWidth, int rememberedHeight, int rememberedX, int rememberedY, bool remember)
    {
        bool restored = remember && rememberedWidth > 0 && rememberedHeight > 0;
        if (restored) (width, height) = (rememberedWidth, rememberedHeight);
        bool shrunk = width > screenWidth || height > screenHeight;
        if (shrunk)
        {
            float scale = MathF.Min(screenWidth * fitShare / width, screenHeight * fitShare / height);
            width = Math.Max(1, (int)(width * scale));
            height = Math.Max(1, (int)(height * scale));
        }
        bool placeFits = restored && rememberedX >= 0 && rememberedY >= 0
                         && rememberedX + width <= screenWidth && rememberedY + height <= screenHeight;
        if (placeFits && !shrunk) return new WindowLayout(width, height, rememberedX, rememberedY, true);
        if (shrunk || restored) return new WindowLayout(width, height, (screenWidth - width) / 2, (screenHeight - height) / 2, true);
        return new WindowLayout(width, height, 0, 0, false);
    }
}
