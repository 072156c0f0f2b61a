using Platform.Rendering;
using Vexa.Content.Cars;
using Vexa.Content.Surfaces;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Levels;

/// <summary>
/// "TestTrack": a proving ground for tuning and tests. A 200 m asphalt pad with a 1.3 km runway north of it,
/// grass and sand lanes east of the runway, a hill with 10° asphalt slopes and a jump ramp on the pad, and a
/// painted terrain south of it, all inside a grass field. The player drives one car (the stored car slot) and
/// can hitch the trailer parked beside it.
/// </summary>
public static class TestTrack
{
    public const string SceneName = "TestTrack";

    /// <summary>Where things are, for tests and benchmarks that place cars.</summary>
    public static class Spots
    {
        /// <summary>South end of the pad facing up the runway: over 1.4 km of straight asphalt ahead.</summary>
        public static readonly Vector3 RunwayStart = new(0f, 0f, -90f);
        /// <summary>Middle of the pad: 200 m of asphalt in every direction for circles.</summary>
        public static readonly Vector3 PadCenter = new(0f, 0f, 0f);
        /// <summary>South ends of the lanes, facing north; each lane is 300 m long.</summary>
        public static readonly Vector3 GrassLaneStart = new(42.5f, 0f, 105f);
        public static readonly Vector3 SandLaneStart = new(82.5f, 0f, 105f);
        /// <summary>Foot of the 10° slope, facing up it.</summary>
        public static readonly Vector3 SlopeFoot = new(-85f, 0f, -70f);
        public const float SlopeAngle = 10f;
        public const float SlopeLength = 40f;
        /// <summary>In front of the jump ramp, facing it.</summary>
        public static readonly Vector3 RampApproach = new(78f, 0f, -90f);
    }

    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build()
    {
        TestTrackDressing.Build(BuildGround());
        var car = SpawnCar(SelectedCarTemplate(), Spots.RunwayStart, 0f);
        Trailer.TrailerSpot.ParkBeside(car);
        if (car is null) return;
        // The player drives it, with the chase camera and the display; the app's --autodrive puts the demo loop
        // in the driver's seat instead. Every slot names the one car placed.
        var slots = new GameObject[GameContent.SelectableTemplates.Count];
        Array.Fill(slots, car.GameObject);
        Player.PlayerTemplates.CreateSceneObjects(slots);
    }

    /// <summary>The vehicle of the stored slot, like the game's levels.</summary>
    static string SelectedCarTemplate()
    {
        var cars = GameContent.SelectableTemplates;
        int slot = Preferences.GetInt(GameController.CarSlotKey, 0);
        return cars[(slot % cars.Count + cars.Count) % cars.Count];
    }

    /// <summary>A live copy of a car template standing at <paramref name="position"/>, heading in degrees.</summary>
    public static CarController? SpawnCar(string template, Vector3 position, float heading)
    {
        var prefab = Templates.Get(template);
        if (prefab is null) return null;
        var car = EngineObject.Instantiate(prefab, position + Vector3.UnitY * 0.05f, Yaw(heading));
        return car.GetComponent<CarController>();
    }

    /// <summary>
    /// The driving surfaces and the light, without the scenery (<see cref="TestTrackDressing"/>), into the scene being
    /// built (tests and benchmarks build it directly). Returns the level's root.
    /// </summary>
    public static Transform BuildGround()
    {
        SetUpLighting();
        var root = new GameObject(SceneName).Transform;
        var service = new GameObject(nameof(GroundDetection));
        service.SetActive(false);
        service.AddComponent<GroundDetection>().DefaultGroundConfig = GroundSurfaces.Asphalt;
        service.SetActive(true);
        var ground = Child(root, "Ground", Vector3.Zero).Transform;
        var asphalt = TrackGround.Speckled("Asphalt", new Color(0.25f, 0.25f, 0.26f), 0.07f, 11);
        var grass = TrackGround.Speckled("Grass", new Color(0.25f, 0.42f, 0.16f), 0.22f, 12);
        var sand = TrackGround.Speckled("Sand", new Color(0.78f, 0.68f, 0.47f), 0.12f, 13);

        // The field sits a centimetre low so the pieces on it are the driving surface where they overlap.
        Flat(ground, "Field", new Vector3(0f, -0.01f, 400f), new Vector2(3000f, 3000f), GroundSurfaces.Grass, grass, tile: 6f);
        Flat(ground, "Pad", Vector3.Zero, new Vector2(200f, 200f), GroundSurfaces.Asphalt, asphalt, tile: 8f);
        Flat(ground, "Runway", new Vector3(0f, 0f, 750f), new Vector2(24f, 1300f), GroundSurfaces.Asphalt, asphalt, tile: 8f);
        Flat(ground, "GrassLane", new Vector3(42.5f, 0f, 250f), new Vector2(35f, 300f), GroundSurfaces.Grass, grass, tile: 4f);
        Flat(ground, "SandLane", new Vector3(82.5f, 0f, 250f), new Vector2(35f, 300f), GroundSurfaces.Sand, sand, tile: 5f);
        Hill(ground, asphalt);
        Ramp(ground, asphalt);
        TrackTerrain.Build(ground, new Vector3(-100f, 0f, -300f), new Vector3(200f, 8f, 200f));
        return root;
    }

