/*
 * Checks how simulated key, stick and trigger state turns into axis, button and raw key readings.
 * A test queues device state through Input.Simulate, advances the headless host by one or more
 * frames, then reads Input's static members. xUnit builds a new instance for each test case, so
 * each one gets its own host, and Dispose shuts it down. The exact numbers depend on the host's
 * 1/60 s frame and on the shared driving bindings.
 */
using Platform.Input;

namespace Platform.Tests.Input;

using Input = Platform.Input.Input;

public class InputMappingTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 60f);

    /// <summary>
    /// The host field is created before this body runs. That order matters, because starting a
    /// runtime resets DefaultBindings to None and would wipe bindings set earlier.
    /// </summary>
    public InputMappingTests() => Input.DefaultBindings = DrivingBindings.Set;

    public void Dispose() => host.Dispose();

    void Hold(KeyCode key, bool down) => Input.Simulate.SetKey(key, down);

    /// <summary>
    /// Both rates come to 3 per second, or 0.05 per frame: 20 frames take the axis from 0 to 1, and
    /// 10 frames after release it is at 0.5. The raw value skips the ramp.
    /// </summary>
    [Fact]
    public void KeyboardAxisRisesAtSensitivityAndFallsAtGravity()
    {
        Hold(KeyCode.D, true);
        host.Step();
        Assert.Equal(3f / 60f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));

        // Makes 21 frames in total, one more than the ramp needs, so the exact 1 also shows the
        // clamp.
        host.RunFrames(20);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        Hold(KeyCode.D, false);
        host.RunFrames(10);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        host.RunFrames(10);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Without the snap, one frame of reversal would only bring 1 down to 0.95. Snapping restarts
    /// from zero, so the same frame already gives -0.05.
    /// </summary>
    [Fact]
    public void ReversingSnapsThroughZero()
    {
        Hold(KeyCode.RightArrow, true);
        host.RunFrames(30);
        Hold(KeyCode.RightArrow, false);
        Hold(KeyCode.LeftArrow, true);
        host.Step();
        Assert.Equal(-3f / 60f, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void OppositeKeysTogetherCancel()
    {
        Hold(KeyCode.W, true);
        Hold(KeyCode.S, true);
        host.RunFrames(5);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// Thirty frames are 0.5 s of real time, more than the third of a second the ramp needs, while
    /// scaled time stands still.
    /// </summary>
    [Fact]
    public void SmoothingRunsOnRealTimeWhileTheGameIsPaused()
    {
        Time.TimeScale = 0f;
        Hold(KeyCode.W, true);
        host.RunFrames(30);
        Assert.Equal(1f, Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// The dead zone here is 0.15 and the rest is stretched back to full range: (0.575 - 0.15) /
    /// 0.85 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(-0.575f, -0.5f)]
    public void StickHasADeadZoneAndStillReachesFullRange(float stick, float expected)
    {
        Input.Simulate.SetGamepadAxis(GamepadAxis.LeftStickX, stick);
        host.Step();
        Assert.Equal(expected, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(expected, Input.GetAxisRaw("Horizontal"), 4);
    }

    /// <summary>
    /// The left trigger is bound with scale -1, so two full triggers cancel. With the axis's 0.05
    /// dead zone, 0.525 gives 0.475 / 0.95 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, -1f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.525f, 0f, 0.5f)]
    public void TriggersArePedals(float throttle, float brake, float vertical)
    {
        Input.Simulate.SetGamepadAxis(GamepadAxis.RightTrigger, throttle);
        Input.Simulate.SetGamepadAxis(GamepadAxis.LeftTrigger, brake);
        host.Step();
        Assert.Equal(vertical, Input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void TheLargerOfKeysAndGamepadWins()
    {
        Hold(KeyCode.S, true);
        Input.Simulate.SetGamepadAxis(GamepadAxis.RightTrigger, 0.5f);
        // After one frame the key is at -0.05 and the trigger at 0.45 / 0.95, about 0.47. Once the
        // key has ramped to -1 it has the larger magnitude and takes over.
        host.Step();
        Assert.True(Input.GetAxis("Vertical") > 0f, "the first key frame is smaller than the half-pressed trigger");
        host.RunFrames(30);
        Assert.Equal(-1f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void ButtonsReportHeldPressedAndReleasedEdges()
    {
        Hold(KeyCode.Space, true);
        host.Step();
        Assert.True(Input.GetButton("HandBrake"));
        Assert.True(Input.GetButtonDown("HandBrake"));
        host.Step();
        Assert.True(Input.GetButton("HandBrake"));
        Assert.False(Input.GetButtonDown("HandBrake"));

        Hold(KeyCode.Space, false);
        host.Step();
        Assert.False(Input.GetButton("HandBrake"));
        Assert.True(Input.GetButtonUp("HandBrake"));
        host.Step();
        Assert.False(Input.GetButtonUp("HandBrake"));
    }

    /// <summary>
    /// Edges come from the button's combined state: a second key going down, or one of two coming
    /// up, changes nothing.
    /// </summary>
    [Fact]
    public void AButtonStaysHeldWhileAnyOfItsKeysIsDown()
    {
        Hold(KeyCode.LeftShift, true);
        host.Step();
        Input.Simulate.SetGamepadButton(KeyCode.GamepadX, true);
        host.Step();
        Assert.False(Input.GetButtonDown("Boost"));
        Hold(KeyCode.LeftShift, false);
        host.Step();
        Assert.True(Input.GetButton("Boost"));
        Assert.False(Input.GetButtonUp("Boost"));
    }

    [Fact]
    public void RawKeysHaveEdgesToo()
    {
        Hold(KeyCode.KeypadPlus, true);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.KeypadPlus));
        Assert.True(Input.GetKey(KeyCode.KeypadPlus));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.KeypadPlus));
        Hold(KeyCode.KeypadPlus, false);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.KeypadPlus));
    }

    [Fact]
    public void ChangesShowOnlyAfterTheNextFrameStarts()
    {
        Hold(KeyCode.F2, true);
        Input.Simulate.SetGamepadAxis(GamepadAxis.LeftStickX, 1f);
        Assert.False(Input.GetKey(KeyCode.F2));
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        host.Step();
        Assert.True(Input.GetKey(KeyCode.F2));
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// No frame is stepped here, so a forced value acts at once. It is still clamped, -1.3 to -1.
    /// </summary>
    [Fact]
    public void AForcedAxisValueWinsUntilCleared()
    {
        Input.Simulate.SetAxisValue("Vertical", -1.3f);
        Assert.Equal(-1f, Input.GetAxis("Vertical"));
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        Input.Simulate.ClearAxisValue("Vertical");
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void AnUnboundNameReadsIdleAndWarnsOnce()
    {
        var log = Log.BeginCapture();
        try
        {
            host.Step();
            Assert.Equal(0f, Input.GetAxis("Throttle"));
            Assert.Equal(0f, Input.GetAxis("Throttle"));
            Assert.False(Input.GetButton("Jump"));
            // Two names give two warnings; the repeated Throttle read adds none.
            Assert.Equal(2, log.Count(e => e.Level == LogLevel.Warning));
        }
        finally { Log.EndCapture(); }
    }

    [Fact]
    public void ANewRuntimeStartsWithNothingHeldAndNothingBound()
    {
        Hold(KeyCode.W, true);
        host.Step();
        using var fresh = new HeadlessHost();
        fresh.Step();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Same(InputBindings.None, Input.DefaultBindings);
        Assert.Same(InputBindings.None, Input.Bindings);
    }
}
