using Platform.Input;

namespace Platform.Tests.Input;

/// <summary>A game's worth of bindings for the input tests: driving and leaning axes and two held buttons.</summary>
static class DrivingBindings
{
    public static InputBindings Set { get; } = new(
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
        ]);
}
