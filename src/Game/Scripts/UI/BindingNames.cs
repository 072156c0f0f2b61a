/*
 * Builds the short names shown for bound controls. Keys and gamepad buttons go through one switch,
 * and stick or trigger inputs get a name made from the axis and the direction that drives the
 * given side. KeyOf and PadOf look up what is bound and pass it to these two, with "-" standing
 * for nothing bound. BindingCapture fills its captions from here, so a changed name shows up there
 * after its next refresh.
 */
using System.Globalization;
using Platform.Input;

namespace Vexa;

/// <summary>What the controls page calls keys, gamepad buttons and analogue controls.</summary>
public static class BindingNames
{
    /// <summary>
    /// Digits are named by their distance from the range's first key, so Alpha7 gives "7" and
    /// Keypad7 gives "Num 7". A key with no arm of its own falls back to its enum name.
    /// </summary>
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (int)(key - KeyCode.Keypad0),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.BackQuote => "`",
        KeyCode.GamepadA => "A",
        KeyCode.GamepadB => "B",
        KeyCode.GamepadX => "X",
        KeyCode.GamepadY => "Y",
        KeyCode.GamepadLeftBumper => "Left bumper",
        KeyCode.GamepadRightBumper => "Right bumper",
        KeyCode.GamepadBack => "Back",
        KeyCode.GamepadStart => "Start",
        KeyCode.GamepadLeftStick => "Left stick click",
        KeyCode.GamepadRightStick => "Right stick click",
        KeyCode.GamepadDpadUp => "D-pad up",
        KeyCode.GamepadDpadDown => "D-pad down",
        KeyCode.GamepadDpadLeft => "D-pad left",
        KeyCode.GamepadDpadRight => "D-pad right",
        _ => key.ToString(),
    };

    /// <summary>The first keyboard key bound to a button now, for a hint on screen; "-" with none.</summary>
    public static string KeyOf(string button)
    {
        // An unknown button counts as one without keys; otherwise the order of its key list
        // decides which name is returned.
        foreach (var key in Input.Bindings.FindButton(button)?.Keys ?? [])
            if (!KeyCodes.IsGamepadButton(key)) return Of(key);
        return Of(KeyCode.None);
    }

    /// <summary>An analogue control as it drives one side of an axis: "Right trigger", "Left stick left".</summary>
    public static string Of(GamepadAxisInput input, BindingSide side)
    {
        string name = input.Axis switch
        {
            GamepadAxis.LeftTrigger => "Left trigger",
            GamepadAxis.RightTrigger => "Right trigger",
            GamepadAxis.LeftStickX or GamepadAxis.LeftStickY => "Left stick",
            _ => "Right stick",
        };
        // A trigger moves only one way, so it gets no direction word.
        if (InputRebinding.IsTrigger(input.Axis)) return name;
        // True when pushing the stick right or up drives this side. With scale -1 the positive
        // side is driven by the opposite push, so LeftStickY reads "Left stick down"; the negative
        // side at that scale reads "up".
        bool forward = input.Scale > 0f == (side == BindingSide.Positive);
        bool horizontal = input.Axis is GamepadAxis.LeftStickX or GamepadAxis.RightStickX;
        return name + (horizontal ? forward ? " right" : " left" : forward ? " up" : " down");
    }

    /// <summary>The gamepad column of a slot: its button, else the analogue controls that drive it.</summary>
    public static string PadOf(InputBindings bindings, BindingSlot slot)
    {
        // A bound button hides any analogue controls on the same slot; they are listed, separated
        // by commas, only when there is no button.
        var button = InputRebinding.KeyAt(bindings, slot, InputRebinding.PadColumn);
        if (button != KeyCode.None) return Of(button);
        string names = "";
        foreach (var input in InputRebinding.AnaloguesOf(bindings, slot)) names += (names.Length > 0 ? ", " : "") + Of(input, slot.Side);
        return names.Length > 0 ? names : "-";
    }
}
