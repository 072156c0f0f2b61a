namespace Platform.Input;

/// <summary>
/// Physical keys, mouse buttons and buttons of the first gamepad: everything that is either down or up.
/// Bindings name these in the bindings file, so renaming one breaks users' files.
/// </summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Escape, Return, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Minus, Equals, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadEnter, KeypadPeriod,

    /// <summary>Left, right and middle mouse buttons.</summary>
    Mouse0, Mouse1, Mouse2,

    // Gamepad buttons by position (Xbox names): A is the bottom face button.
    GamepadA, GamepadB, GamepadX, GamepadY,
    GamepadLeftBumper, GamepadRightBumper,
    GamepadBack, GamepadStart,
    GamepadLeftStick, GamepadRightStick,
    GamepadDpadUp, GamepadDpadDown, GamepadDpadLeft, GamepadDpadRight,
}

/// <summary>Analogue controls of the first gamepad: sticks in -1..1 with up and right positive, triggers in 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger,
}

public static class KeyCodes
{
    /// <summary>One past the largest value, for arrays indexed by key.</summary>
    public const int Count = (int)KeyCode.GamepadDpadRight + 1;

    public const int GamepadAxisCount = (int)GamepadAxis.RightTrigger + 1;

    public static bool IsMouseButton(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2;

    public static bool IsGamepadButton(KeyCode key) => key is >= KeyCode.GamepadA and <= KeyCode.GamepadDpadRight;
}
