/*
 * Checks how UserInput turns axes, keys, mouse and touches into throttle, brake, steering and
 * camera drag. Each test builds a PlayerScene first, then adds a UserInput to a bare game object,
 * so no car takes part. The tests write device state through PlayerScene.Devices, step whole
 * frames and read the component's values afterwards; a device change has no effect on them until a
 * frame has run. Touch tests use the mobile scene with built controls, the others the desktop one.
 */
using Platform.Input;
using Vexa;
using Vexa.Content.Player;

namespace Game.Tests.Player;

public class UserInputTests
{
    /// <summary>
    /// Adds the component to an object that carries nothing else, and sets both tunables before the
    /// first frame runs. The scene has to exist already, as the object is created in its runtime.
    /// </summary>
    static UserInput LoneInput(float horizontalChangeSpeed = 10f, float sensitivity = 1f)
    {
        var input = new GameObject("Player").AddComponent<UserInput>();
        input.HorizontalChangeSpeed = horizontalChangeSpeed;
        input.CameraRotateSensitivity = sensitivity;
        return input;
    }

    /// <summary>
    /// One axis feeds two values: the positive part becomes throttle, the negative part turns
    /// positive and becomes brake, each held within 0 to 1. So -1.3 gives throttle 0 and brake 1,
    /// not 1.3.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.7f, 0f)]
    [InlineData(-1.3f, 0f, 1f)]
    [InlineData(-0.5f, 0f, 0.5f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Vertical_axis_splits_into_throttle_and_brake(float vertical, float throttle, float brake)
    {
        using var scene = new PlayerScene();
        var input = LoneInput();
        PlayerScene.Devices.SetAxisValue("Vertical", vertical);
        scene.Step();
        Assert.Equal(throttle, input.Acceleration, 5);
        Assert.Equal(brake, input.BrakeReverse, 5);
    }

    [Fact]
    public void On_screen_pedals_pressed_together_give_full_throttle_and_full_brake()
    {
        using var scene = new PlayerScene(mobile: true);
        var ui = MobileControlsBuilder.Build();
        var input = LoneInput();
        scene.Step();
        PlayerScene.Devices.AddTouch(1, PlayerScene.CenterOf(ui.AccelerometrButton!));
        PlayerScene.Devices.AddTouch(2, PlayerScene.CenterOf(ui.BrakeButton!));
        // Alone, this axis would give throttle 0 and brake 0.3. Both values must still read 1, so
        // a held pedal outweighs the axis.
        PlayerScene.Devices.SetAxisValue("Vertical", -0.3f);
        scene.Step();
        Assert.Equal(1f, input.Acceleration);
        Assert.Equal(1f, input.BrakeReverse);
    }

    /// <summary>
    /// Steering moves towards its target by speed times frame time, here 10 / 60 = 1/6 a frame. The
    /// target is the input of the frame before, so frame 0 stays at 0, frame 1 reads 1/6, frame 5
    /// reads 5/6 and frame 6 reaches 1. It then stays there without overshooting.
    /// </summary>
    [Fact]
    public void Steering_chases_the_previous_frames_input_and_lands_exactly()
    {
        using var scene = new PlayerScene(frameTime: 1f / 60f);
        var input = LoneInput(horizontalChangeSpeed: 10f);
        PlayerScene.Devices.SetAxisValue("Horizontal", 1f);
        var seen = new List<float>();
        for (int frame = 0; frame < 8; frame++)
        {
            scene.Step();
            seen.Add(input.Horizontal);
        }
        Assert.Equal(0f, seen[0]);
        for (int frame = 1; frame < 6; frame++) Assert.Equal(frame / 6f, seen[frame], 4);
        Assert.Equal(1f, seen[6]);
        Assert.Equal(1f, seen[7]);
    }

    [Fact]
    public void Left_and_right_held_together_steer_left()
    {
        using var scene = new PlayerScene(mobile: true);
        var ui = MobileControlsBuilder.Build();
        // At 1000 / 60, about 16.7 a frame, the chase covers the whole range in one frame. Two
        // steps are still needed below because steering follows the previous frame's input.
        var input = LoneInput(horizontalChangeSpeed: 1000f);
        scene.Step();
        PlayerScene.Devices.AddTouch(1, PlayerScene.CenterOf(ui.LeftButton!));
        PlayerScene.Devices.AddTouch(2, PlayerScene.CenterOf(ui.RightButton!));
        scene.Step(2);
        Assert.Equal(-1f, input.Horizontal);
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_turns_no_camera_and_hides_later_touches_of_that_frame()
    {
        using var scene = new PlayerScene(mobile: true);
        var ui = MobileControlsBuilder.Build();
        var input = LoneInput();
        scene.Step();

        PlayerScene.Devices.AddTouch(1, PlayerScene.CenterOf(ui.AccelerometrButton!));
        PlayerScene.Devices.AddTouch(2, PlayerScene.EmptySpot);
        scene.Step();
        Assert.False(input.ManualCameraRotation);
        // The second finger has stopped beginning, so it never starts a turn.
        PlayerScene.Devices.MoveTouch(2, PlayerScene.EmptySpot + new Vector2(30f, 0f));
        scene.Step();
        Assert.False(input.ManualCameraRotation);
    }

    [Fact]
    public void A_finger_outside_the_controls_turns_the_camera_until_it_leaves_the_touch_list()
    {
        using var scene = new PlayerScene(mobile: true);
        MobileControlsBuilder.Build();
        var input = LoneInput(sensitivity: 0.5f);
        scene.Step();

        var start = PlayerScene.EmptySpot;
        PlayerScene.Devices.AddTouch(7, start);
        scene.Step();
        Assert.True(input.ManualCameraRotation);
        // The first frame of a drag only stores the start point, so the camera does not jump to
        // the finger.
        Assert.Equal(Vector2.Zero, input.ViewDelta);
        Assert.Equal(start, input.PrevMousePos);

        PlayerScene.Devices.MoveTouch(7, start + new Vector2(40f, -10f));
        scene.Step();
        // The movement since the last frame times the sensitivity: (40, -10) * 0.5 = (20, -5).
        Assert.Equal(new Vector2(20f, -5f), input.ViewDelta);

        PlayerScene.Devices.EndTouch(7);
        scene.Step();
        Assert.True(input.ManualCameraRotation);   // the frame that reports the lift still lists the finger
        scene.Step();
        Assert.False(input.ManualCameraRotation);
        Assert.Equal(Vector2.Zero, input.ViewDelta);
    }

    [Fact]
    public void On_a_desktop_the_mouse_always_feeds_the_drag_and_the_left_button_turns_it_on()
    {
        using var scene = new PlayerScene();
        var input = LoneInput(sensitivity: 2f);
        PlayerScene.Devices.SetMouse(new Vector2(100f, 100f));
        scene.Step();
        PlayerScene.Devices.SetMouse(new Vector2(110f, 95f));
        scene.Step();
        Assert.False(input.ManualCameraRotation);
        // The mouse moved by (10, -5), doubled by the sensitivity. The delta is filled although no
        // button is held; only the flag tells whether it is a manual turn.
        Assert.Equal(new Vector2(20f, -10f), input.ViewDelta);
        Assert.Equal(new Vector2(110f, 95f), input.PrevMousePos);

        PlayerScene.Devices.SetMouse(new Vector2(110f, 95f), leftButtonDown: true);
        scene.Step();
        Assert.True(input.ManualCameraRotation);
        // The pointer stayed where it was, so pressing the button switches the turn on without
        // adding any movement.
        Assert.Equal(Vector2.Zero, input.ViewDelta);
    }

    [Fact]
    public void Without_a_car_the_values_still_follow_the_input_but_hand_brake_and_boost_are_not_taken()
    {
        using var scene = new PlayerScene();
        var input = LoneInput();
        PlayerScene.Devices.SetKey(KeyCode.Space, true);
        PlayerScene.Devices.SetKey(KeyCode.LeftShift, true);
        PlayerScene.Devices.SetAxisValue("Vertical", 0.4f);
        PlayerScene.Devices.SetAxisValue("Pitch", -0.6f);
        scene.Step();
        Assert.Equal(0.4f, input.Acceleration, 5);
        Assert.Equal(-0.6f, input.Pitch, 5);
        Assert.False(input.HandBrake);
        Assert.False(input.Boost);
    }

    [Fact]
    public void Inputs_lists_every_live_input_and_destruction_is_announced()
    {
        using var scene = new PlayerScene();
        var input = LoneInput();
        scene.Step();
        Assert.Contains(input, UserInput.Inputs);
        int announced = 0;
        // Destruction takes effect by the next frame, and the counter shows that the event is
        // raised once, not repeated.
        input.OnDestroyAction += () => announced++;
        EngineObject.Destroy(input.GameObject);
        scene.Step();
        Assert.DoesNotContain(input, UserInput.Inputs);
        Assert.Equal(1, announced);
    }
}
