using Platform.Rendering;

namespace Vexa.Content.Menus;

/// <summary>
/// Gives a computer-driven copy of a car template its own random body colour: every drawn part that uses the
/// model's shared body material is listed on a <see cref="CarColorTraffic"/> with the slot it uses, so the
/// player's paint (on the shared material) stays on the player's car.
/// </summary>
public static class TrafficPaint
{
    public static CarColorTraffic? Add(GameObject car)
    {
        if (DisplayCar.BodyMaterial(car) is not { } body) return null;
        var parts = new List<Renderer>();
        var slots = new List<int>();
        foreach (var renderer in car.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            int slot = Array.IndexOf(renderer.SharedMaterials, body);
            if (slot < 0) continue;
            parts.Add(renderer);
            slots.Add(slot);
        }
        var paint = car.AddComponent<CarColorTraffic>();
        paint.carRenderer = [.. parts];
        paint.bodyMaterialPositionInCarRender = [.. slots];
        return paint;
    }
}
