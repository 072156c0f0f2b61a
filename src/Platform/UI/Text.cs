namespace Platform.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A TrueType face by file; the drawer falls back to its built-in font when the file is missing.</summary>
public sealed class Font : ISharedAsset
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/";

    public static Font Default { get; } = new("DejaVu Sans", DejaVu + "DejaVuSans.ttf");
    public static Font Bold { get; } = new("DejaVu Sans Bold", DejaVu + "DejaVuSans-Bold.ttf");

    public string Name { get; }
    public string Path { get; }

    public Font(string name, string path)
    {
        Name = name;
        Path = path;
    }
}

/// <summary>A label. <c>&lt;br&gt;</c> and newlines break lines; lines are aligned inside the rectangle.</summary>
public sealed class Text : Graphic
{
    /// <summary>The words shown (a class cannot have a member named like itself).</summary>
    public string Value = "";
    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public Font? Font;
    public float LineSpacing = 1f;

    /// <summary>Every label's size is multiplied by this (the player's text size); 0.5 to 2.</summary>
    public static float SizeScale
    {
        get => sizeScale;
        set => sizeScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    static float sizeScale = 1f;

    public Font DrawFont => Font ?? Font.Default;

    /// <summary>The size drawn: <see cref="FontSize"/> times <see cref="SizeScale"/>.</summary>
    public float DrawSize => FontSize * sizeScale;

    string? splitValue;
    string[] lines = [];

    /// <summary>The lines to draw, with markup breaks turned into line breaks; split again only after a change.</summary>
    public IReadOnlyList<string> Lines()
    {
        if (!ReferenceEquals(splitValue, Value))
        {
            splitValue = Value;
            lines = Value.Replace("<br>", "\n").Replace("\r", "").Split('\n');
        }
        return lines;
    }
}
