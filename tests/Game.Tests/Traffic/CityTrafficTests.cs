using Platform.Traffic;
using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;

namespace Game.Tests.Traffic;

/// <summary>The built city with its traffic at a chosen density, headless.</summary>
public class CityTrafficTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    CityTraffic Load(int density)
    {
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        var traffic = GameObject.FindObjectOfType<CityTraffic>()!;
        traffic.FixedDensity = density;
        host.Step();
        return traffic;
    }

    static int Driving(CityTraffic traffic) => traffic.Population!.Driving;

    [Theory]
    [InlineData(TrafficDensity.Off)]
    [InlineData(TrafficDensity.Low)]
    [InlineData(TrafficDensity.Normal)]
    public void The_city_starts_with_the_densitys_cars_on_its_lanes_and_parked_cars_on_its_curbs(int density)
    {
        var traffic = Load(density);
        host.RunFrames(5);
        Assert.Equal(TrafficDensity.MovingCars(density), Driving(traffic));
        Assert.Equal(TrafficDensity.ParkedCars(density), traffic.ParkedCars.Count);
        foreach (var car in traffic.Cars)
        {
            var p = car.Position;
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"{car.Name} off the road at {p}");
            Assert.NotNull(car.GetComponent<CarColorTraffic>());
        }
    }

    [Fact]
    public void Cars_left_behind_move_on_round_the_player_keeping_the_count_and_allocating_nothing()
    {
        var traffic = Load(TrafficDensity.Normal);
        var player = GameController.Instance!.PlayerCar1!;
        host.RunSeconds(2f);
        int wanted = TrafficDensity.MovingCars(TrafficDensity.Normal);
        // The player jumps to the far corner of the city: nearly every car is left behind.
        var far = CityTrafficNetwork.Crossing(4, 4) + new Vector3(-40f, 0.5f, -1.75f);
        player.RB.Position = far;
        player.RB.Velocity = Vector3.Zero;
        long allocated = 0;
        for (int i = 0; i < 50 * 40; i++)
        {
            host.Step();
            Assert.Equal(wanted, Driving(traffic));
            if (i > 50) allocated += traffic.LastStepBytes;
        }
        Assert.Equal(0, allocated);
        int near = 0;
        foreach (var car in traffic.Cars)
            if (Vector3.Distance(car.Position, far) < traffic.Population!.DespawnRadius) near++;
        Assert.True(near >= wanted * 9 / 10, $"only {near} of {wanted} cars round the player");
    }

    [Fact]
    public void A_parked_car_knocked_from_its_place_becomes_an_obstacle_for_the_traffic()
    {
        var traffic = Load(TrafficDensity.Normal);
        host.RunSeconds(1f);
        Assert.DoesNotContain(traffic.Simulation!.Obstacles, o => o is VehicleObstacle v && traffic.ParkedCars.Contains(v.GameObject));
        // Shoved sideways out of its bay, into the lane beside it.
        var knocked = traffic.ParkedCars[0];
        var body = knocked.GetComponent<Rigidbody>()!;
        body.Position += knocked.Transform.TransformDirection(-Vector3.UnitX) * 3f;
        host.RunFrames(3);
        var obstacle = Assert.Single(traffic.Simulation.Obstacles, o => o is VehicleObstacle v && traffic.ParkedCars.Contains(v.GameObject));
        Assert.Same(knocked, ((VehicleObstacle)obstacle).GameObject);
    }

    [Fact]
    public void A_density_chosen_while_driving_shows_or_hides_cars()
    {
        var traffic = Load(TrafficDensity.Low);
        host.RunFrames(5);
        traffic.FixedDensity = TrafficDensity.High;
        host.RunSeconds(20f);
        Assert.Equal(TrafficDensity.MovingCars(TrafficDensity.High), Driving(traffic));
        traffic.FixedDensity = TrafficDensity.Off;
        host.RunSeconds(3f);
        Assert.Equal(0, Driving(traffic));
        Assert.All(traffic.Cars, car => Assert.False(car.GameObject.ActiveInHierarchy));
        Assert.Empty(traffic.ParkedCars);
    }

    [Fact]
    public void Ten_minutes_of_normal_traffic_round_the_autodriven_player_bring_no_contact_between_traffic_cars_and_none_off_the_road()
    {
        // A fixed seed: the same spawns and routes every run. The run itself can still part at the first pile-up of
        // three or more bodies, as the physics library orders its broad-phase pairs by a hash seeded anew in every
        // process; a contact found once is then not always found again. Both checks hold on every path: a car
        // knocked or pushed out of its lanes is given up as crashed, and driving cars keep clear of each other.
        Rng.InitState(7);
        var traffic = Load(TrafficDensity.Normal);
        Vexa.Content.Drivers.ScriptedDriver.Autodrive(1000f);
        var log = new System.Text.StringBuilder();
        int offRoad = 0;
        for (int i = 0; i < 50 * 600; i++)
        {
            host.Step();
            if (i % 10 != 0) continue;
            foreach (var car in traffic.Cars)
            {
                if (!car.GameObject.ActiveInHierarchy || car.Crashed) continue;
                var p = car.Position;
                if (!CityLayout.IsOnRoad(p.X, p.Z) && offRoad++ < 5) log.AppendLine($"{car.Name} off the road at {p} after {i * 0.02f:0.0} s");
            }
        }
        Assert.True(offRoad == 0, log.ToString());
        Assert.Equal(0, traffic.TrafficContacts);
    }
}

/// <summary>The city's signal heads, lit by the traffic's signal plans.</summary>
public class SignalLampsTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_signal_group_shows_the_lamp_its_plan_gives_and_switches_with_it()
    {
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        GameObject.FindObjectOfType<CityTraffic>()!.FixedDensity = TrafficDensity.Off;
        host.Step();
        var lamps = GameObject.FindObjectOfType<SignalLamps>()!;
        var simulation = lamps.Traffic!.Simulation!;
        Assert.Equal(CityLayout.RoadLines * CityLayout.RoadLines, lamps.Crossings.Length);
        Assert.Equal(3, lamps.Faces.Length);
        var pictures = new HashSet<(int Junction, int Picture)>();
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            host.Step();
            foreach (var crossing in lamps.Crossings)
            {
                var plan = simulation.Network.Junctions[crossing.Junction].Signals!;
                int[] states = [(int)plan.State(0, simulation.Clock), (int)plan.State(1, simulation.Clock)];
                for (int group = 0; group < 2; group++)
                    foreach (var face in crossing.Groups[group]) Assert.Same(lamps.Faces[states[group]], face.SharedMesh);
                pictures.Add((crossing.Junction, states[0] * 3 + states[1]));
            }
        }
        // Over a whole cycle each crossing shows five pictures: either group green or amber while the other waits, and all red.
        Assert.Equal(lamps.Crossings.Length * 5, pictures.Count);
        // Every crossing has heads for both of its roads.
        Assert.All(lamps.Crossings, c => Assert.All(c.Groups, g => Assert.NotEmpty(g)));
    }
}

