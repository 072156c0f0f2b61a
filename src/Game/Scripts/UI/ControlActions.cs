using Platform.Input;

namespace Vexa;

/// <summary>Every action the player can bind, in the order the controls page lists them.</summary>
public static class ControlActions
{
    public readonly record struct Action(string Label, BindingSlot Slot);

    public static readonly Action[] All =
    [
        new("Throttle", new("Vertical", BindingSide.Positive)),
        new("Brake and reverse", new("Vertical", BindingSide.Negative)),
        new("Steer left", new("Horizontal", BindingSide.Negative)),
        new("Steer right", new("Horizontal", BindingSide.Positive)),
        new("Hand brake", new("HandBrake")),
        new("Boost", new("Boost")),
        new("Gear up", new("NextGear")),
        new("Gear down", new("PrevGear")),
        new("Reset the car", new("ResetCar")),
        new("Change view", new("ChangeView")),
        new("Lights", new("SwitchLights")),
        new("Left turn signal", new("LeftTurn")),
        new("Right turn signal", new("RightTurn")),
        new("Hazard lights", new("AlarmTurn")),
        new("Horn", new("Horn")),
        new("Hitch a trailer", new("ConnectTrailer")),
        new("Lean forward (bikes)", new("Pitch", BindingSide.Positive)),
        new("Lean back (bikes)", new("Pitch", BindingSide.Negative)),
        new("Instant replay", new("Replay")),
        new("Rewind (hold)", new("Rewind")),
        new("Telemetry", new("Telemetry")),
        new("Save the replay", new("SaveReplay")),
        new("Saved replays", new("SavedReplays")),
    ];

    public static readonly BindingSlot[] Slots = Array.ConvertAll(All, a => a.Slot);

    public static string LabelOf(BindingSlot slot)
    {
        foreach (var action in All)
            if (action.Slot == slot) return action.Label;
        return slot.Name;
    }

    /// <summary>
    /// Keys the game keeps for itself: Escape and Enter work the menus, P pauses, the function keys but the replay's
    /// F6 to F9, N and the keypad's plus and minus are fixed commands.
    /// </summary>
    public static bool IsReserved(KeyCode key)
        => key is KeyCode.Escape or KeyCode.Return or KeyCode.KeypadEnter or KeyCode.P or KeyCode.N or KeyCode.KeypadPlus or KeyCode.KeypadMinus
            or >= KeyCode.F1 and <= KeyCode.F5 or >= KeyCode.F10 and <= KeyCode.F12 || KeyCodes.IsMouseButton(key);

    /// <summary>Where the player's bindings are kept: beside the preferences, read back at start.</summary>
    public static string BindingsPath => Path.Combine(Preferences.Folder, InputBindingsFile.FileName);
}
