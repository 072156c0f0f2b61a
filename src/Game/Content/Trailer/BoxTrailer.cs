using Platform.Physics;
using Platform.Rendering;
using Vexa.Content.Cars;
using Vexa.Content.Levels.City;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Trailer;

/// <summary>
/// A small two-wheel box trailer, 350 kg: an open box on one axle, an A-frame drawbar with the coupling (its
/// "Connector" trigger on the "TrailerConnector" layer), a support leg under the drawbar and a rear lamp cluster
/// each side. Trailer space: origin on the ground under the axle, z towards the drawbar.
/// </summary>
public static class BoxTrailer
{
    public const string TemplateName = "BoxTrailer";
    public const string VehicleName = "Box Trailer";
    public const string ConnectorLayerName = "TrailerConnector";

    const float Mass = 350f;
    const float BoxFront = 1.0f, BoxRear = -1.2f, BoxHalfWidth = 0.7f;
    const float FloorY = 0.6f, WallHeight = 0.35f;
    /// <summary>The coupling head, and the point a car's hitch meets.</summary>
    static readonly Vector3 Coupling = new(0f, 0.5f, 2.15f);
    static readonly Vector3 LegParked = new(0f, 0.5f, 1.75f);
    static readonly Vector3 LegRaised = new(0f, 0.78f, 1.75f);

    /// <summary>Where a car's hitch sits, in car space, for a car of the given rear end.</summary>
    public static Vector3 CarHitch(float rearZ) => new(0f, Coupling.Y, rearZ - 0.12f);

    public static int ConnectorLayer => CityLayers.Ensure(ConnectorLayerName);

    public static void Register() => Templates.Register(TemplateName, Build);

    static Axle Axle => new()
    {
        Z = 0f, HalfTrack = 0.82f, MaxBrakeTorque = 500f,
        Tyre = new TyreSpec
        {
            Radius = 0.28f, Width = 0.15f, RimRadius = 0.17f, Mass = 10f,
            Forward = Tuning.Friction(0.12f, 1.05f, 0.8f, 0.9f),
            Sideways = Tuning.Friction(0.12f, 0.95f, 0.5f, 0.75f),
        },
        Suspension = new SuspensionSpec { Distance = 0.16f, Spring = 26000f, Damper = 2400f, RestCompression = 0.5f },
    };

    public static GameObject Build()
    {
        var palette = CarPalette.For(VehicleName, new CarLook { Paint = new Color(0.55f, 0.57f, 0.6f), RimColor = new Color(0.3f, 0.3f, 0.32f) });
        var root = new GameObject(TemplateName);
        Nodes.VehicleBody(root, Mass, 0.01f, 0.05f);

        var trailer = root.AddComponent<TrailerController>();
        trailer.VehicleName = VehicleName;
        // A little ahead of the axle: the drawbar presses on the leg, or on the car's hitch.
        var com = new Vector3(0f, 0.55f, 0.12f);
        trailer.COM = Child(root.Transform, "COM", com).Transform;

        var shell = Box(root.Transform, palette);
        trailer.BaseViews = [shell];
        trailer.TrailerConnectorPosition = Connector(root.Transform, palette);
        trailer.TrailerSupportObject = SupportLeg(root.Transform, palette);
        trailer.ConnectedSupportPosition = LegRaised;
        trailer.DisconnectedSupportPosition = LegParked;
        Lamps(shell.Transform.Parent!, palette);
        Lights.CarLightsAssembler.Add(root, palette);

        var axle = Axle;
        float share = 1f - com.Z / LegParked.Z;
        float target = WheelAssembler.TargetPosition(VehicleName, Mass * 9.81f * share * 0.5f, axle);
        trailer.Wheels = WheelAssembler.BuildAxle(Child(root.Transform, "Wheels", Vector3.Zero).Transform, axle, target, "T", 6, 0.012f, palette);
        return root;
    }

