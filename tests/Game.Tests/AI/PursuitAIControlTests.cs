using Game.Tests.Player;
using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.AI;

public class PursuitAIControlTests : IDisposable
{
    readonly AIScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A pursuer at the origin facing +z, waiting for a floating car at <paramref name="target"/>.</summary>
    PursuitAIControl Pursuer(Vector3 target, BaseAIConfigAsset? asset = null)
    {
        var prey = BareCar.Spawn("Target", target);
        var pursuer = AIScene.Car<PursuitAIControl>(Vector3.Zero, asset: asset ?? new PursuitAIConfigAsset());
        pursuer.TargetRB = prey.RB;
        return pursuer;
    }

    static bool Chasing(PursuitAIControl pursuer) => !pursuer.HandBrake;

    [Theory]
    // Target position along z (x 0), a wall halfway, seconds waited: whether the chase is on.
    [InlineData(25f, true, 0.1f, true)]       // close: spotted at once, wall or not
    [InlineData(-25f, false, 0.1f, true)]
    [InlineData(100f, false, 4.5f, false)]    // in sight, but the first look is due at 5 s
    [InlineData(100f, false, 5.2f, true)]
    [InlineData(100f, true, 11f, false)]      // a wall in the way
    [InlineData(-100f, false, 11f, false)]    // in plain sight behind: not looked for
    [InlineData(200f, false, 11f, false)]     // beyond the sight ray
    public void The_pursuer_waits_on_its_hand_brake_until_it_spots_the_target(float targetZ, bool wall, float seconds, bool chasing)
    {
        var pursuer = Pursuer(new Vector3(0f, 0f, targetZ));
        if (wall)
        {
            var go = new GameObject("Wall");
            go.Transform.Position = new Vector3(0f, 1f, targetZ * 0.5f);
            go.AddComponent<BoxCollider>().Size = new Vector3(20f, 6f, 1f);
        }
        scene.Host.RunSeconds(seconds);
        Assert.Equal(chasing, Chasing(pursuer));
        if (!chasing) Assert.Equal((0f, 0f, 0f), (pursuer.Acceleration, pursuer.BrakeReverse, pursuer.Horizontal));
    }

    [Fact]
    public void Once_spotted_the_target_is_chased_even_when_it_gets_away()
    {
        var pursuer = Pursuer(new Vector3(0f, 0f, 20f));
        scene.Step(2);
        Assert.True(Chasing(pursuer));
        pursuer.TargetRB!.Position = new Vector3(0f, 0f, 500f);
        scene.Step(10);
        Assert.True(Chasing(pursuer));
        Assert.True(pursuer.Acceleration > 0.9f);
    }

    [Theory]
    // A target standing still: ahead the pursuer drives to it at full throttle from rest; behind it slows to the minimum.
    [InlineData(20f, 0f, 1f, 0f)]
    [InlineData(-20f, 12f, 0f, 0.5f)]
    public void A_target_standing_still_is_driven_to_and_behind_the_car_the_speed_falls_to_the_minimum(
        float targetZ, float speed, float throttle, float brake)
    {
        var pursuer = Pursuer(new Vector3(3f, 0f, targetZ));
        AIScene.Pin(pursuer, new Vector3(0f, 0f, speed));
        scene.Step(3);
        Assert.Equal(throttle, pursuer.Acceleration, 3);
        Assert.Equal(brake, pursuer.BrakeReverse, 3);
        // The target is to the right.
        Assert.True(pursuer.Horizontal > 0f);
    }

    [Fact]
    public void Without_a_target_the_pursuer_says_so_and_waits()
    {
        using var error = scene.Host.ExpectError("PursuitAIControl without TargetRB");
        var pursuer = AIScene.Car<PursuitAIControl>(Vector3.Zero, asset: new PursuitAIConfigAsset());
        scene.Step(3);
        Assert.True(pursuer.HandBrake);
    }

    [Fact]
    public void The_players_input_takes_over_a_pursuers_car()
    {
        var pursuer = Pursuer(new Vector3(0f, 0f, 20f));
        scene.Step();
        var input = new GameObject("Player").AddComponent<UserInput>();
        input.Initialize(pursuer.Car);
        Assert.Same(input, pursuer.Car.CarControl);
    }
}
