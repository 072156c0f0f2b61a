using Platform.Input;

namespace Vexa.Content.Player;

/// <summary>The game's named axes and buttons, which a player's bindings file overrides one by one.</summary>
public static class GameBindings
{
    /// <summary>
    /// Keyboard: arrows or WASD drive and steer, Space hand brake, Shift boost, E/Q gear up/down, T trailer, R reset,
    /// C view, L lights, Z/X turn signals, H hazard lights, G horn, I/K lean, F6 replay, B rewind (held), F7 telemetry,
    /// F8 save the replay, F9 the saved replays, Return submit, Escape cancel.
    /// Gamepad: left stick steers and leans, right/left triggers are throttle/brake, A hand brake, X boost,
    /// bumpers shift, Y trailer, Back reset, right stick click view, d-pad lights and signals, Start submit, B cancel.
    /// F1-F3, N and the keypad are left free for the game's fixed keys; the replay's keys have no gamepad button.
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
            new("Horn", [KeyCode.G, KeyCode.GamepadLeftStick]),
            new("Replay", [KeyCode.F6]),
            new("Rewind", [KeyCode.B]),
            new("Telemetry", [KeyCode.F7]),
            new("SaveReplay", [KeyCode.F8]),
            new("SavedReplays", [KeyCode.F9]),
            new("Submit", [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.GamepadStart]),
            new("Cancel", [KeyCode.Escape, KeyCode.GamepadB]),
        ]);
}
