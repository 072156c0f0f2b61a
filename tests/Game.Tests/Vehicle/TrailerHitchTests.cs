/*
 * Checks how a car finds, hitches and releases a trailer, with real trigger overlaps in a headless
 * physics scene. Trailer parks a body whose connector box overlaps the car's tail, and MoveAway
 * carries it out of reach; both then run three frames, so the asserts read a settled trigger
 * state. The constructor prepares the scene before it builds the car and counts OnConnectTrailer
 * in hitchEvents, which rises on a hitch and on a release alike.
 */
using Game.Tests.Helpers;
using Vexa;

namespace Game.Tests.Vehicle;

public class TrailerHitchTests : IDisposable
{
    const int ConnectorLayer = 9;
    readonly HeadlessHost host = new(0.02f);
    readonly CarController car;
    int hitchEvents;

    public TrailerHitchTests()
    {
        TestScene.Prepare();
        // The mask holds one bit per layer: 1 << 9 accepts layer 9 alone, so a connector on layer
        // 10 goes unnoticed.
        car = TestCar.Airborne(c => c.TrailerConnectorMask = 1 << ConnectorLayer);
        car.OnConnectTrailer += () => hitchEvents++;
    }

    public void Dispose() => host.Dispose();

    /// <summary>A parked body behind the car whose connector trigger overlaps the car's tail.</summary>
    GameObject Trailer(bool withController = true, int layer = ConnectorLayer)
    {
        var root = new GameObject("trailer");
        // The root stays inactive until body, controller and connector are in place, so the
        // trigger first goes live with its final layer, size and position.
        root.SetActive(false);
        root.Transform.Position = car.Transform.Position + new Vector3(0f, 0f, -4f);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        // A hitch joint free on every axis holds nothing, so the test can carry the trailer off without breaking it.
        if (withController) root.AddComponent<TrailerController>().WithSupportLeg().JointConfig = new ConfigurableJointConfig
        {
            XMotion = ConfigurableJointMotion.Free, YMotion = ConfigurableJointMotion.Free, ZMotion = ConfigurableJointMotion.Free,
            AngularXMotion = ConfigurableJointMotion.Free, AngularYMotion = ConfigurableJointMotion.Free, AngularZMotion = ConfigurableJointMotion.Free,
        };
        var connector = new GameObject("connector") { Layer = layer };
        connector.Transform.SetParent(root.Transform, false);
        // The connector's centre ends up 4 - 1.7 = 2.3 m behind the car's origin, so its one-metre
        // box reaches from 1.8 to 2.8 m behind.
        connector.Transform.LocalPosition = new Vector3(0f, 0.8f, 1.7f);
        var trigger = connector.AddComponent<BoxCollider>();
        trigger.Size = Vector3.One;
        trigger.IsTrigger = true;
        root.SetActive(true);
        host.RunFrames(3);
        return root;
    }

    void MoveAway(GameObject trailer)
    {
        trailer.Transform.Position += new Vector3(0f, 0f, -20f);
        host.RunFrames(3);
    }

    [Fact]
    public void Connecting_twice_hitches_then_releases_and_the_trailer_stays_the_nearest()
    {
        var trailer = Trailer().GetComponent<TrailerController>()!;
        Assert.True(car.CanConnectTrailer);
        Assert.Same(trailer, car.NearestTrailer);

        car.TryConnectDisconnectTrailer();
        Assert.Same(trailer, car.ConnectedTrailer);
        Assert.Same(car, trailer.ConnectedToCar);

        // The overlap ends here, yet a hitched trailer is still remembered, and so the second call
        // can release it.
        MoveAway(trailer.GameObject);
        Assert.Same(trailer, car.NearestTrailer);
        Assert.True(car.CanConnectTrailer);

        car.TryConnectDisconnectTrailer();
        Assert.Null(car.ConnectedTrailer);
        Assert.Null(trailer.ConnectedToCar);
        Assert.Same(trailer, car.NearestTrailer);
        Assert.Equal(2, hitchEvents);
    }

    [Fact]
    public void Leaving_an_unhitched_trailer_forgets_it_and_connecting_then_does_nothing()
    {
        var trailer = Trailer();
        MoveAway(trailer);
        Assert.False(car.CanConnectTrailer);
        Assert.Null(car.NearestTrailer);

        car.TryConnectDisconnectTrailer();
        Assert.Equal(0, hitchEvents);
    }

    [Fact]
    public void A_connector_without_trailer_is_in_reach_but_cannot_be_hitched()
    {
        Trailer(withController: false);
        Assert.True(car.CanConnectTrailer);
        Assert.Null(car.NearestTrailer);

        // In reach but without a TrailerController there is nothing to hitch, so the call ends
        // without an event.
        car.TryConnectDisconnectTrailer();
        Assert.Null(car.ConnectedTrailer);
        Assert.Equal(0, hitchEvents);
    }

    [Fact]
    public void Triggers_on_other_layers_are_ignored()
    {
        Trailer(layer: ConnectorLayer + 1);
        Assert.False(car.CanConnectTrailer);
        Assert.Null(car.NearestTrailer);
    }
}
