/*
 * Covers how a player binds to a vehicle. PlayerController passes the vehicle to the parts in its
 * InitializeObjects list, and each part keeps it as Vehicle and, when it is a car, also as Car.
 * The recording Part class notes who was called, in what order and with what, before handing over
 * to the base method.
 */
using Game.Tests.Helpers;
using Vexa;

namespace Game.Tests.Player;

public class PlayerBindingTests
{
    sealed class Part : InitializePlayer
    {
        public readonly List<VehicleController?> Calls = new();
        /// <summary>
        /// Static, so it outlives a single test and is shared by the parts of all players. A test
        /// that reads the order has to clear it first.
        /// </summary>
        public static readonly List<Part> Order = new();

        public override bool Initialize(VehicleController? vehicle)
        {
            Calls.Add(vehicle);
            Order.Add(this);
            return base.Initialize(vehicle);
        }
    }

    sealed class TwoWheeler : CarController { }

    static (PlayerController Player, Part First, Part Second) Player()
    {
        var go = new GameObject("Player");
        var player = go.AddComponent<PlayerController>();
        var first = go.AddComponent<Part>();
        var second = new GameObject("Second").AddComponent<Part>();
        second.Transform.SetParent(go.Transform, false);
        // The list deliberately runs against the hierarchy: second sits on a child object but
        // comes first. Calls made in component order would give the opposite result.
        player.InitializeObjects = [second, first];
        return (player, first, second);
    }

    [Fact]
    public void Binding_to_no_vehicle_logs_once_and_destroys_the_player_without_calling_its_parts()
    {
        using var scene = new PlayerScene();
        var (player, first, second) = Player();
        using var error = scene.Host.ExpectError("Error initialize player: Car is null");
        Assert.False(player.Initialize(null));
        // The player object is checked only after a step, which lets the destruction take effect.
        scene.Step();

        Assert.Equal(1, error.Count);
        Assert.False(player.GameObject.IsAlive);
        Assert.Empty(first.Calls);
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void Parts_are_bound_in_list_order_to_the_same_vehicle()
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", Vector3.Zero);
        var (player, first, second) = Player();
        Part.Order.Clear();
        Assert.True(player.Initialize(car));
        Assert.Equal([second, first], Part.Order);
        Assert.Same(car, first.Vehicle);
        Assert.Same(car, second.Car);
        Assert.True(first.IsInitialized);
    }

    [Fact]
    public void A_two_wheeler_derived_from_the_car_binds_as_a_car_and_a_trailer_as_a_vehicle_only()
    {
        using var scene = new PlayerScene();
        var bike = BareCar.Spawn<TwoWheeler>("Bike", Vector3.Zero);
        var part = new GameObject("Part").AddComponent<Part>();
        Assert.True(part.Initialize(bike));
        Assert.Same(bike, part.Car);

        var trailer = new GameObject("Trailer");
        // The object stays inactive while it is put together, so the trailer has its body and
        // support leg before it is switched on.
        trailer.SetActive(false);
        trailer.AddComponent<Rigidbody>();
        var vehicle = trailer.AddComponent<TrailerController>().WithSupportLeg();
        trailer.SetActive(true);
        Assert.True(part.Initialize(vehicle));
        Assert.Same(vehicle, part.Vehicle);
        // The same part was bound to the bike just before, so a null Car also shows that rebinding
        // clears the earlier car.
        Assert.Null(part.Car);
        Assert.True(part.IsInitialized);
    }

    [Fact]
    public void A_player_placed_by_hand_binds_itself_to_its_target_before_the_first_frame()
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", Vector3.Zero);
        var template = Templates.Build(() =>
        {
            var go = new GameObject("Player");
            go.AddComponent<HandPlacedPlayer>().Target = car;
            return go;
        });
        var player = EngineObject.Instantiate(template.GetComponent<HandPlacedPlayer>()!);
        // Instantiating the copy does not bind it yet; the next step does, using the target
        // carried over from the template.
        Assert.False(player.IsInitialized);
        scene.Step();
        Assert.Same(car, player.Car);
    }

    sealed class HandPlacedPlayer : InitializePlayer
    {
        /// <summary>
        /// Exposes the inherited TargetVehicle for setting, standing in for a value assigned by
        /// hand in a scene.
        /// </summary>
        public VehicleController? Target { set => TargetVehicle = value; }
    }
}
