namespace Platform.Physics;

/// <summary>How a force or torque value is applied to a body.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the step: Δv = F·dt / m.</summary>
    Force,
    /// <summary>Metres per second² over the step, mass ignored: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>Newton-seconds at once: Δv = J / m.</summary>
    Impulse,
    /// <summary>Metres per second at once, mass ignored.</summary>
    VelocityChange,
}
