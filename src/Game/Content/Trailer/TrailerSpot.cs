using static Vexa.Content.Nodes;

namespace Vexa.Content.Trailer;

/// <summary>Parks a box trailer in a level and lets a car hitch it.</summary>
public static class TrailerSpot
{
    /// <summary>Beside and a little behind the car, facing the same way, clear of its path.</summary>
    static readonly Vector3 OffsetFromCar = new(-6f, 0f, -4f);

    /// <summary>
    /// Gives <paramref name="car"/> a hitch at its tail (unless it has one) and parks a trailer beside it; null
    /// without a car or a trailer template.
    /// </summary>
    public static TrailerController? ParkBeside(CarController? car)
    {
        if (car is null || Templates.Get(BoxTrailer.TemplateName) is not { } template) return null;
        FitHitch(car);
        var position = car.Transform.TransformPoint(OffsetFromCar) + Vector3.UnitY * 0.05f;
        return EngineObject.Instantiate(template, position, car.Transform.Rotation).GetComponent<TrailerController>();
    }

    /// <summary>A hitch just behind the car's measured tail, and the connector layer in its mask.</summary>
    public static void FitHitch(CarController car)
    {
        car.TrailerConnectorMask |= Layers.Mask(BoxTrailer.ConnectorLayer);
        if (car.TrailerConnectorPosition is not null) return;
        float rearZ = car.Bounds.Center.Z - car.Bounds.Size.Z * 0.5f;
        car.TrailerConnectorPosition = Child(car.Transform, "TrailerHitch", BoxTrailer.CarHitch(rearZ)).Transform;
    }
}