    static void Flat(Transform parent, string name, Vector3 top, Vector2 size, GroundConfig surface, Texture2D texture, float tile)
        => TrackGround.Slab(parent, name, top, size, Quaternion.Identity, surface, TrackGround.Tiled(name, texture, Color.White, size, tile));

    /// <summary>Up a 10° slope, across a plateau, down the other side.</summary>
    static void Hill(Transform parent, Texture2D asphalt)
    {
        var hill = Child(parent, "Hill", Vector3.Zero).Transform;
        float angle = Spots.SlopeAngle * Mathf.Deg2Rad;
        float rise = Spots.SlopeLength * MathF.Sin(angle), run = Spots.SlopeLength * MathF.Cos(angle);
        var foot = Spots.SlopeFoot;
        var size = new Vector2(20f, Spots.SlopeLength);
        var material = TrackGround.Tiled("Slope", asphalt, new Color(0.95f, 0.95f, 0.95f), size, 8f);
        // Slabs reaching down into the ground make the hill solid instead of a bridge.
        float depth = rise + 1f;
        // Tipping the nose up is a negative turn about the right axis.
        TrackGround.Slab(hill, "SlopeUp", foot + new Vector3(0f, rise * 0.5f, run * 0.5f), size, Pitch(-Spots.SlopeAngle), GroundSurfaces.Asphalt, material, depth);
        var plateau = new Vector2(20f, 20f);
        TrackGround.Slab(hill, "Plateau", foot + new Vector3(0f, rise, run + plateau.Y * 0.5f), plateau, Quaternion.Identity, GroundSurfaces.Asphalt,
            TrackGround.Tiled("Plateau", asphalt, Color.White, plateau, 8f), depth);
        TrackGround.Slab(hill, "SlopeDown", foot + new Vector3(0f, rise * 0.5f, run * 1.5f + plateau.Y), size, Pitch(Spots.SlopeAngle), GroundSurfaces.Asphalt, material, depth);
    }

    /// <summary>A solid 12° kicker, 8 m long and 1.7 m high at its lip.</summary>
    static void Ramp(Transform parent, Texture2D asphalt)
    {
        const float length = 8f, angle = 12f;
        float rise = length * MathF.Sin(angle * Mathf.Deg2Rad), run = length * MathF.Cos(angle * Mathf.Deg2Rad);
        var size = new Vector2(8f, length);
        var start = Spots.RampApproach + new Vector3(0f, 0f, 30f);
        TrackGround.Slab(parent, "Ramp", start + new Vector3(0f, rise * 0.5f, run * 0.5f), size, Pitch(-angle), GroundSurfaces.Asphalt,
            TrackGround.Tiled("Ramp", asphalt, new Color(0.8f, 0.55f, 0.3f), size, 4f), rise + 0.5f);
    }

    /// <summary>Midday sun from the south-east, clear sky.</summary>
    static void SetUpLighting()
    {
        Light.CreateSun(new Vector3(-0.4f, -0.8f, 0.45f), new Color(1f, 0.97f, 0.9f), 1.15f);
        RenderSettings.AmbientSkyColor = new Color(0.6f, 0.68f, 0.8f);
        RenderSettings.AmbientGroundColor = new Color(0.3f, 0.32f, 0.26f);
        RenderSettings.FogStartDistance = 300f;
        RenderSettings.FogEndDistance = 1400f;
    }
}
