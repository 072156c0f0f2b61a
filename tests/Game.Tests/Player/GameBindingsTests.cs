/*
 * Checks that GameContent.Register gives the keys their named buttons and axes. Each case
 * simulates one key on a fresh headless host, steps one frame and reads the result back by name.
 */
using Platform.Input;
using Vexa.Content;

namespace Game.Tests.Player;

using Input = Platform.Input.Input;

/// <summary>Registering the game's content binds its keys; the engine itself binds none.</summary>
public class GameBindingsTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host exists when Register
    /// binds the keys. xUnit builds a new instance per case, and Dispose ends that host again.
    /// </summary>
    readonly HeadlessHost host = new();

    public GameBindingsTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(KeyCode.Space, "HandBrake")]
    [InlineData(KeyCode.GamepadX, "Boost")]
    [InlineData(KeyCode.E, "NextGear")]
    [InlineData(KeyCode.GamepadLeftBumper, "PrevGear")]
    [InlineData(KeyCode.T, "ConnectTrailer")]
    [InlineData(KeyCode.R, "ResetCar")]
    [InlineData(KeyCode.C, "ChangeView")]
    [InlineData(KeyCode.L, "SwitchLights")]
    [InlineData(KeyCode.Z, "LeftTurn")]
    [InlineData(KeyCode.X, "RightTurn")]
    [InlineData(KeyCode.H, "AlarmTurn")]
    [InlineData(KeyCode.Return, "Submit")]
    [InlineData(KeyCode.Escape, "Cancel")]
    public void Default_keys_press_named_buttons(KeyCode key, string button)
    {
        Input.Simulate.SetKey(key, true);
        // GetButtonDown reports the frame in which the key goes down, so exactly one step
        // separates the press from the check.
        host.Step();
        Assert.True(Input.GetButtonDown(button));
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(KeyCode.I, "Pitch", 1f)]
    [InlineData(KeyCode.K, "Pitch", -1f)]
    public void Default_keys_drive_the_named_axes(KeyCode key, string axis, float direction)
    {
        Input.Simulate.SetKey(key, true);
        host.Step();
        // The raw value is unsmoothed, so a single frame is enough for the full 1 or -1.
        Assert.Equal(direction, Input.GetAxisRaw(axis));
    }
}
