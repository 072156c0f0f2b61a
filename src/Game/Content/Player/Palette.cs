/*
 * Holds the tints that the interface builders pass to the images, labels and plots they create.
 */
namespace Vexa.Content.Player;

/// <summary>The display's colours: light figures on dark glass, one accent per rev band.</summary>
public static class Palette
{
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color DimText = new(0.68f, 0.73f, 0.80f);
    public static readonly Color Glass = new(0.035f, 0.045f, 0.06f, 0.72f);
    /// <summary>
    /// White at low alpha only lightens what lies beneath, so it suits both the button plate and
    /// the glass.
    /// </summary>
    public static readonly Color Track = new(1f, 1f, 1f, 0.13f);
    public static readonly Color TickMarks = new(1f, 1f, 1f, 0.55f);
    public static readonly Color ButtonPlate = new(0.06f, 0.075f, 0.1f, 0.7f);
    public static readonly Color ButtonOutline = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Also tints the steering knob, the replay progress fill and the steer plot, so a change here
    /// reaches beyond the rev display.
    /// </summary>
    public static readonly Color LowRpm = new(0.42f, 0.86f, 1f);
    public static readonly Color MediumRpm = new(1f, 0.72f, 0.2f);
    public static readonly Color HighRpm = new(1f, 0.26f, 0.2f);

    public static readonly Color Boost = new(0.35f, 0.75f, 1f);

    public static readonly Color FullHealth = new(0.82f, 0.88f, 0.95f, 0.9f);
    public static readonly Color HighHealth = new(1f, 0.86f, 0.25f);
    public static readonly Color LowHealth = new(1f, 0.3f, 0.12f);
    public static readonly Color DeadPart = new(0.3f, 0.3f, 0.33f, 0.85f);
}
