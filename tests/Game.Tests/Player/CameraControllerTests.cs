/*
 * Checks the desktop player's camera rig: where its views sit, how they blend, orbit, avoid
 * obstacles and reset, and how wind, shake and field of view follow speed and boost. A typical
 * test opens a PlayerScene, spawns a car, binds the player to it through Drive, then changes
 * input, velocity or position and steps the scene before it reads the camera. A stored view index
 * has to be written before Drive, because the camera picks it up in the start routine that Drive's
 * single step runs. Pin gives a car its speed, since a BareCar has no wheels to drive it. The
 * preset, drift and wind formulas are called directly, with no car bound.
 */
using Game.Tests.Helpers;
using Game.Tests.Vehicle;
using Platform.Input;
using Vexa;
using Vexa.Content.Player;

namespace Game.Tests.Player;

public class CameraControllerTests
{
    /// <summary>
    /// Has to equal the frame time of a PlayerScene built without an argument: the view switch test
    /// predicts one blend step from it, and the frame counts in the tests below turn into seconds
    /// and metres through it.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>The desktop player bound to a car; stepped once so the camera's start routine has run.</summary>
    static (PlayerController Player, CameraController Camera) Drive(PlayerScene scene, CarController car)
    {
        // Settings come first, then the player, then the binding to the car. The step must come
        // last, since callers read the active view and its pose as soon as this returns.
        PlayerScene.RegisterSettings();
        var player = EngineObject.Instantiate(PlayerTemplates.DesktopTemplate!);
        player.Initialize(car);
        scene.Step();
        return (player, player.GetComponentInChildren<CameraController>()!);
    }

    /// <summary>
    /// The view transform is a child that carries the chosen view's pose, so tests read its
    /// LocalPosition to compare with a preset and its Position to compare with walls and the car.
    /// </summary>
    static Transform View(CameraController camera) => camera.CameraViewTransform!;

    /// <summary>
    /// Gives the car's body a set velocity through a MotionPin component. The velocity is in world
    /// axes, so a turned car needs its own forward vector multiplied in, as the reversing test
    /// does.
    /// </summary>
    static void Pin(CarController car, Vector3 velocity)
    {
        var pin = car.GameObject.AddComponent<MotionPin>();
        pin.Body = car.RB;
        pin.Velocity = velocity;
    }

