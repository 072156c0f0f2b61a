namespace Platform.Input;

/// <summary>One analogue control feeding an axis; a negative scale inverts it (a brake trigger pulling an axis down).</summary>
public readonly record struct GamepadAxisInput(GamepadAxis Axis, float Scale = 1f);

/// <summary>
/// A named axis in -1..1. Keys move it toward ±1 at <see cref="Sensitivity"/> per second and let it fall back to 0 at
/// <see cref="Gravity"/> per second; with <see cref="Snap"/> pressing the opposite direction restarts from 0.
/// Gamepad controls are used as they are, past <see cref="DeadZone"/>; the larger of keys and gamepad wins.
/// </summary>
public sealed record AxisBinding(
    string Name,
    KeyCode[] Positive,
    KeyCode[] Negative,
    GamepadAxisInput[] Gamepad,
    float Sensitivity = 3f,
    float Gravity = 3f,
    float DeadZone = 0.15f,
    bool Snap = true);

/// <summary>A named button, held while any of its keys is down.</summary>
public sealed record ButtonBinding(string Name, KeyCode[] Keys);

/// <summary>The named axes and buttons of the game, with their defaults in code.</summary>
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

    /// <summary>
    /// Keyboard: arrows or WASD drive and steer, Space hand brake, Shift boost, E/Q gear up/down, T trailer, R reset,
    /// C view, L lights, Z/X turn signals, H hazard lights, I/K lean, Return submit, Escape cancel.
    /// Gamepad: left stick steers and leans, right/left triggers are throttle/brake, A hand brake, X boost,
    /// bumpers shift, Y trailer, Back reset, right stick click view, d-pad lights and signals, Start submit, B cancel.
    /// F1-F3, N and the keypad are left free for the game's fixed keys.
    /// </summary>
    public static InputBindings Defaults { get; } = new(
        [
            new("Vertical", [KeyCode.W, KeyCode.UpArrow], [KeyCode.S, KeyCode.DownArrow],
                [new(GamepadAxis.RightTrigger), new(GamepadAxis.LeftTrigger, -1f)], DeadZone: 0.05f),
            new("Horizontal", [KeyCode.D, KeyCode.RightArrow], [KeyCode.A, KeyCode.LeftArrow],
                [new(GamepadAxis.LeftStickX)]),
            new("Pitch", [KeyCode.I], [KeyCode.K], [new(GamepadAxis.LeftStickY)]),
        ],
        [
            new("HandBrake", [KeyCode.Space, KeyCode.GamepadA]),
            new("Boost", [KeyCode.LeftShift, KeyCode.RightShift, KeyCode.GamepadX]),
            new("NextGear", [KeyCode.E, KeyCode.GamepadRightBumper]),
            new("PrevGear", [KeyCode.Q, KeyCode.GamepadLeftBumper]),
            new("ConnectTrailer", [KeyCode.T, KeyCode.GamepadY]),
            new("ResetCar", [KeyCode.R, KeyCode.GamepadBack]),
            new("ChangeView", [KeyCode.C, KeyCode.GamepadRightStick]),
            new("SwitchLights", [KeyCode.L, KeyCode.GamepadDpadUp]),
            new("LeftTurn", [KeyCode.Z, KeyCode.GamepadDpadLeft]),
            new("RightTurn", [KeyCode.X, KeyCode.GamepadDpadRight]),
            new("AlarmTurn", [KeyCode.H, KeyCode.GamepadDpadDown]),
            new("Submit", [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.GamepadStart]),
            new("Cancel", [KeyCode.Escape, KeyCode.GamepadB]),
        ]);
}
