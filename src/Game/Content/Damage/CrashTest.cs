using Platform.Audio;
using Platform.Rendering;
using Vexa.Content.Cars;
using Vexa.Content.Levels;
using Vexa.Content.Surfaces;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Damage;

/// <summary>
/// "CrashTest": a concrete wall on an asphalt pad at a dressed test site (<see cref="CrashTestDressing"/>). The car of the stored slot runs into the wall head-on at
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
        Light.CreateSun(new Vector3(-0.5f, -0.8f, 0.3f), Color.White, 1.1f);
        RenderSettings.AmbientSkyColor = new Color(0.6f, 0.66f, 0.78f);
        RenderSettings.AmbientGroundColor = new Color(0.3f, 0.3f, 0.28f);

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
        CrashTestDressing.Build(root, wallSize);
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
