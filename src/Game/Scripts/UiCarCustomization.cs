/*
 * Each button method hands one colour to Paint, which finds the shown display car afresh and
 * passes the colour to its CarColor, so player and customizations hold just the result of the
 * latest lookup.
 */
namespace Vexa;

/// <summary>The paint panel's ten preset colours, each painting the display car shown at the moment.</summary>
public class UiCarCustomization : Behaviour
{
    public GameObject? player;
    public CarColor? customizations;

    public static readonly Color Orange = new(1f, 0.41568628f, 0f, 1f);
    public static readonly Color Cyan = new(0f, 1f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f, 1f);

    /// <summary>Finds the display car shown now.</summary>
    public void attach() => customizations = CarColor.OfShownCar(out player);

    public void setColorRed() => Paint(Color.Red);
    public void setColorGreen() => Paint(Color.Green);
    public void setColorWhite() => Paint(Color.White);
    public void setColorBlack() => Paint(Color.Black);
    public void setColorGray() => Paint(Color.Gray);
    public void setColorYellow() => Paint(Color.Yellow);
    public void setColorBlue() => Paint(Color.Blue);
    public void setColorCyan() => Paint(Cyan);
    public void setColorMagenta() => Paint(Magenta);
    public void setColorOrange() => Paint(Orange);

    void Paint(Color color)
    {
        // Looked up again on every click, because the car on display may have changed since the
        // last one; when no CarColor is found, the click paints nothing.
        attach();
        customizations?.setColor(color);
    }
}
