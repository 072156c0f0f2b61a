namespace Platform.Input;

/// <summary>One analogue control feeding an axis; a negative scale inverts it (a brake trigger pulling an axis down).</summary>
public readonly record struct GamepadAxisInput(GamepadAxis Axis, float Scale = 1f);

/// <summary>
/// A named axis in -1..1. Keys move it toward ±1 at <see cref="Sensitivity"/> per second and let it fall back to 0 at
/// <see cref="Gravity"/> per second; with <see cref="Snap"/> pressing the opposite direction restarts from 0.
/// Gamepad controls go through <see cref="Response"/>; the larger of keys and gamepad wins.
/// </summary>
public sealed record AxisBinding(
    string Name,
    KeyCode[] Positive,
    KeyCode[] Negative,
    GamepadAxisInput[] Gamepad,
    float Sensitivity = 3f,
    float Gravity = 3f,
    float DeadZone = 0.15f,
    bool Snap = true,
    float OuterDeadZone = 0f,
    float Curve = 1f,
    float Gain = 1f)
{
    /// <summary>
    /// A stick or trigger reading mapped to the axis: 0 up to <see cref="DeadZone"/>, full from
    /// 1 - <see cref="OuterDeadZone"/> on, and in between the share of that span raised to the power
    /// <see cref="Curve"/> (1 linear, larger ever gentler round the centre) times <see cref="Gain"/>, at most full.
    /// The sign of the reading is kept.
    /// </summary>
    public float Response(float value)
    {
        float magnitude = MathF.Abs(value);
        if (!(magnitude > DeadZone)) return 0f;
        float span = 1f - OuterDeadZone - DeadZone;
        float share = span > 1e-4f ? Mathf.Clamp01((magnitude - DeadZone) / span) : 1f;
        return MathF.Sign(value) * Mathf.Clamp01(MathF.Pow(share, Curve) * Gain);
    }
}

/// <summary>A named button, held while any of its keys is down.</summary>
public sealed record ButtonBinding(string Name, KeyCode[] Keys);

/// <summary>A set of named axes and buttons; the game defines its own in code.</summary>
public sealed class InputBindings
{
    public IReadOnlyList<AxisBinding> Axes { get; }
    public IReadOnlyList<ButtonBinding> Buttons { get; }

    public InputBindings(IReadOnlyList<AxisBinding> axes, IReadOnlyList<ButtonBinding> buttons)
    {
        Axes = axes;
        Buttons = buttons;
    }

    public AxisBinding? FindAxis(string name)
    {
        foreach (var a in Axes) if (a.Name == name) return a;
        return null;
    }

    public ButtonBinding? FindButton(string name)
    {
        foreach (var b in Buttons) if (b.Name == name) return b;
        return null;
    }

    /// <summary>No axes and no buttons: what the engine starts with until a game sets its own.</summary>
    public static InputBindings None { get; } = new([], []);
}
