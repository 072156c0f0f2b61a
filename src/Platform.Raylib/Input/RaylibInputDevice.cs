using System.Numerics;
using Platform.Input;
using Raylib_cs;
using PadAxis = Platform.Input.GamepadAxis;
using RaylibApi = Raylib_cs.Raylib;
using RaylibAxis = Raylib_cs.GamepadAxis;

namespace Platform.Raylib.Input;

/// <summary>
/// Polls keyboard, mouse and the first connected gamepad into <see cref="Input.Simulate"/> just before the input
/// sample of each frame. Only for the windowed host: every call here needs the window. Touch screens arrive as
/// the mouse on desktop systems, and the mouse already acts as finger 0.
/// </summary>
public sealed class RaylibInputDevice : EngineSystem
{
    const int MaxGamepads = 4;

    public override int Order => InputSystem.SampleOrder - 10;

    // Keys pressed since the last poll; a tap released again within one frame counts as held for this frame.
    readonly bool[] tapped = new bool[KeyCodes.Count];
    // Left clicks raylib's polling misses, where the window system can tell them.
    readonly X11ClickQueue? clicks = X11ClickQueue.TryOpen();
    bool leftSeenLastFrame;

    public override void BeginFrame()
    {
        var state = Platform.Input.Input.Simulate;
        var keyboard = RaylibKeys.Keyboard;
        var codeOfKey = RaylibKeys.CodeOfKey;
        Array.Clear(tapped);
        for (int key = RaylibApi.GetKeyPressed(); key != 0; key = RaylibApi.GetKeyPressed())
            if ((uint)key < (uint)codeOfKey.Length) tapped[codeOfKey[key]] = true;
        for (int i = 1; i < KeyCodes.Count; i++)
            if (keyboard[i] != KeyboardKey.Null) state.SetKey((KeyCode)i, RaylibApi.IsKeyDown(keyboard[i]) || tapped[i]);

        bool left = RaylibApi.IsMouseButtonDown(MouseButton.Left);
        state.SetMouseButton(0, left);
        // A press raylib never saw down, over the window: down and up again, which the sample shows for one frame.
        if ((clicks?.TakePresses() ?? 0) > 0 && !left && !leftSeenLastFrame && RaylibApi.IsCursorOnScreen())
        {
            state.SetMouseButton(0, true);
            state.SetMouseButton(0, false);
        }
        leftSeenLastFrame = left;
        state.SetMouseButton(1, RaylibApi.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, RaylibApi.IsMouseButtonDown(MouseButton.Middle));
        var mouse = RaylibApi.GetMousePosition();
        state.SetMouse(new Vector2(mouse.X, Screen.Height - mouse.Y));
        state.AddScroll(RaylibApi.GetMouseWheelMove());

        PollGamepad(state);
    }

    public override void Shutdown() => clicks?.Dispose();

    static void PollGamepad(InputState state)
    {
        int pad = -1;
        for (int i = 0; i < MaxGamepads && pad < 0; i++)
            if (RaylibApi.IsGamepadAvailable(i)) pad = i;

        var buttons = RaylibKeys.Gamepad;
        for (int i = (int)KeyCode.GamepadA; i < KeyCodes.Count; i++)
            state.SetKey((KeyCode)i, pad >= 0 && RaylibApi.IsGamepadButtonDown(pad, buttons[i]));

        state.SetGamepadAxis(PadAxis.LeftStickX, Axis(pad, RaylibAxis.LeftX));
        state.SetGamepadAxis(PadAxis.LeftStickY, -Axis(pad, RaylibAxis.LeftY));
        state.SetGamepadAxis(PadAxis.RightStickX, Axis(pad, RaylibAxis.RightX));
        state.SetGamepadAxis(PadAxis.RightStickY, -Axis(pad, RaylibAxis.RightY));
        state.SetGamepadAxis(PadAxis.LeftTrigger, Trigger(pad, RaylibAxis.LeftTrigger));
        state.SetGamepadAxis(PadAxis.RightTrigger, Trigger(pad, RaylibAxis.RightTrigger));
    }

    static float Axis(int pad, RaylibAxis axis) => pad >= 0 ? RaylibApi.GetGamepadAxisMovement(pad, axis) : 0f;

    // Raylib reports triggers from -1 (released) to 1 (fully pressed).
    static float Trigger(int pad, RaylibAxis axis) => pad >= 0 ? (RaylibApi.GetGamepadAxisMovement(pad, axis) + 1f) * 0.5f : 0f;
}
