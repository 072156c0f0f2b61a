using Platform.UI;
using RaylibApi = Raylib_cs.Raylib;
using RaylibFont = Raylib_cs.Font;

namespace Platform.Raylib.UI;

/// <summary>
/// Raylib fonts by face and pixel size, rasterised once each; a face whose file is missing falls back to raylib's
/// built-in font (reported once).
/// </summary>
sealed class UiFonts : IDisposable
{
    // Latin-1, enough for the game's labels in the languages it ships.
    static readonly int[] Codepoints = Enumerable.Range(32, 224).ToArray();

    readonly Dictionary<(string Path, int Size), RaylibFont> loaded = new();
    readonly HashSet<string> missing = new();

    public RaylibFont Get(Font face, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 200);
        if (missing.Contains(face.Path)) return RaylibApi.GetFontDefault();
        if (loaded.TryGetValue((face.Path, pixelSize), out var font)) return font;
        if (!File.Exists(face.Path))
        {
            missing.Add(face.Path);
            Log.Warning("Font '{0}' not found at {1}; using the built-in font", face.Name, face.Path);
            return RaylibApi.GetFontDefault();
        }
        font = RaylibApi.LoadFontEx(face.Path, pixelSize, Codepoints, Codepoints.Length);
        RaylibApi.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        loaded[(face.Path, pixelSize)] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var font in loaded.Values) RaylibApi.UnloadFont(font);
        loaded.Clear();
    }
}
