using Platform.Audio;
using Platform.Rendering;
using Vexa.Content.Cars;
using Vexa.Content.Levels;
using Vexa.Content.Surfaces;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Damage;

/// <summary>
/// "CrashTest": a concrete wall on an asphalt pad. The car of the stored slot runs into the wall head-on at
/// <see cref="ImpactSpeed"/> and a fixed camera looks at its nose from the side.
/// </summary>
public static class CrashTest
{
    public const string SceneName = "CrashTest";
    public const float ImpactSpeed = 15f;
    /// <summary>World z of the wall's face; cars start south of it heading north.</summary>
    public const float WallZ = 30f;

    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build()
    {
        BuildArena();
        int slot = Preferences.GetInt(GameController.CarSlotKey, 0);
        var cars = GameContent.Cars;
        var car = Launch(cars[(slot % cars.Count + cars.Count) % cars.Count], 25f, ImpactSpeed);
        Onlooker();
        Player.ReplayBuilder.Build();
        if (car is null) Log.Error("[{0}] no car to crash", SceneName);
    }

    /// <summary>The fixed camera beside the wall looking at the car's nose; it hears the scene too.</summary>
    public static Camera Onlooker()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<AudioListener>();
        camera.Transform.Position = new Vector3(2.6f, 2.4f, WallZ - 0.5f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, WallZ - 1.6f));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 50f;
        return view;
    }

    /// <summary>Light, ground service, pad and wall, into the scene being built (tests build it directly).</summary>
    public static void BuildArena()
    {
        var dayNight = Lighting.DayNight.Add(150f, 800f);

        var service = new GameObject(nameof(GroundDetection));
        service.SetActive(false);
        service.AddComponent<GroundDetection>().DefaultGroundConfig = GroundSurfaces.Asphalt;
        service.SetActive(true);

        var root = new GameObject(SceneName).Transform;
        TrackGround.Slab(root, "Pad", Vector3.Zero, new Vector2(120f, 120f), Quaternion.Identity, GroundSurfaces.Asphalt,
            new Material("Asphalt") { Color = new Color(0.32f, 0.33f, 0.35f), Smoothness = 0.1f });
        var wallSize = new Vector3(10f, 2.5f, 1f);
        var wall = Child(root, "Wall", new Vector3(0f, wallSize.Y * 0.5f, WallZ + wallSize.Z * 0.5f));
        AddVisual(wall, MeshBuilder.Box(wallSize), new Material("Concrete") { Color = new Color(0.72f, 0.7f, 0.66f), Smoothness = 0.05f });
        wall.AddComponent<Platform.Physics.BoxCollider>().Size = wallSize;
        Dress(Child(root, "Scenery", Vector3.Zero).Transform, dayNight);
    }

    /// <summary>
    /// The crash hall's yard: a marked lane up to the wall with a target on it, barriers either side, the test hall
    /// behind the wall and a control room beside the lane, trees, light masts for the night and hills far off.
    /// </summary>
    static void Dress(Transform parent, Lighting.DayNight dayNight)
    {
        var d = new Dressing();
        d.Line(new(-1.8f, -50f), new(-1.8f, WallZ - 0.3f), 0.15f, paint: d.YellowPaint);
        d.Line(new(1.8f, -50f), new(1.8f, WallZ - 0.3f), 0.15f, paint: d.YellowPaint);
        d.Dashes(new(0f, -50f), new(0f, WallZ - 6f), 0.12f, 2f);
        d.Line(new(-4f, WallZ - 0.4f), new(4f, WallZ - 0.4f), 0.3f);
        // A target cross on the wall's face.
        d.Block(new(-0.05f, 0.15f, WallZ - 0.02f), new(0.05f, 2.35f, WallZ), d.YellowPaint);
        d.Block(new(-1.2f, 0.95f, WallZ - 0.02f), new(1.2f, 1.05f, WallZ), d.YellowPaint);
        d.Barriers(new(-14f, -40f), new(-14f, WallZ - 1f));
        d.Barriers(new(14f, -40f), new(14f, WallZ - 1f));
        d.Cones(new(-4f, -10f), new(-4f, 20f), 5f);
        d.Cones(new(4f, -10f), new(4f, 20f), 5f);
        d.Building(new(0f, 0f, WallZ + 14f), new(44f, 11f, 18f), d.Cladding);
        d.Building(new(-24f, 0f, 10f), new(9f, 4f, 7f), d.Brick);
        d.Grove(new(70f, 60f), 30f, 14, 51);
        d.Grove(new(-70f, -50f), 30f, 12, 52);
        d.Mast(new Vector3(-16f, 0f, WallZ - 14f), new Vector3(0f, 0f, WallZ - 2f), 30f, 0.9f);
        d.Mast(new Vector3(16f, 0f, WallZ - 14f), new Vector3(0f, 0f, WallZ - 2f), 30f, 0.9f);
        d.Horizon(Vector2.Zero, 650f, 50f, 53);
        d.Build(parent, dayNight);
    }

    /// <summary>
    /// A live car whose nose starts <paramref name="gap"/> metres short of the wall, held at <paramref name="speed"/>
    /// until half a metre before it.
    /// </summary>
    public static CarController? Launch(CarDesign design, float gap, float speed)
    {
        var car = TestTrack.SpawnCar(design.TemplateName, new Vector3(0f, 0f, WallZ - gap - design.Body.FrontZ), 0f);
        if (car is null) return null;
        var run = car.GameObject.AddComponent<CrashRun>();
        run.Speed = speed;
        run.Distance = gap - 0.5f;
        return car;
    }
}
