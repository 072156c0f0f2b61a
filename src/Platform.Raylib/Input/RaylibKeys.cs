/*
 * Translates between the engine's key codes and raylib's keys and buttons through lookup tables
 * built once by the static initialisers. RaylibInputDevice indexes Keyboard and Gamepad by key
 * code to poll what is held, and goes the other way through CodeOfKey for the key values raylib
 * queues as presses. CodeOfKey is derived from Keyboard, so a key added to the keyboard map works
 * in both directions.
 */
using Platform.Input;
using Raylib_cs;

namespace Platform.Raylib.Input;

/// <summary>Raylib's key and gamepad button for each of the engine's key codes.</summary>
static class RaylibKeys
{
    /// <summary>
    /// Must stay declared above CodeOfKey: static fields initialise in textual order, and
    /// BuildReverse reads this array. Codes without a raylib key hold Null, which the device skips.
    /// </summary>
    public static readonly KeyboardKey[] Keyboard = BuildKeyboard();
    public static readonly GamepadButton[] Gamepad = BuildGamepad();
    /// <summary>The engine's key code of each raylib key value (0 where none).</summary>
    public static readonly int[] CodeOfKey = BuildReverse();

    /// <summary>
    /// Inverts Keyboard into an array indexed by raylib key value. If two codes shared a key, the
    /// higher code would win, because the loop runs upward and overwrites.
    /// </summary>
    static int[] BuildReverse()
    {
        int size = 0;
        // The array ends at the highest mapped key, RightAlt with value 346, which gives 347
        // slots. Raylib can report keys beyond that, so a lookup has to check the length first.
        foreach (var key in Keyboard) size = Math.Max(size, (int)key + 1);
        var reverse = new int[size];
        // Starts at 1 because 0 in the result means that no code belongs to the key.
        for (int code = 1; code < Keyboard.Length; code++)
            if (Keyboard[code] != KeyboardKey.Null) reverse[(int)Keyboard[code]] = code;
        return reverse;
    }

    static KeyboardKey[] BuildKeyboard()
    {
        var map = new KeyboardKey[KeyCodes.Count];
        // The offsets hold only while both enums number each run consecutively: i = 2 pairs
        // KeyCode.A + 2 with raylib's C.
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        (KeyCode, KeyboardKey)[] named =
        [
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
        ];
        foreach (var (code, key) in named) map[(int)code] = key;
        return map;
    }

    static GamepadButton[] BuildGamepad()
    {
        // Indexed by the whole key code, so slots below GamepadA stay at the enum's zero value.
        // PollGamepad looks up each code from GamepadA to the end, so a new gamepad code needs an
        // entry here.
        var map = new GamepadButton[KeyCodes.Count];
        (KeyCode, GamepadButton)[] named =
        [
            (KeyCode.GamepadA, GamepadButton.RightFaceDown), (KeyCode.GamepadB, GamepadButton.RightFaceRight),
            (KeyCode.GamepadX, GamepadButton.RightFaceLeft), (KeyCode.GamepadY, GamepadButton.RightFaceUp),
            (KeyCode.GamepadLeftBumper, GamepadButton.LeftTrigger1), (KeyCode.GamepadRightBumper, GamepadButton.RightTrigger1),
            (KeyCode.GamepadBack, GamepadButton.MiddleLeft), (KeyCode.GamepadStart, GamepadButton.MiddleRight),
            (KeyCode.GamepadLeftStick, GamepadButton.LeftThumb), (KeyCode.GamepadRightStick, GamepadButton.RightThumb),
            (KeyCode.GamepadDpadUp, GamepadButton.LeftFaceUp), (KeyCode.GamepadDpadDown, GamepadButton.LeftFaceDown),
            (KeyCode.GamepadDpadLeft, GamepadButton.LeftFaceLeft), (KeyCode.GamepadDpadRight, GamepadButton.LeftFaceRight),
        ];
        foreach (var (code, button) in named) map[(int)code] = button;
        return map;
    }
}
