namespace Vexa;

/// <summary>
/// The controls of a car held still, on its hand brake with every pedal released: a countdown's grid and a
/// finished event use it. Any driver that installs itself checks <see cref="IsHeld"/> first.
/// </summary>
public sealed class CarHold : ICarControl
{
    public static readonly CarHold Instance = new();

    CarHold() { }

    public float Acceleration => 0f;
    public float BrakeReverse => 0f;
    public float Horizontal => 0f;
    public float Pitch => 0f;
    public bool HandBrake => true;
    public bool Boost => false;

    public static bool IsHeld(CarController? car) => car is not null && ReferenceEquals(car.CarControl, Instance);
}
