/*
 * Builds the car and trailer pair that the trailer tests drive. Create the rig first, then call
 * Build, because Car, Trailer and the properties derived from them have no value until then. Build
 * makes the car, places the trailer from the car's hitch position, and runs a few frames so both
 * have started before a test connects them. The public constants are the same values the parts are
 * built from, so tests can compare results against them directly.
 */
using Game.Tests.Helpers;
using Game.Tests.Lights;
using Game.Tests.Vehicle;
using Vexa;

namespace Game.Tests.Trailer;

/// <summary>
/// A floating car (hand gearbox, lamps, a hitch at its tail) and a two-wheel trailer with lamps and a support leg,
/// placed so the trailer's connector lies a chosen distance straight behind the car's.
/// </summary>
public sealed class TrailerRig : IDisposable
{
    /// <summary>
    /// A layer index, not a mask: the car's connector mask is made by shifting 1 by this number,
    /// and both must agree for the car to find the trailer.
    /// </summary>
    public const int ConnectorLayer = 9;
    public const float WheelBrakeTorque = 600f;
    public static readonly Vector3 CarHitch = new(0f, 0.6f, -2.3f);
    public static readonly Vector3 TrailerHitch = new(0f, 0.6f, 2.2f);
    public static readonly Vector3 LegParked = new(0f, 0.1f, 1.8f);
    /// <summary>
    /// The leg travels 0.3 between its two positions, which is 15 steps at 0.02 per step; the step
    /// counts in the leg tests depend on this.
    /// </summary>
    public static readonly Vector3 LegRaised = new(0f, 0.4f, 1.8f);

    public readonly HeadlessHost Host = new(0.02f);

    public TrailerRig() => TestScene.Prepare();
    public CarController Car { get; private set; } = null!;
    public TrailerController Trailer { get; private set; } = null!;
    /// <summary>
    /// Goes up on connecting and again on letting go, so one full hitch cycle leaves it at 2.
    /// </summary>
    public int HitchEvents;

    public ScriptedDriver Driver => Car.Driver();
    public CarLighting CarLights => Car.GetComponent<CarLighting>()!;
    public CarLighting TrailerLights => Trailer.GetComponent<CarLighting>()!;

    /// <summary>Builds both, trailer connector <paramref name="gap"/> metres behind the car's, and lets them start.</summary>
    public TrailerRig Build(float gap = 0f, bool trailerFloats = true, Action<TrailerController>? tune = null)
    {
        Car = TestCar.Airborne(c =>
        {
            c.TrailerConnectorMask = 1 << ConnectorLayer;
            c.Gearbox.AutomaticGearBox = false;
            c.TrailerConnectorPosition = Node(c.Transform, "Hitch", CarHitch);
            LampKit.Fit(c);
        });
        Car.OnConnectTrailer += () => HitchEvents++;
        var carHitch = Car.Transform.Position + CarHitch;
        // Works back from the hitch to the trailer's root. With the car at the origin and a gap of
        // 1.5, the root lies at z = -2.3 - 2.2 - 1.5 = -6, which puts the connector at -3.8, 1.5
        // behind the car's hitch.
        Trailer = Spawn(carHitch - TrailerHitch - new Vector3(0f, 0f, gap), trailerFloats, tune);
        Host.RunFrames(3);
        return this;
    }

    public void Dispose() => Host.Dispose();

    static TrailerController Spawn(Vector3 position, bool floats, Action<TrailerController>? tune)
    {
        var root = new GameObject("trailer");
        // The object stays inactive while it is assembled, so the components do not start before
        // their fields are set.
        root.SetActive(false);
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 400f;
        body.UseGravity = !floats;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.9f, 0f);
        box.Size = new Vector3(1.6f, 0.8f, 2.6f);

        var connector = Node(root.Transform, "Connector", TrailerHitch);
        connector.GameObject.Layer = ConnectorLayer;
        var trigger = connector.GameObject.AddComponent<BoxCollider>();
        // The trigger reaches 2 m forwards and backwards from the connector, so it still covers
        // the car's hitch when Build is given a gap of 1.5.
        trigger.Size = new Vector3(0.6f, 0.6f, 4f);
        trigger.IsTrigger = true;
        LampKit.Fit(root.Transform);

        var trailer = root.AddComponent<TrailerController>();
        trailer.TrailerConnectorPosition = connector;
        trailer.TrailerSupportObject = Node(root.Transform, "Leg", LegParked).GameObject;
        trailer.ConnectedSupportPosition = LegRaised;
        trailer.DisconnectedSupportPosition = LegParked;
        trailer.COM = Node(root.Transform, "COM", new Vector3(0f, 0.6f, 0.2f));
        trailer.Wheels = [Wheel(root.Transform, "L", -0.9f), Wheel(root.Transform, "R", 0.9f)];
        // Runs after the defaults and before activation, so a test can override or clear a field
        // and the trailer starts with the changed value.
        tune?.Invoke(trailer);
        root.SetActive(true);
        return trailer;
    }

    static Wheel Wheel(Transform root, string side, float x)
    {
        var go = Node(root, "Wheel_" + side, new Vector3(x, 0.5f, -0.3f)).GameObject;
        var physics = go.AddComponent<WheelCollider>();
        physics.Radius = 0.3f;
        physics.SuspensionDistance = 0.15f;
        var wheel = go.AddComponent<Wheel>();
        wheel.MaxBrakeTorque = WheelBrakeTorque;
        return wheel;
    }

    static Transform Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Passing false keeps the local values instead of the world pose, and the position set
        // next is then an offset from the parent.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
