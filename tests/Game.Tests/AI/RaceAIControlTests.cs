using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.AI;

public class RaceAIControlTests : IDisposable
{
    const int ObstacleLayer = 8;
    readonly AIScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A race driver on a floating car at the start of a straight along +z with 5 m of free road each side.</summary>
    RaceAIControl Racer(float speedLimit = 40f, float zone = 5f, bool looped = false, Vector3? at = null, float yaw = 0f)
    {
        var points = AIScene.Straight(300f);
        var path = AIScene.Path(points, looped, speedLimits: Array.ConvertAll(points, _ => speedLimit),
            zones: Array.ConvertAll(points, _ => (zone, zone)));
        return AIScene.Car<RaceAIControl>(at ?? new Vector3(0f, 0f, 20f), yaw, new RaceAIConfigAsset(), path);
    }

    /// <summary>A box on the obstacle layer; with a rigid body when <paramref name="moving"/> is set.</summary>
    static GameObject Obstacle(Vector3 center, Vector3 size, Vector3? moving = null)
    {
        var go = new GameObject("Obstacle") { Layer = ObstacleLayer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        if (moving is { } velocity)
        {
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = velocity;
        }
        return go;
    }

    static RaycastHit[] Hits(params float[] distances)
    {
        var hits = new RaycastHit[distances.Length];
        for (int i = 0; i < distances.Length; i++)
            if (distances[i] > 0f) hits[i] = new RaycastHit { Collider = new GameObject("hit").AddComponent<BoxCollider>(), Distance = distances[i] };
        return hits;
    }

    [Theory]
    // Aggressiveness, speed of the car ahead, distance of the hit, free desired speed: the speed kept.
    [InlineData(0f, 30f, 2f, 40f, 30f)]
    [InlineData(0f, 30f, 0.5f, 40f, 30f)]
    [InlineData(1f, 30f, 2f, 40f, 40f)]
    [InlineData(0.5f, 30f, 2f, 40f, 35f)]
    [InlineData(0f, 30f, 15f, 40f, 38.6667f)]   // even at the far end of a corner ray
    [InlineData(0f, 30f, 17f, 40f, 40f)]
    [InlineData(0f, 50f, 2f, 40f, 40f)]         // a faster car ahead never speeds the racer up
    [InlineData(2f, 10f, 2f, 40f, 40f)]         // aggressiveness counts as at most 1
    public void A_car_ahead_slows_the_racer_by_distance_and_aggressiveness(float aggressiveness, float ahead, float distance, float free, float kept)
        => Assert.Equal(kept, RaceAIControl.FollowingSpeed(free, ahead, distance, aggressiveness, 15f), 3);

    [Theory]
    // Hit distances (0: clear) of front left, front right, front centre, rear left, rear right; current offset; wanted.
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 0f, 0f, 0f, 3f)]       // front left blocked: into the free road on the right
    [InlineData(0f, 5f, 0f, 0f, 0f, 0f, -2f)]
    [InlineData(4f, 6f, 0f, 0f, 0f, 0f, 3f)]       // both corners: away from the nearer one
    [InlineData(6f, 4f, 0f, 0f, 0f, 0f, -2f)]
    [InlineData(5f, 5f, 0f, 0f, 0f, 0f, -2f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, 3f)]       // only the centre: keep leaning the same way
    [InlineData(0f, 0f, 5f, 0f, 0f, -1f, -2f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 0f, -2f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 2.5f, 0f)]     // passed on the right and the left flank is clear: back to the line
    [InlineData(0f, 0f, 0f, 6f, 0f, 2.5f, 2.5f)]   // the overtaken car is still beside: hold
    [InlineData(0f, 0f, 0f, 0f, 6f, 2.5f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 6f, -1.5f, -1.5f)]
    [InlineData(0f, 0f, 0f, 6f, 0f, -1.5f, 0f)]
    public void The_wanted_offset_steers_round_what_the_rays_see(float left, float right, float center, float rearLeft, float rearRight, float current, float wanted)
    {
        var offset = RaceAIControl.WantedOffset(Hits(left, right, center), Hits(rearLeft, rearRight), current, 2f, 3f, sideAtRandom: false);
        Assert.Equal(wanted, offset);
    }

    [Fact]
    public void With_no_look_ahead_a_blocked_front_picks_a_side_at_random()
    {
        Rng.InitState(7);
        var sides = new HashSet<float>();
        for (int i = 0; i < 50; i++) sides.Add(RaceAIControl.WantedOffset(Hits(5f, 9f, 0f), Hits(0f, 0f), 0f, 2f, 3f, sideAtRandom: true));
        Assert.Equal([-2f, 3f], sides.Order());
    }

    [Theory]
    // Speed limit of the path, speed of the car: throttle and brake.
    [InlineData(40f, 25f, 0.6f, 0f)]
    [InlineData(30f, 25f, 0.2f, 0f)]
    [InlineData(3f, 5f, 0f, 0.4f)]      // a limit below the minimum speed still caps the speed
    [InlineData(100f, 90f, 0f, 0.1111f)] // the top speed caps a higher limit
    public void On_a_clear_straight_the_racer_keeps_to_the_path_speed(float limit, float speed, float throttle, float brake)
    {
        var racer = Racer(limit);
        AIScene.Pin(racer, new Vector3(0f, 0f, speed));
        scene.Step(3);
        Assert.Equal(throttle, racer.Acceleration, 3);
        Assert.Equal(brake, racer.BrakeReverse, 3);
        Assert.Equal(0f, racer.Horizontal, 3);
    }

    [Theory]
    // Side the road turns to (1 right, -1 left), metres before the bend, whether the turn-prediction point has reached it.
    [InlineData(1f, 40f, false)]
    [InlineData(1f, 10f, true)]
    [InlineData(-1f, 10f, true)]
    public void Approaching_a_bend_the_racer_eases_off_and_turns_in_towards_it(float side, float before, bool easing)
    {
        // 100 m north, then 100 m east (or west), a waypoint every 10 m so the spline keeps close to the corner.
        var points = new List<Vector3>();
        for (int i = 0; i <= 10; i++) points.Add(new Vector3(0f, 0f, i * 10f));
        for (int i = 1; i <= 10; i++) points.Add(new Vector3(side * i * 10f, 0f, 100f));
        var path = AIScene.Path([.. points], looped: false);
        var racer = AIScene.Car<RaceAIControl>(new Vector3(0f, 0f, 100f - before), asset: new RaceAIConfigAsset(), path: path);
        AIScene.Pin(racer, new Vector3(0f, 0f, 20f));
        scene.Step();
        // At 20 m/s the turn-prediction point lies 23 m ahead and the target point 15 m.
        if (easing)
        {
            Assert.InRange(racer.Acceleration, 0.05f, 0.9f);
            Assert.Equal(side, MathF.Sign(racer.Horizontal));
        }
        else Assert.Equal(1f, racer.Acceleration);
        Assert.Equal(0f, racer.BrakeReverse);
    }

    [Fact]
    public void At_the_end_of_an_open_path_the_racer_holds_the_hand_brake_and_nothing_else()
    {
        var racer = Racer(at: new Vector3(0f, 0f, 310f));
        for (int i = 0; i < 20; i++)
        {
            scene.Step();
            Assert.True(racer.Finished && racer.HandBrake);
            Assert.Equal((0f, 0f, 0f), (racer.Acceleration, racer.BrakeReverse, racer.Horizontal));
        }
    }

    [Fact]
    public void Target_points_lie_further_ahead_the_faster_the_car()
    {
        var racer = Racer();
        AIScene.Pin(racer, new Vector3(0f, 0f, 20f));
        scene.Step(2);
        float progress = racer.ProgressDistance;
        // 5 m + 0.5 s and 11 m + 0.6 s at 20 m/s.
        Assert.Equal(progress + 15f, racer.TargetPoint.Position.Z, 1);
        Assert.Equal(progress + 23f, racer.TurnPredictionPoint.Position.Z, 1);
    }

    [Theory]
    // A wall before the front-left ray: with a rigid body 7.5 m away the urgency is 0.5, without one 0.2.
    [InlineData(true, 1.5f)]
    [InlineData(false, 0.6f)]
    public void A_blocked_front_left_corner_moves_the_racer_right_at_a_rate_set_by_what_blocks_it(bool rigidBody, float metresPerSecond)
    {
        var racer = Racer();
        scene.Step();
        float halfLength = racer.Car.Bounds.Extents.Z, halfWidth = racer.Car.Bounds.Extents.X;
        var origin = racer.Transform.TransformPoint(new Vector3(-(halfWidth + 0.7f), 0.5f, halfLength));
        var direction = Vector3.Normalize(new Vector3((halfWidth + 0.7f) * 0.8f, 0f, 15f));
        var hit = origin + direction * 7.5f;
        // A wall across the road ending left of the centre ray, its face where the left ray is 7.5 m long.
        Obstacle(new Vector3(hit.X - 1.2f, 0.5f, hit.Z + 0.5f), new Vector3(2.6f, 2f, 1f), rigidBody ? Vector3.Zero : null);

        Assert.True(scene.Host.RunUntil(() => racer.CurrentHorizontalOffset > 0f, 40), "the racer never moved aside");
        float before = racer.CurrentHorizontalOffset;
        scene.Step(5);
        Assert.Equal(metresPerSecond * 0.1f, racer.CurrentHorizontalOffset - before, 3);
        Assert.True(racer.Horizontal > 0f, "it should steer right");
    }

    [Fact]
    public void Without_overtaking_room_the_offset_stays_on_the_line()
    {
        var racer = Racer(zone: 0f);
        scene.Step();
        Obstacle(racer.Transform.Position + new Vector3(-1.5f, 0.5f, 8f), new Vector3(2f, 2f, 1f));
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
            Assert.Equal(0f, racer.CurrentHorizontalOffset);
        }
    }

    [Fact]
    public void A_stuck_racer_reverses_with_mirrored_steering_then_is_reset_when_stuck_again_soon()
    {
        // A car stuck in the first seconds of a game is reset at once; let that time pass first.
        scene.Host.RunSeconds(5f);
        // Turned a little to the right of the path, so it steers left to get back.
        var racer = Racer(yaw: 8f);
        int resets = 0;
        racer.GetComponent<CarController>()!.ResetVehicleAction += () => resets++;
        // The floating car has no wheels: full throttle leaves it standing.
        scene.Host.RunSeconds(1f);
        Assert.Equal((1f, 0f), (racer.Acceleration, racer.BrakeReverse));
        float steering = racer.Horizontal;
        Assert.True(steering < -0.1f, $"steering {steering}");
        scene.Host.RunSeconds(1.2f);
        Assert.Equal((0f, 1f), (racer.Acceleration, racer.BrakeReverse));
        Assert.Equal(-steering, racer.Horizontal);
        scene.Host.RunSeconds(1.5f);
        Assert.Equal((0f, 1f), (racer.Acceleration, racer.BrakeReverse));
        Assert.Equal(0, resets);
        scene.Host.RunSeconds(1f);
        Assert.Equal((1f, 0f), (racer.Acceleration, racer.BrakeReverse));
        Assert.True(scene.Host.RunUntil(() => resets > 0, 200), "the racer was not reset");
        Assert.InRange(Time.GameTime, 11.1f, 11.5f);
    }
}
