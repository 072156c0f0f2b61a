namespace Vexa.Content.Drivers;

/// <summary>
/// A careful driver's right foot: off the throttle while the driven wheels are all in the air (so they do not land
/// spinning), eased back while they spin past the tyres' grip, and fed in again once they hold. First gear has more
/// thrust than a tyre that already slides can take, so a held full throttle turns a spinning start into a burnout.
/// </summary>
public sealed class ThrottleFoot
{
    /// <summary>Slip ratio, past the tyres' peak, from which the foot eases off.</summary>
    const float SpinSlip = 0.25f;
    /// <summary>Throttle share per second the foot lifts while the wheels spin, and feeds back in while they grip.</summary>
    const float LiftRate = 5f, FeedRate = 1.5f;

    /// <summary>The most throttle the foot gives now, 0..1.</summary>
    public float Ceiling { get; private set; } = 1f;

    /// <summary>The share of <paramref name="throttle"/> the foot passes on to <paramref name="car"/> this step.</summary>
    public float Limit(CarController car, float throttle, float dt)
    {
        bool grounded = false;
        float slip = 0f;
        foreach (var wheel in car.DriveWheels)
        {
            if (!wheel.IsGrounded) continue;
            grounded = true;
            slip = MathF.Max(slip, wheel.CurrentForwardSlip);
        }
        if (!grounded) Ceiling = 0f;
        else if (slip > SpinSlip) Ceiling = MathF.Max(Ceiling - LiftRate * dt, 0f);
        else Ceiling = MathF.Min(Ceiling + FeedRate * dt, 1f);
        return MathF.Min(throttle, Ceiling);
    }
}
