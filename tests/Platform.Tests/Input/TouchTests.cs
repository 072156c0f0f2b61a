/*
 * Follows simulated fingers, and the mouse standing in for one, through their phases. Each test
 * queues changes with Input.Simulate and steps the host, since a touch's phase moves on by frame.
 * It then reads TouchCount and GetTouch, which expose the touches of the current frame by index.
 */
using Platform.Input;

namespace Platform.Tests.Input;

using Input = Platform.Input.Input;

public class TouchTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Checks the count first, so an unexpected extra finger fails here instead of going unnoticed.
    /// </summary>
    Touch Only()
    {
        Assert.Equal(1, Input.TouchCount);
        return Input.GetTouch(0);
    }

    [Fact]
    public void TheMouseIsFingerZero()
    {
        Input.Simulate.SetMouse(new Vector2(100, 50), true);
        host.Step();
        Assert.Equal(new Touch(0, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began), Only());

        // Leaving out the button argument keeps it held. The delta is measured from the last
        // frame: (110 - 100, 45 - 50) = (10, -5).
        Input.Simulate.SetMouse(new Vector2(110, 45));
        host.Step();
        Assert.Equal(new Touch(0, new Vector2(110, 45), new Vector2(10, -5), TouchPhase.Moved), Only());

        host.Step();
        Assert.Equal(TouchPhase.Stationary, Only().Phase);

        Input.Simulate.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Only().Phase);

        // An ended touch stays readable for one frame, then goes.
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void FingersKeepTheirIdsAndOrder()
    {
        Input.Simulate.AddTouch(3, new Vector2(10, 10));
        host.Step();
        Input.Simulate.AddTouch(7, new Vector2(20, 20));
        Input.Simulate.MoveTouch(3, new Vector2(12, 10));
        host.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal((3, TouchPhase.Moved), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase));
        Assert.Equal((7, TouchPhase.Began), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase));

        // The cancelled finger keeps index 0 for its last frame; only then does finger 7 move
        // down.
        Input.Simulate.EndTouch(3, canceled: true);
        host.Step();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(7, Only().FingerId);
    }

    /// <summary>
    /// The end is held back one frame, so code that polls each frame sees both phases.
    /// </summary>
    [Fact]
    public void ATapBetweenTwoFramesStillBeginsAndEnds()
    {
        Input.Simulate.AddTouch(1, new Vector2(5, 5));
        Input.Simulate.EndTouch(1);
        host.Step();
        Assert.Equal(TouchPhase.Began, Only().Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Only().Phase);
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void TheMouseDoesNotAddAFingerWhileRealFingersAreDown()
    {
        // Uses id 0, the mouse's own id, so the position tells which of the two is reported.
        Input.Simulate.AddTouch(0, new Vector2(5, 5));
        Input.Simulate.SetMouse(new Vector2(50, 50), true);
        host.Step();
        Assert.Equal(new Vector2(5, 5), Only().Position);
    }

    [Fact]
    public void OutOfRangeTouchIndexThrows()
    {
        host.Step();
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }
}
