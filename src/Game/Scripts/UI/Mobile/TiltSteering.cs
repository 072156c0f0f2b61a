using Platform.Input;

namespace Vexa;

/// <summary>
/// Steering by tilting the phone: the roll away from the calibrated level, past the dead zone, over
/// <see cref="FullTilt"/> degrees gives full lock. Without a tilt sensor (a desktop with the phone layout) the
/// roll is emulated: the steering keys tilt the "phone" and it stays where they leave it, like a held phone.
/// </summary>
public static class TiltSteering
{
    public const float FullTilt = 30f;
    /// <summary>Degrees per second the emulated phone turns while a steering key is held.</summary>
    public const float EmulatedTiltRate = 40f;
    const float EmulatedMaxRoll = 60f;

    static TiltSteering() => Runtime.OnReset(static () => Roll = 0f);

    /// <summary>The phone's roll, degrees, right side down positive.</summary>
    public static float Roll { get; private set; }

    /// <summary>Turns the emulated phone by the steering keys; call once a frame.</summary>
    public static void Emulate(float dt)
        => Roll = Mathf.Clamp(Roll + Input.GetAxisRaw("Horizontal") * EmulatedTiltRate * dt, -EmulatedMaxRoll, EmulatedMaxRoll);

    /// <summary>Takes the roll now as level.</summary>
    public static void Calibrate() => PlayerSettings.TiltLevel.Value = Roll;

    public static float Steer(float roll, float level, float deadZone)
    {
        float share = Mathf.Clamp((roll - level) / FullTilt, -1f, 1f);
        float magnitude = MathF.Abs(share);
        if (magnitude <= deadZone) return 0f;
        return MathF.Sign(share) * Mathf.Clamp01((magnitude - deadZone) / (1f - deadZone));
    }

    public static float Steer() => Steer(Roll, PlayerSettings.TiltLevel.Value, PlayerSettings.TiltDeadZone.Value);
}
