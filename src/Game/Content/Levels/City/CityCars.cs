using Vexa.Content.Cars;
using Vexa.Content.Player;

namespace Vexa.Content.Levels.City;

/// <summary>The selectable cars, one per slot, parked inactive on the first start point, and the game controller that picks one.</summary>
internal static class CityCars
{
    /// <summary>Slot order: the stored "CarSlot01" value indexes this list.</summary>
    static readonly string[] SlotTemplates = [CompactCar.TemplateName, SportsCoupe.TemplateName, Pickup.TemplateName];

    public static GameController Place(Spot start)
    {
        var slots = new List<GameObject>();
        foreach (var name in SlotTemplates)
        {
            var template = Templates.Get(name);
            if (template is null) continue;
            var car = EngineObject.Instantiate(template, start.Position, start.Rotation);
            car.SetActive(false);
            slots.Add(car);
        }
        return PlayerTemplates.CreateSceneObjects(slots.ToArray());
    }
}