    /// <summary>The open box: floor, four walls, mudguards; one box collider around floor and walls.</summary>
    static MeshRenderer Box(Transform root, CarPalette palette)
    {
        var body = Child(root, "Body", Vector3.Zero).Transform;
        float length = BoxFront - BoxRear, midZ = (BoxFront + BoxRear) * 0.5f;
        var floor = Visual(body, "Floor", new Vector3(0f, FloorY, midZ), MeshBuilder.RoundedBox(new Vector3(BoxHalfWidth * 2f, 0.08f, length), 0.02f, 1), palette.Paint);
        var side = MeshBuilder.RoundedBox(new Vector3(0.05f, WallHeight, length), 0.015f, 1);
        var end = MeshBuilder.RoundedBox(new Vector3(BoxHalfWidth * 2f, WallHeight, 0.05f), 0.015f, 1);
        float wallY = FloorY + WallHeight * 0.5f;
        Visual(body, "Wall_L", new Vector3(-BoxHalfWidth + 0.025f, wallY, midZ), side, palette.Paint);
        Visual(body, "Wall_R", new Vector3(BoxHalfWidth - 0.025f, wallY, midZ), side, palette.Paint);
        Visual(body, "Wall_Front", new Vector3(0f, wallY, BoxFront - 0.025f), end, palette.Paint);
        Visual(body, "Tailgate", new Vector3(0f, wallY, BoxRear + 0.025f), end, palette.Paint);
        var guard = MeshBuilder.RoundedBox(new Vector3(0.2f, 0.04f, 0.75f), 0.015f, 1);
        Visual(body, "Mudguard_L", new Vector3(-0.82f, FloorY + 0.05f, 0f), guard, palette.Trim);
        Visual(body, "Mudguard_R", new Vector3(0.82f, FloorY + 0.05f, 0f), guard, palette.Trim);
        Visual(body, "Chassis", new Vector3(0f, FloorY - 0.09f, midZ), MeshBuilder.Box(new Vector3(0.9f, 0.1f, length - 0.2f)), palette.Underbody);

        var collider = Child(root, "BodyCollider", Vector3.Zero).AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, FloorY + (WallHeight - 0.1f) * 0.5f, midZ);
        collider.Size = new Vector3(BoxHalfWidth * 2f, WallHeight + 0.1f, length);
        return floor;
    }

    /// <summary>The A-frame drawbar and the coupling head, whose trigger a car's tail reaches into.</summary>
    static Transform Connector(Transform root, CarPalette palette)
    {
        var frame = Child(root, "Drawbar", Vector3.Zero).Transform;
        float barLength = Coupling.Z - BoxFront + 0.1f;
        var bar = MeshBuilder.Box(new Vector3(0.06f, 0.06f, barLength / MathF.Cos(0.3f)));
        foreach (float sign in new[] { -1f, 1f })
            Visual(frame, sign < 0f ? "Bar_L" : "Bar_R", new Vector3(sign * 0.17f, Coupling.Y, (BoxFront + Coupling.Z) * 0.5f - 0.05f), Yaw(-sign * 17f), bar, palette.Underbody);

        var connector = Child(root, "Connector", Coupling);
        connector.Layer = ConnectorLayer;
        Visual(connector.Transform, "CouplingHead", Vector3.Zero, MeshBuilder.RoundedBox(new Vector3(0.09f, 0.08f, 0.2f), 0.03f, 2), palette.Chrome);
        var trigger = connector.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.8f, 0.8f, 1.0f);
        trigger.Center = new Vector3(0f, 0f, 0.3f);
        trigger.IsTrigger = true;
        return connector.Transform;
    }

    /// <summary>The jockey leg: a post with a foot that stands on the ground while parked and carries the drawbar.</summary>
    static GameObject SupportLeg(Transform root, CarPalette palette)
    {
        const float footHeight = 0.05f, postTop = 0.1f;
        var leg = Child(root, "SupportLeg", LegParked);
        float footY = -LegParked.Y + footHeight * 0.5f;
        var post = MeshBuilder.Cylinder(0.035f, postTop - footY, 12);
        Visual(leg.Transform, "Post", new Vector3(0f, (postTop + footY) * 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f), post, palette.Chrome);
        var footSize = new Vector3(0.14f, footHeight, 0.14f);
        Visual(leg.Transform, "Foot", new Vector3(0f, footY, 0f), MeshBuilder.RoundedBox(footSize, 0.015f, 1), palette.Rubber);
        var foot = leg.AddComponent<BoxCollider>();
        foot.Center = new Vector3(0f, footY, 0f);
        foot.Size = footSize;
        return leg;
    }

    /// <summary>A cluster each side of the tailgate: tail, brake, turn and reverse lamps, named for the car lamp assembler.</summary>
    static void Lamps(Transform body, CarPalette palette)
    {
        (string Name, LampKind Kind, float Inboard, float Down)[] slots =
        [
            ("TailLight", LampKind.Tail, 0.1f, 0.05f),
            ("BrakeLight", LampKind.Brake, 0.1f, 0.13f),
            ("RearTurnLight", LampKind.Turn, 0.02f, 0.13f),
            ("ReverseLight", LampKind.Reverse, 0.18f, 0.13f),
        ];
        var lens = MeshBuilder.RoundedBox(new Vector3(0.07f, 0.06f, 0.03f), 0.015f, 1);
        foreach (float sign in new[] { -1f, 1f })
        {
            foreach (var slot in slots)
            {
                var position = new Vector3(sign * (BoxHalfWidth - 0.08f - slot.Inboard), FloorY + WallHeight - slot.Down, BoxRear - 0.01f);
                var lamp = Visual(body, $"{slot.Name}_{(sign < 0f ? "L" : "R")}", position, lens, palette.Lamps[slot.Kind].Off);
                lamp.GameObject.AddComponent<GlassDO>().BrokenGlassMaterial = palette.BrokenGlass;
            }
        }
    }
}