    /// <summary>
    /// The rows fit a clamped blend from size 5 to size 40: 22.5 gives (22.5 - 5) / 35 = 0.5, while
    /// 3 and 60 lie outside and stay at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(22.5f, 0.5f)]
    [InlineData(40f, 1f)]
    [InlineData(60f, 1f)]
    public void Chase_pose_blends_between_the_markers_by_car_size(float size, float t)
    {
        using var scene = new PlayerScene();
        var parent = new GameObject("Pitch").Transform;
        var min = new GameObject("Min").Transform;
        var max = new GameObject("Max").Transform;
        min.SetParent(parent, false);
        max.SetParent(parent, false);
        min.LocalPosition = new Vector3(0f, 2f, -6f);
        max.LocalPosition = new Vector3(0f, 10f, -30f);
        max.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var preset = new CameraPreset { MinCameraLocalPosition = min, MaxCameraLocalPosition = max };
        // Init takes the poses out of the markers, and by the end of the next step both markers
        // are gone. The asserts on position and rotation therefore prove that the preset answers
        // from stored values.
        preset.Init();
        scene.Step();

        Assert.False(min.GameObject.IsAlive);
        Assert.False(max.GameObject.IsAlive);
        var expected = Vector3.Lerp(new Vector3(0f, 2f, -6f), new Vector3(0f, 10f, -30f), t);
        Assert.True(Vector3.Distance(expected, preset.GetLocalPosition(size)) < 1e-4f);
        // The dot product of two unit quaternions is 1 when they are the same rotation, so a value
        // close to 1 compares them without checking four components.
        var rotation = Quaternion.Lerp(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f), t);
        Assert.True(Quaternion.Dot(rotation, preset.GetLocalRotation(size)) > 0.99999f);
    }

    [Fact]
    public void A_preset_without_a_far_marker_uses_the_near_pose_for_every_size_and_first_person_sits_at_the_anchor()
    {
        using var scene = new PlayerScene();
        var min = new GameObject("Min").Transform;
        min.LocalPosition = new Vector3(0f, 2f, -6f);
        // With no far marker there is nothing to blend toward, so size 40, which gives the far
        // pose when both markers are set, still gives the near one.
        var chase = new CameraPreset { MinCameraLocalPosition = min };
        chase.Init();
        Assert.Equal(new Vector3(0f, 2f, -6f), chase.GetLocalPosition(40f));

        var marker = new GameObject("Stray").Transform;
        // A first-person preset takes no offset from its marker: the marker is destroyed and the
        // pose is zero and identity, which puts the view exactly on the car's anchor.
        var firstPerson = new CameraPreset { IsFirstPerson = true, MinCameraLocalPosition = marker };
        firstPerson.Init();
        scene.Step();
        Assert.False(marker.GameObject.IsAlive);
        Assert.Equal(Vector3.Zero, firstPerson.GetLocalPosition(10f));
        Assert.Equal(Quaternion.Identity, firstPerson.GetLocalRotation(10f));
    }

    /// <summary>
    /// The rows follow (from + 1) modulo 4, with one more step when the result is 3 and the car has
    /// no anchor. From 2 without an anchor: 3 is skipped, and 4 wraps to 0.
    /// </summary>
    [Theory]
    // The views are near chase, far chase, bumper and first person.
    [InlineData(false, 0, 1)]
    [InlineData(false, 2, 0)]   // no anchor: the driver's view is skipped, and the skip is stored
    [InlineData(true, 2, 3)]
    [InlineData(true, 3, 0)]
    public void Next_view_wraps_skips_first_person_without_an_anchor_and_is_stored(bool anchor, int from, int expected)
    {
        using var scene = new PlayerScene();
        // Written before the player exists, so the first assert also shows that the start routine
        // took the stored view and did not fall back to view 0.
        Preferences.SetInt("CameraIndex0", from);
        // The anchor is added while the template is built, so the spawned car already has it when
        // the player binds.
        var car = BareCar.Spawn("Car", Vector3.Zero, tune: c => { if (anchor) BareCar.WithAnchor(c); });
        var (_, camera) = Drive(scene, car);
        Assert.Same(camera.CameraPresets[from], camera.ActivePreset);

        camera.SetNextCamera();
        Assert.Same(camera.CameraPresets[expected], camera.ActivePreset);
        Assert.Equal(expected, Preferences.GetInt("CameraIndex0"));
    }

    [Fact]
    public void A_new_launch_starts_with_the_stored_view_at_once()
    {
        using var scene = new PlayerScene();
        Preferences.SetInt("CameraIndex0", 1);
        var car = BareCar.Spawn("Car", Vector3.Zero);
        // Drive has stepped one frame, too few for a soft move to arrive, so a view already at the
        // far pose proves that the first placement jumps.
        var (_, camera) = Drive(scene, car);
        var far = camera.CameraPresets[1];
        Assert.Same(far, camera.ActivePreset);
        Assert.True(Vector3.Distance(far.GetLocalPosition(car.Size), View(camera).LocalPosition) < 1e-4f);
    }

    [Fact]
    public void The_change_view_button_moves_softly_and_a_second_switch_starts_where_the_first_got_to()
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", Vector3.Zero);
        var (_, camera) = Drive(scene, car);
        var near = camera.CameraPresets[0].GetLocalPosition(car.Size);
        var far = camera.CameraPresets[1].GetLocalPosition(car.Size);

        // The key is down for a single frame, which counts as one press. After that frame the
        // active preset has changed, but the view must lie strictly between the near and far
        // poses.
        PlayerScene.Devices.SetKey(KeyCode.C, true);
        scene.Step();
        PlayerScene.Devices.SetKey(KeyCode.C, false);
        Assert.Same(camera.CameraPresets[1], camera.ActivePreset);
        var afterOne = View(camera).LocalPosition;
        Assert.True(Vector3.Distance(afterOne, near) > 1e-3f);
        Assert.True(Vector3.Distance(afterOne, far) > 1e-3f);
        scene.Step(3);

        var reached = View(camera).LocalPosition;
        var bumper = camera.CameraPresets[2].GetLocalPosition(car.Size);
        // Called between frames, the switch moves the view by one blend step at once. That step
        // must start from the point reached so far, not from the far pose the first switch was
        // heading for.
        camera.SetNextCamera();
        var expected = Vector3.Lerp(reached, bumper, (Frame * camera.ChangeCameraSpeed).Clamp());
        Assert.True(Vector3.Distance(expected, View(camera).LocalPosition) < 1e-4f);

        // 300 frames are 5 seconds, long enough for the blend to end on the bumper pose.
        scene.Step(300);
        Assert.True(Vector3.Distance(bumper, View(camera).LocalPosition) < 1e-4f);
    }

    [Fact]
    public void Hooking_up_a_trailer_moves_the_view_softly_out_to_the_pose_for_car_and_trailer()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        const int connectorLayer = 9;
        var car = BareCar.Spawn("Car", new Vector3(0f, 1f, 0f), tune: c =>
        {
            // The mask has just the bit of the connector's layer set, 1 << 9 = 512. Without a
            // match between this mask and the layer given to Trailer the car would not find the
            // connector.
            c.TrailerConnectorMask = 1 << connectorLayer;
            var hitch = new GameObject("Hitch");
            hitch.Transform.SetParent(c.Transform, false);
            hitch.Transform.LocalPosition = new Vector3(0f, 0f, -2.2f);
            c.TrailerConnectorPosition = hitch.Transform;
        });
        // A 12 m trailer centred at z = -8.6 has its front at -2.6. Its connector volume, 3 m
        // long, spans z from -4.1 to -1.1, which takes in the hitch at -2.2.
        var trailer = Trailer(new Vector3(0f, 1f, -8.6f), length: 12f, connectorLayer);
        var (_, camera) = Drive(scene, car);
        // The car needs some frames to notice the trailer, and NearestTrailer must be set before
        // the connect call has anything to hook up.
        scene.Step(5);
        Assert.Same(trailer, car.NearestTrailer);
        var before = View(camera).LocalPosition;

        car.TryConnectDisconnectTrailer();
        Assert.Same(trailer, car.ConnectedTrailer);
        // The preset is asked for the combined size, 4.4 m of car plus 12 m of trailer = 16.4.
        // That lies between the two marker sizes, so the target is a blended pose farther out than
        // the car's own.
        var target = camera.ActivePreset!.GetLocalPosition(car.Size + trailer.Size);
        Assert.Equal(16.4f, car.Size + trailer.Size, 3);
        scene.Step();
        var between = View(camera).LocalPosition;
        // One frame after hooking up, the view must have left the old pose without having reached
        // the new one, which rules out a jump as well as a view that ignores the trailer.
        Assert.True(Vector3.Distance(between, before) > 1e-3f && Vector3.Distance(between, target) > 1e-3f);
        scene.Step(300);
        Assert.True(Vector3.Distance(target, View(camera).LocalPosition) < 1e-3f);
    }

    /// <summary>A parked trailer whose connector volume reaches under the car's rear.</summary>
    static TrailerController Trailer(Vector3 position, float length, int connectorLayer)
    {
        var template = Templates.Build(() =>
        {
            var go = new GameObject("Trailer");
            var body = go.AddComponent<Rigidbody>();
            // A kinematic body is not moved by forces or contacts, so the trailer stays where it
            // was parked while the car looks for it.
            body.IsKinematic = true;
            var model = new GameObject("Body");
            model.Transform.SetParent(go.Transform, false);
            model.AddComponent<Platform.Rendering.MeshFilter>().SharedMesh = Platform.Rendering.MeshBuilder.Box(new Vector3(2f, 2f, length));
            model.AddComponent<Platform.Rendering.MeshRenderer>();
            var connector = new GameObject("Connector") { Layer = connectorLayer };
            connector.Transform.SetParent(go.Transform, false);
            // Low at the drawbar, below the line from the car to its camera, which rays would otherwise stop at.
            connector.Transform.LocalPosition = new Vector3(0f, -0.6f, length * 0.5f);
            var box = connector.AddComponent<BoxCollider>();
            // As a trigger the volume can be detected without pushing the car, whose rear it
            // overlaps.
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 0.6f, 3f);
            var drawbar = new GameObject("Drawbar");
            drawbar.Transform.SetParent(go.Transform, false);
            drawbar.Transform.LocalPosition = new Vector3(0f, 0f, length * 0.5f);
            go.AddComponent<TrailerController>().WithSupportLeg().TrailerConnectorPosition = drawbar.Transform;
            return go;
        });
        return EngineObject.Instantiate(template.GetComponent<TrailerController>()!, position, Quaternion.Identity);
    }

    [Fact]
    public void A_wall_between_car_and_camera_pulls_the_camera_in_front_of_it()
    {
        using var scene = new PlayerScene();
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.2f);
        wall.Transform.Position = new Vector3(0f, 0f, -3f);
        var car = BareCar.Spawn("Car", new Vector3(0f, 1f, 0f));
        var (_, camera) = Drive(scene, car);
        // One second for the pulled-in view to settle before its distance is measured.
        scene.Step(60);

        var root = camera.Transform.Position;
        var view = View(camera).Position;
        var direction = Vector3.Normalize(view - root);
        // The wall is 0.2 m thick and centred at z = -3, so its near face is at -2.9. Dividing by
        // direction.Z turns the gap along z into a distance along the sloping view ray: with the
        // root at z = 0 and direction.Z = -0.8 it is 2.9 / 0.8 = 3.625. The view must stop
        // DistanceToObstacle short of that point.
        float toWall = (-2.9f - root.Z) / direction.Z;
        Assert.Equal(toWall - camera.DistanceToObstacle, Vector3.Distance(root, view), 3);
        Assert.True(view.Z > -2.9f);
    }

    /// <summary>A car whose nose a hit pushed into a wall, rolling back out of it.</summary>
    static (CarController Car, CameraController Camera, Bounds Wall) BackingOffAWall(PlayerScene scene, int view)
    {
        // The near face lies at z = 2.5, while a car centred at z = 1 has its nose at 1 + 2.2 =
        // 3.2. The car thus starts 0.7 m deep in the wall.
        var wallBox = new Bounds(new Vector3(0f, 1f, 2.5f + 0.5f), new Vector3(20f, 20f, 1f));
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().Size = wallBox.Size;
        wall.Transform.Position = wallBox.Center;
        Preferences.SetInt("CameraIndex0", view);
        var car = BareCar.Spawn("Car", new Vector3(0f, 1f, 1f));
        var (_, camera) = Drive(scene, car);
        Pin(car, new Vector3(0f, 0f, -0.5f));
        // 20 frames at 0.5 m/s move the car back by about 0.17 m, so the nose is still in the wall
        // when the caller looks at the camera.
        scene.Step(20);
        return (car, camera, wallBox);
    }

    /// <summary>
    /// Tests against half sizes around the centre, so box and point must share one set of axes. A
    /// point exactly on a face counts as outside.
    /// </summary>
    static bool Inside(Bounds box, Vector3 point)
    {
        var d = Vector3.Abs(point - box.Center);
        return d.X < box.Extents.X && d.Y < box.Extents.Y && d.Z < box.Extents.Z;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_chase_view_backing_off_a_wall_stays_out_of_both_car_and_wall(int view)
    {
        using var scene = new PlayerScene();
        var (car, camera, wall) = BackingOffAWall(scene, view);

        var eye = View(camera).Position;
        // The car's bounds are in its own space, so the eye is brought into that space first. The
        // wall is not rotated and can be tested in world space.
        Assert.False(Inside(car.Bounds, car.Transform.InverseTransformPoint(eye)), $"camera inside the car at {eye}");
        Assert.False(Inside(wall, eye), $"camera inside the wall at {eye}");
    }

    [Fact]
    public void The_bumper_view_rolling_back_off_a_wall_still_looks_forward_from_the_car_front()
    {
        using var scene = new PlayerScene();
        var (car, camera, _) = BackingOffAWall(scene, 2);

        var eye = View(camera);
        var local = car.Transform.InverseTransformPoint(eye.Position);
        // The body reaches to z = 2.2, so the eye must be beyond about 1.7. The wall around the
        // nose must not drag this view back through the car as it would pull in a chase view.
        Assert.True(local.Z > car.Bounds.Max.Z - 0.5f, $"bumper view at {local} in the car");
        // A dot product above 0.95 allows about 18 degrees between the view and the car's forward
        // axis.
        Assert.True(Vector3.Dot(eye.Forward, car.Transform.Forward) > 0.95f, $"bumper view looks along {eye.Forward}");
    }

    [Fact]
    public void The_first_person_anchor_sits_in_the_cabin_on_the_body_and_moves_with_it()
    {
        using var scene = new PlayerScene();
        // Registering the content makes the compact car's template available, so this has to run
        // before Templates.Get.
        Vexa.Content.GameContent.Register();
        var car = EngineObject.Instantiate(Templates.Get<CarController>(Vexa.Content.Cars.CompactCar.TemplateName)!, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        scene.Step();
        var anchor = car.FirstPersonCameraPos!;
        // With the car as direct parent the anchor moves with the body, and its LocalPosition is
        // already in the space of the car's bounds, so the next check needs no conversion.
        Assert.Same(car.Transform, anchor.Parent);
        Assert.True(Inside(car.Bounds, anchor.LocalPosition));
    }

    [Fact]
    public void Every_read_of_the_target_point_within_a_frame_sees_the_same_point()
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", Vector3.Zero);
        var (_, camera) = Drive(scene, car);
        var first = camera.TargetPoint;
        // Moving the car between frames must not show in the target point until the next step.
        // Readers within one frame would otherwise work with different points.
        car.Transform.Position += new Vector3(3f, 0f, 0f);
        Assert.Equal(first, camera.TargetPoint);
        scene.Step();
        Assert.Equal(first.X + 3f, camera.TargetPoint.X, 4);
    }

    /// <summary>
    /// With a factor of 0.5, 30 degrees of slide give -15. Past a right angle the turn fades: 135
    /// gives 33.75, half of the plain product 67.5, and 180 gives none, so rolling straight back
    /// does not swing the view.
    /// </summary>
    [Theory]
    [InlineData(30f, -15f)]
    [InlineData(135f, -33.75f)]
    [InlineData(180f, 0f)]
    [InlineData(-60f, 30f)]
    [InlineData(0f, 0f)]
    public void Drift_angle_turns_the_view_toward_the_slide(float velocityAngle, float extraYaw)
        => Assert.Equal(extraYaw, CameraController.DriftYaw(velocityAngle, 0.5f), 4);

    /// <summary>
    /// The volume is (speed - start) / (max - start), held between 0 and 1: for 60 it is (60 - 20)
    /// / (100 - 20) = 0.5, and 140 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(20f, 100f, 10f, 0f)]
    [InlineData(20f, 100f, 20f, 0f)]
    [InlineData(20f, 100f, 60f, 0.5f)]
    [InlineData(20f, 100f, 140f, 1f)]
    [InlineData(30f, 30f, 50f, 0f)]   // start equal to full speed: silent, no division
    public void Wind_volume_rises_linearly_between_its_speeds(float start, float max, float speed, float volume)
    {
        using var scene = new PlayerScene();
        PlayerScene.RegisterSettings();
        var camera = EngineObject.Instantiate(PlayerTemplates.DesktopTemplate!).GetComponentInChildren<CameraController>()!;
        // Replaces the rig's own speeds, so the rows do not depend on how the player template is
        // tuned.
        camera.WindSoundStartSpeed = start;
        camera.WindSoundMaxSpeed = max;
        Assert.Equal(volume, camera.WindVolume(speed), 5);
    }

    [Fact]
    public void At_speed_the_wind_plays_with_rising_pitch()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", Vector3.Zero);
        // The rig's wind comes in at 10 m/s and is full at 70: at 40 m/s it is half way.
        Pin(car, new Vector3(0f, 0f, 40f));
        var (_, camera) = Drive(scene, car);
        scene.Step(3);
        var wind = camera.SpeedWindSource!;
        Assert.True(wind.IsPlaying);
        Assert.Equal(0.5f, wind.Volume, 3);
        // The pitch rises along with the volume, from 0.6 in silence by up to 0.9: at half volume
        // it is 0.6 + 0.45 = 1.05.
        Assert.Equal(0.6f + 0.5f * 0.9f, wind.Pitch, 3);
    }

    [Theory]
    [InlineData(15f, false)]   // at the start speed the shake has no room and no speed
    [InlineData(60f, true)]
    public void Speed_shakes_the_camera_within_its_radius(float speed, bool shakes)
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", Vector3.Zero);
        Pin(car, new Vector3(0f, 0f, speed));
        var (_, camera) = Drive(scene, car);
        var shake = camera.CameraShakeTransform!;
        float largest = 0f;
        // Samples 4 seconds of shake and keeps the largest offset, since a single frame may happen
        // to lie near the centre.
        for (int i = 0; i < 200; i++)
        {
            scene.Step();
            var p = shake.LocalPosition;
            Assert.InRange(MathF.Abs(p.X), 0f, 0.08f + 1e-5f);
            Assert.InRange(MathF.Abs(p.Y), 0f, 0.08f + 1e-5f);
            Assert.Equal(0f, p.Z);
            largest = MathF.Max(largest, p.Length());
        }
        // The 5 mm threshold separates real shaking from rounding noise. The limits in the loop
        // hold for both rows.
        Assert.Equal(shakes, largest > 0.005f);
    }

    [Fact]
    public void An_orbit_holds_for_the_set_distance_of_driving_then_swings_back()
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", new Vector3(0f, 1f, 0f));
        var (player, camera) = Drive(scene, car);
        var input = player.GetComponent<UserInput>()!;
        // The sensitivity is in degrees per pixel, so a setting of 0.5 would need a drag of 180
        // pixels for a quarter turn.
        float pixelsFor90 = 90f / input.CameraRotateSensitivity;

        // The drag is played one change per frame: pointer placed, button pressed, pointer moved,
        // button released. The pointer rests where the button goes down, so the rotation comes
        // from the later move alone.
        PlayerScene.Devices.SetMouse(new Vector2(400f, 300f));
        scene.Step();
        PlayerScene.Devices.SetMouse(new Vector2(400f, 300f), leftButtonDown: true);
        scene.Step();
        PlayerScene.Devices.SetMouse(new Vector2(400f + pixelsFor90, 300f), leftButtonDown: true);
        scene.Step();
        PlayerScene.Devices.SetMouse(new Vector2(400f + pixelsFor90, 300f), leftButtonDown: false);
        scene.Step();
        Assert.True(camera.CameraRotatedManually);

        // Standing still the hold does not run down.
        scene.Step(120);
        Assert.True(camera.CameraRotatedManually);
        Assert.Equal(90f, YawOf(camera.HorizontalRotation!), 0);

        Pin(car, new Vector3(0f, 0f, 10f));
        // The hold is measured in metres. At 10 m/s, 27 frames cover 4.5 m and the orbit still
        // holds; 6 more make it 5.5 m and it has let go, so the set distance lies between the two.
        scene.Step(27);
        Assert.True(camera.CameraRotatedManually);
        scene.Step(6);
        Assert.False(camera.CameraRotatedManually);
        scene.Step(120);
        Assert.Equal(0f, YawOf(camera.HorizontalRotation!), 0);
    }

    [Fact]
    public void A_car_standing_still_is_looked_at_along_its_own_forward_axis()
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", Vector3.Zero, EulerAngles.FromYaw(70f));
        var (_, camera) = Drive(scene, car);
        // Turns the rig away from the car on purpose, so that it has 70 degrees to make up within
        // 4 seconds. The horizontal pivot must stay at 0, because this turn belongs to the rig and
        // not to the player's orbit.
        camera.Transform.Rotation = Quaternion.Identity;
        scene.Step(240);
        Assert.Equal(70f, camera.Transform.EulerAngles.Y, 0);
        Assert.Equal(0f, YawOf(camera.HorizontalRotation!), 1);
    }

    [Fact]
    public void A_car_backing_up_is_looked_at_from_behind_along_its_own_forward_axis()
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", new Vector3(0f, 1f, 0f), EulerAngles.FromYaw(70f));
        var (_, camera) = Drive(scene, car);
        // The brake held at a standstill selects reverse; the pin rolls the car back.
        PlayerScene.Devices.SetAxisValue("Vertical", -1f);
        Pin(car, car.Transform.Forward * -3f);
        scene.Step(240);
        PlayerScene.Devices.ClearAxisValue("Vertical");
        // Makes sure the car really is in reverse and rolling back. Otherwise the yaw check below
        // could pass on a car that merely stands still.
        Assert.True(car.CurrentGear < 0 && Vector3.Dot(car.RB.Velocity, car.Transform.Forward) < -2f, $"gear {car.CurrentGear}, {car.RB.Velocity}");
        Assert.Equal(70f, camera.Transform.EulerAngles.Y, 0);
        Assert.True(car.Transform.InverseTransformPoint(View(camera).Position).Z < car.Bounds.Min.Z, "the view is not behind the car");
    }

    [Fact]
    public void Boost_widens_the_view_and_letting_go_narrows_it_again()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", Vector3.Zero, tune: c =>
        {
            // An amount of 100 outlasts the 3 seconds of boosting, so the wide view has time to
            // settle at 75 degrees before the key is released.
            c.Engine.EnableBoost = true;
            c.Engine.BoostAmount = 100f;
        });
        var (_, camera) = Drive(scene, car);
        PlayerScene.Devices.SetAxisValue("Vertical", 1f);
        PlayerScene.Devices.SetKey(KeyCode.LeftShift, true);
        scene.Step(150);
        Assert.True(car.InBoost);
        Assert.Equal(75f, camera.MainCamera!.FieldOfView, 1);

        PlayerScene.Devices.SetKey(KeyCode.LeftShift, false);
        scene.Step(150);
        Assert.Equal(60f, camera.MainCamera.FieldOfView, 1);
    }

    [Fact]
    public void A_reset_brings_the_rig_to_the_car_at_once()
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", Vector3.Zero);
        var (_, camera) = Drive(scene, car);
        car.Transform.Position = new Vector3(60f, 0f, 80f);
        PlayerScene.Devices.SetKey(KeyCode.R, true);
        scene.Step();
        // Without the jump the smooth follow would still be most of the 100 m behind.
        var carCenter = car.Transform.TransformPoint(car.Bounds.Center);
        // The car was put at height 0, so a height of 2 shows that the reset itself ran and lifted
        // it, before the camera's distance is judged.
        Assert.Equal(2f, car.Transform.Position.Y, 3);
        Assert.True(Vector3.Distance(carCenter, camera.Transform.Position) < 10f);
    }

    /// <summary>
    /// Euler angles may come back as 0 to 360, so a pivot just left of centre reads 359.9. Mapping
    /// values above 180 down by 360 turns that into -0.1, which can be compared with 0.
    /// </summary>
    static float YawOf(Transform pivot) => NormalizedDegrees(pivot.LocalEulerAngles.Y);

    static float NormalizedDegrees(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
