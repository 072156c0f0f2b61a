using Vexa.Content.Player;

namespace Vexa.Content.Levels.City;

/// <summary>The selectable cars, one per slot, parked inactive on the first start point, and the game controller that picks one.</summary>
internal static class CityCars
{
    public static GameController Place(Spot start)
    {
        var slots = new List<GameObject>();
        foreach (var name in GameContent.SelectableTemplates)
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
