/*
 * Checks how a bike wheel poses its model: the spin added in each frame, and the shift when the
 * wheel is dented. Both tests use a floating TestBike, so no ground contact affects the wheels.
 */
using Game.Tests.Helpers;
using Game.Tests.Vehicle;
using Vexa;

namespace Game.Tests.Bike;

public class BikeWheelTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public BikeWheelTests() => TestScene.Prepare();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_model_turns_by_rpm_times_frame_time_times_six_point_two_eight_degrees()
    {
        var bike = TestBike.Spawn(new Vector3(0f, 50f, 0f), gravity: false, b => b.Gearbox.AutomaticGearBox = false);
        var rear = (BikeWheel)bike.RearWheel;
        bike.CurrentGear = 1;
        bike.Driver().Acceleration = 1f;
        host.RunSeconds(1f);
        float before = rear.CurrentRotateAngle;

        // A frame of 0.016 s, unlike the host's usual 0.02 s, shows that the spin follows the time
        // of the frame. At 600 rpm it adds 600 × 0.016 × 6.28, about 60.3°.
        host.Step(0.016f);

        float expected = (before + rear.RPM * 0.016f * 6.28f) % 360f;
        // Rules out a wheel that hardly turns, for which the angle check would pass trivially.
        Assert.True(MathF.Abs(rear.RPM) > 100f);
        Assert.Equal(expected, rear.CurrentRotateAngle, 2);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rear.CurrentRotateAngle * Mathf.Deg2Rad);
        Assert.True(MathF.Abs(Quaternion.Dot(spin, rear.WheelView!.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_dent_moves_the_wheel_and_its_model_alike()
    {
        var bike = TestBike.Spawn(new Vector3(0f, 50f, 0f), gravity: false);
        host.Step();
        var wheel = bike.FrontWheel;
        var node = wheel.Transform.LocalPosition;
        // The model hangs under the fork and the wheel under the bike's root, so the dent has to
        // reach both separately.
        var model = wheel.WheelView!.LocalPosition;

        wheel.MoveObject(new Vector3(0.02f, 0f, -0.01f));

        Assert.Equal(node + new Vector3(0.02f, 0f, -0.01f), wheel.Transform.LocalPosition);
        Assert.Equal(model + new Vector3(0.02f, 0f, -0.01f), wheel.WheelView.LocalPosition);
    }
}
