using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>The shell's colours on top of the display's palette: a night-blue studio and one cyan accent.</summary>
internal static class MenuStyle
{
    public static readonly Color Accent = Palette.LowRpm;
    public static readonly Color Studio = new(0.055f, 0.07f, 0.095f);
    public static readonly Color Floor = new(0.09f, 0.1f, 0.12f);
    public static readonly Color Turntable = new(0.16f, 0.17f, 0.2f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Card = new(0.1f, 0.12f, 0.16f, 0.86f);
    public static readonly Color CardRim = new(1f, 1f, 1f, 0.16f);
}
