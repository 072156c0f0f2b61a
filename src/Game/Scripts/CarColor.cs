using Platform.Rendering;

namespace Vexa;

/// <summary>
/// The paint of the menu's display car. The body material is shared with the level's car of the same index, so
/// the colour carries into the level for as long as the game runs.
/// </summary>
public class CarColor : Behaviour
{
    public const string TagName = "CarColor";

    public Material? materialBodyColor;

    public void setColor(Color c)
    {
        if (materialBodyColor is null)
        {
            Log.Warning("[{0}] CarColor without a body material", Name);
            return;
        }
        materialBodyColor.Color = c;
    }

    /// <summary>The paint of the display car shown now (the active object tagged "CarColor"), or null.</summary>
    public static CarColor? OfShownCar(out GameObject? car)
    {
        car = GameObject.FindWithTag(TagName);
        return car?.GetComponent<CarColor>();
    }
}
