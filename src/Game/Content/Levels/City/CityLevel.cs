using Platform.Rendering;
using Vexa.Content.Surfaces;

namespace Vexa.Content.Levels.City;

/// <summary>
/// The gameplay scene "City": a grid of blocks with roads, sidewalks, buildings, lamps, trees, a park and a car park
/// with ramps; start points tagged "Respawn" on the roads; the ground service; the game controller with the
/// selectable cars. The layout comes from a fixed seed, so every run builds the same city.
/// </summary>
public static class CityLevel
{
    public const string SceneName = "City";
    public const int DefaultSeed = 1905;
    public const string StartPointTag = "Respawn";
    /// <summary>Computer-driven cars racing round the loop.</summary>
    public const int RacerCount = 3;

    static int seed = DefaultSeed;
    static CityLayout? layout;
    static CityAssets? assets;

    static CityLevel() => Runtime.OnReset(static () =>
    {
        seed = DefaultSeed;
        layout = null;
        assets = null;
    });

    /// <summary>The layout the scene is built from.</summary>
    public static CityLayout Layout => layout ??= CityLayout.Generate(seed);

    /// <summary>A closed loop of waypoints in the right-hand lane around several blocks, for the scripted driver.</summary>
    public static IReadOnlyList<Vector3> AutodriveRoute => Layout.Route;

    /// <summary>Adds the scene; a different seed gives a different city.</summary>
    public static void Register(int citySeed = DefaultSeed)
    {
        if (citySeed != seed)
        {
            seed = citySeed;
            layout = null;
            assets = null;
        }
        SceneManager.Register(SceneName, Build);
    }

    static void Build()
    {
        var city = Layout;
        // Meshes and textures outlive a restart of the scene; rebuilding them would only repeat the same work.
        var built = assets ??= CityAssets.Create(city);

        var dayNight = Lighting.DayNight.Add(FogStart, FogEnd);
        var root = new GameObject("City");
        var visuals = Nodes.Child(root.Transform, "Visuals", Vector3.Zero).Transform;
        foreach (var piece in built.Pieces)
        {
            var renderer = Nodes.Visual(visuals, piece.Mesh.Name, Vector3.Zero, piece.Mesh, built.Materials[piece.Material]);
            renderer.CastShadows = CastsShadows(piece.Material);
            if (piece.Mesh.LodCount > 1) FarDetail(renderer);
        }
        CityColliders.Build(city, Nodes.Child(root.Transform, "Colliders", Vector3.Zero).Transform);
        StreetLights(city, Nodes.Child(root.Transform, "Street lights", Vector3.Zero).Transform, dayNight);
        dayNight.Glows.AddRange(built.Materials.NightGlows);
        dayNight.Apply(Lighting.TimeOfDay.Hours);

        new GameObject(nameof(GroundDetection)).AddComponent<GroundDetection>().DefaultGroundConfig = GroundSurfaces.Asphalt;
        var starts = Nodes.Child(root.Transform, "Start points", Vector3.Zero).Transform;
        for (int i = 0; i < city.StartPoints.Count; i++)
        {
            var start = Nodes.Child(starts, $"Start {i}", city.StartPoints[i].Position, city.StartPoints[i].Rotation);
            start.Tag = StartPointTag;
        }
        CityCars.Place(city.StartPoints[0]);
        var manager = Menus.LevelShell.Add(city.StartPoints);
        Events.CityEvents.Add(manager, city);
        var traffic = new GameObject(nameof(CityTraffic)).AddComponent<CityTraffic>();
        // Timed events close the streets: traffic held at a red light would stop a race or a drift run for good.
        if (Menus.CityLevels.All[Menus.CityLevels.ChosenIndex].Kind is Menus.LevelKind.StreetRace or Menus.LevelKind.TimeTrial or Menus.LevelKind.DriftZone)
            traffic.FixedDensity = TrafficDensity.Off;
        AddSignalLamps(visuals, built, traffic);
    }

    /// <summary>The signal heads' lamp faces, one small piece per head among the city's visuals, switched by the traffic's signal plans.</summary>
    static void AddSignalLamps(Transform visuals, CityAssets built, CityTraffic traffic)
    {
        var material = built.Materials[CityMaterial.Signal];
        var groups = new Dictionary<(int Junction, int Group), List<MeshFilter>>();
        foreach (var signal in built.Signals)
        {
            var (position, rotation) = CityGeometry.SignalFacePose(signal.Head);
            var renderer = Nodes.Visual(visuals, $"Signal lamp {signal.Junction}.{signal.Group}", position, rotation, built.SignalFaces[0], material);
            renderer.CastShadows = false;
            var key = (signal.Junction, signal.Group);
            if (!groups.TryGetValue(key, out var faces)) groups[key] = faces = new List<MeshFilter>();
            faces.Add(renderer.GetComponent<MeshFilter>()!);
        }
        var crossings = new List<SignalLamps.Crossing>();
        for (int junction = 0; junction < CityLayout.RoadLines * CityLayout.RoadLines; junction++)
        {
            var byGroup = new MeshFilter[2][];
            for (int group = 0; group < 2; group++) byGroup[group] = groups.TryGetValue((junction, group), out var faces) ? [.. faces] : [];
            crossings.Add(new SignalLamps.Crossing(junction, byGroup));
        }
        var lamps = visuals.GameObject.AddComponent<SignalLamps>();
        lamps.Traffic = traffic;
        lamps.Faces = built.SignalFaces;
        lamps.Crossings = [.. crossings];
    }

    /// <summary>Metres from a district's middle within which its batches with a far level (tree tops) show full detail.</summary>
    const float NearDetailDistance = 120f;

    /// <summary>A batch with a coarser far level switches to it beyond <see cref="NearDetailDistance"/> in a 60° view.</summary>
    static void FarDetail(MeshRenderer renderer)
    {
        var group = renderer.GameObject.AddComponent<LODGroup>();
        group.SetLODs([new LOD(1f, [renderer]), new LOD(0f, [renderer])]);
        float near = group.Size / (2f * NearDetailDistance * MathF.Tan(30f * Mathf.Deg2Rad));
        group.SetLODs([new LOD(near, [renderer]), new LOD(0f, [renderer])]);
    }

    /// <summary>Flat ground only receives shadows; whatever stands up casts them.</summary>
    static bool CastsShadows(CityMaterial material) => material switch
    {
        CityMaterial.Asphalt or CityMaterial.Sidewalk or CityMaterial.Curb or CityMaterial.Paving or CityMaterial.Grass
            or CityMaterial.Park or CityMaterial.PaintWhite or CityMaterial.PaintYellow => false,
        _ => true,
    };

    /// <summary>Where the haze starts and where it hides everything, metres.</summary>
    const float FogStart = 180f, FogEnd = 750f;

    /// <summary>A light under every lamp head shining down in a wide cone: pools of warm light on the road at night.</summary>
    static void StreetLights(CityLayout city, Transform parent, Lighting.DayNight dayNight)
    {
        var down = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        for (int i = 0; i < city.Lamps.Count; i++)
        {
            var go = Nodes.Child(parent, $"Street light {i}", CityGeometry.LampHead(city.Lamps[i]), down);
            var light = go.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.82f, 0.58f);
            light.Intensity = 2.4f;
            light.Range = 16f;
            light.SpotAngle = 125f;
            light.LightmapBakeType = LightmapBakeType.Baked;
            dayNight.Lamps.Add(light);
        }
    }
}
