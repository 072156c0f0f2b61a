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

        SetUpLighting();
        var root = new GameObject("City");
        var visuals = Nodes.Child(root.Transform, "Visuals", Vector3.Zero).Transform;
        foreach (var piece in built.Pieces)
        {
            var renderer = Nodes.Visual(visuals, piece.Mesh.Name, Vector3.Zero, piece.Mesh, built.Materials[piece.Material]);
            renderer.CastShadows = CastsShadows(piece.Material);
        }
        CityColliders.Build(city, Nodes.Child(root.Transform, "Colliders", Vector3.Zero).Transform);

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
    }

    /// <summary>Flat ground only receives shadows; whatever stands up casts them.</summary>
    static bool CastsShadows(CityMaterial material) => material switch
    {
        CityMaterial.Asphalt or CityMaterial.Sidewalk or CityMaterial.Curb or CityMaterial.Paving or CityMaterial.Grass
            or CityMaterial.Park or CityMaterial.PaintWhite or CityMaterial.PaintYellow => false,
        _ => true,
    };

    /// <summary>A late-morning sun from the south-west, a pale blue sky and haze that hides the far edge.</summary>
    static void SetUpLighting()
    {
        Light.CreateSun(new Vector3(0.45f, -0.75f, 0.5f), new Color(1f, 0.96f, 0.88f), 1.1f);

        RenderSettings.AmbientSkyColor = new Color(0.58f, 0.66f, 0.78f);
        RenderSettings.AmbientGroundColor = new Color(0.32f, 0.30f, 0.27f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        // The cameras' clear colour, so far buildings fade into the sky rather than into a grey band.
        RenderSettings.FogColor = new Color(0.55f, 0.68f, 0.82f);
        RenderSettings.FogStartDistance = 180f;
        RenderSettings.FogEndDistance = 750f;
    }
}
