using Platform.UI;

namespace Vexa;

/// <summary>
/// Gives the dashboard its colours for rev bands, damage and boost: the usual ones, or, with the colour-blind
/// setting, a set told apart by brightness as well as hue (sky blue, yellow, magenta; light grey, yellow,
/// vermilion). Follows the setting while the level runs.
/// </summary>
public class HudPalette : Behaviour
{
    public readonly record struct Colors(Color LowRpm, Color MediumRpm, Color HighRpm, Color FullHealth, Color HighHealth, Color LowHealth, Color Boost);

    public static readonly Colors ColorBlindSafe = new(
        new Color(0.35f, 0.75f, 1f), new Color(0.95f, 0.9f, 0.25f), new Color(0.95f, 0.35f, 0.85f),
        new Color(0.85f, 0.88f, 0.92f, 0.9f), new Color(0.95f, 0.9f, 0.25f), new Color(0.85f, 0.35f, 0f), new Color(0.95f, 0.9f, 0.25f));

    public Colors Standard;
    public CarStateUI? Ui;

    bool? applied;

    protected override void Update()
    {
        bool safe = PlayerSettings.ColorBlindPalette.Value;
        if (applied == safe || Ui is null) return;
        applied = safe;
        var c = safe ? ColorBlindSafe : Standard;
        Ui.LowRpmColor = c.LowRpm;
        Ui.MediumRpmColor = c.MediumRpm;
        Ui.HighRpmColor = c.HighRpm;
        Ui.FullHPPartColor = c.FullHealth;
        Ui.HightHPPartColor = c.HighHealth;
        Ui.LowHPPartColor = c.LowHealth;
        if (Ui.BoostFillImage is { } boost) boost.Color = c.Boost;
    }
}
