/*
 * Builds a small test street in code, with no asset files named here. GameSetup registers Build
 * under Name, and Build sets the global render settings, then places camera, sun, street, car,
 * lights, smoke, trail and screen overlay. Solid makes the mesh objects and Widget the screen
 * elements, while the nested Spin and Orbit behaviours move things each frame once the scene runs.
 * The moving light is handed from its builder to the overlay, whose button switches it.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace App;

/// <summary>
/// "Sample": a small street that exercises the renderer for the smoke test and by eye: textured ground and road,
/// window-grid buildings, a car on a turntable, sun shadows, an orbiting point light, a street-lamp spot light,
/// smoke, a trail, and a label and a button on screen. A red block stands right of the road and a blue one left,
/// so a mirrored picture is easy to spot.
/// </summary>
public static class SampleScene
{
    public const string Name = "Sample";

    /// <summary>The label's panel, top left, in pixels of a 1280x720 screen (the smoke test looks there).</summary>
    public const int PanelX = 16, PanelY = 16, PanelWidth = 420, PanelHeight = 64;

    /// <summary>
    /// Two steps depend on order: the fog colour is set before the camera copies it, and the moving
    /// light is built before the overlay that needs it.
    /// </summary>
    public static void Build()
    {
        RenderSettings.AmbientSkyColor = new Color(0.50f, 0.58f, 0.70f);
        RenderSettings.AmbientGroundColor = new Color(0.26f, 0.24f, 0.22f);
        RenderSettings.FogColor = new Color(0.68f, 0.75f, 0.84f);
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 110f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 4.5f, -13f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 2f));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 55f;
        // The same colour as the fog, so distant geometry fades into the background instead of
        // standing out against it.
        view.BackgroundColor = RenderSettings.FogColor;
        camera.AddComponent<Platform.Audio.AudioListener>();

        Light.CreateSun(new Vector3(-0.45f, -1f, 0.55f), new Color(1f, 0.95f, 0.86f), 1.1f);

        BuildStreet();
        BuildCar();
        var orbiting = BuildMovingLight();
        BuildStreetLamp(new Vector3(-5f, 0f, 8f));
        BuildSmoke(new Vector3(-2.8f, 0.2f, -3f));
        BuildTrail();
        BuildOverlay(orbiting);
    }

    static void BuildStreet()
    {
        var asphalt = new Material("Asphalt") { MainTexture = TextureFactory.Asphalt(), MainTextureScale = new Vector2(12f, 12f), Smoothness = 0.1f };
        // 257 x 257 vertices: past the 16-bit index range, so the ground also shows that split meshes draw whole.
        Solid("Ground", MeshBuilder.PlaneGrid(120f, 120f, 256, 256), asphalt, Vector3.Zero).CastShadows = false;

        var road = new Material("Road") { MainTexture = TextureFactory.RoadMarkings(), MainTextureScale = new Vector2(1f, 12f), Smoothness = 0.15f };
        // Raised one centimetre above the ground plane; at equal height the two surfaces would
        // flicker through each other.
        Solid("Road", MeshBuilder.PlaneGrid(8f, 120f, 1, 8), road, new Vector3(0f, 0.01f, 0f)).CastShadows = false;

        var facade = new Material("Facade") { MainTexture = TextureFactory.WindowGrid(), MainTextureScale = new Vector2(2f, 3f) };
        for (int i = 0; i < 5; i++)
        {
            float z = 6f + i * 14f;
            // The remainder shuffles the heights without randomness, so each run looks the same: i
            // = 0 to 4 gives 8, 14, 20, 11 and 17 on the left, and 3 more on the right. Each box
            // is placed at half its height so that it stands on the ground.
            float height = 8f + (i * 7 % 5) * 3f;
            Solid("Building L" + i, MeshBuilder.Box(new Vector3(8f, height, 10f)), facade, new Vector3(-12f, height / 2f, z));
            Solid("Building R" + i, MeshBuilder.Box(new Vector3(8f, height + 3f, 10f)), facade, new Vector3(12f, (height + 3f) / 2f, z));
        }
        var curb = new Material("Curb") { Color = new Color(0.62f, 0.62f, 0.6f) };
        Vector2[] curbProfile = [new(-0.25f, 0f), new(-0.25f, 0.12f), new(-0.15f, 0.18f), new(0.25f, 0.18f), new(0.25f, 0f)];
        var curbMesh = MeshBuilder.Extrude(curbProfile, 120f);
        // The profile is 0.5 wide, so a centre at 4.25 puts the curb's inner side at 4, the edge
        // of the 8-wide road. A change to the road's width has to move both curbs.
        Solid("Curb L", curbMesh, curb, new Vector3(-4.25f, 0f, 0f));
        Solid("Curb R", curbMesh, curb, new Vector3(4.25f, 0f, 0f));

        Solid("Right marker", MeshBuilder.Box(new Vector3(1f, 2f, 1f)), new Material("Red") { Color = new Color(0.85f, 0.12f, 0.1f) }, new Vector3(6f, 1f, 4f));
        Solid("Left marker", MeshBuilder.Box(new Vector3(1f, 2f, 1f)), new Material("Blue") { Color = new Color(0.12f, 0.25f, 0.85f) }, new Vector3(-6f, 1f, 4f));
    }

    static void BuildCar()
    {
        var turntable = new GameObject("Turntable");
        turntable.Transform.Position = new Vector3(0f, 0f, 2f);
        turntable.AddComponent<Spin>().DegreesPerSecond = 20f;

        var paint = new Material("Paint") { Color = new Color(0.9f, 0.45f, 0.05f), Smoothness = 0.8f };
        var glass = new Material("Glass") { Color = new Color(0.15f, 0.2f, 0.25f, 0.7f), Smoothness = 0.95f, Transparent = true };
        var body = Solid("Body", MeshBuilder.RoundedBox(new Vector3(1.8f, 0.6f, 4.2f), 0.18f, 3), paint, new Vector3(0f, 0.65f, 0f));
        // Parenting with false keeps the position given to Solid as an offset from the turntable,
        // so the body ends up at z = 2 with the table and turns with it. The cabin and wheels rely
        // on the same rule.
        body.Transform.SetParent(turntable.Transform, false);
        var cabin = Solid("Cabin", MeshBuilder.RoundedBox(new Vector3(1.5f, 0.55f, 2.1f), 0.2f, 3), glass, new Vector3(0f, 1.2f, -0.2f));
        cabin.Transform.SetParent(turntable.Transform, false);

        var rubber = new Material("Rubber") { Color = new Color(0.08f, 0.08f, 0.08f), Smoothness = 0.2f };
        var rim = new Material("Rim") { Color = new Color(0.75f, 0.75f, 0.78f), Smoothness = 0.7f };
        var tyre = MeshBuilder.Tyre(0.36f, 0.26f, 0.23f, 24);
        // The wheels share one tyre mesh, and their centre height of 0.36 equals the tyre's
        // radius, so they touch the ground.
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            var wheel = Solid("Wheel", tyre, rubber, new Vector3(x, 0.36f, z));
            // Replaces the single material that Solid assigned; the order is rubber first, then
            // rim.
            wheel.SharedMaterials = [rubber, rim];
            wheel.Transform.SetParent(turntable.Transform, false);
        }
    }

    static Light BuildMovingLight()
    {
        // The position given here lasts only until Orbit first updates: from an angle near zero it
        // puts the bulb close to (0, 1.6, 6).
        var bulb = Solid("Orbiting light", MeshBuilder.Sphere(0.15f, 12), new Material("Bulb") { Color = new Color(1f, 0.6f, 0.2f), Unlit = true },
            new Vector3(4f, 1.6f, 2f));
        bulb.CastShadows = false;
        var orbit = bulb.GameObject.AddComponent<Orbit>();
        // Directly above the turntable's axis, so the light passes round the whole car; move the
        // two together. The light is on the same object as the bulb, so one Orbit carries both, at
        // the default 45 degrees a second or 8 seconds a lap.
        orbit.Center = new Vector3(0f, 1.6f, 2f);
        orbit.Radius = 4f;
        var light = bulb.GameObject.AddComponent<Light>();
        light.Color = new Color(1f, 0.6f, 0.2f);
        light.Intensity = 2.5f;
        light.Range = 9f;
        return light;
    }

    static void BuildStreetLamp(Vector3 foot)
    {
        var metal = new Material("Lamp post") { Color = new Color(0.2f, 0.22f, 0.24f), Smoothness = 0.5f };
        // The quarter turn about Z stands the cylinder upright. Its centre is 2.5 above the foot,
        // so the 5-long post runs from the ground to the lamp head.
        Solid("Lamp post", MeshBuilder.Cylinder(0.08f, 5f, 10), metal, foot + new Vector3(0f, 2.5f, 0f)).Transform.Rotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var head = Solid("Lamp head", MeshBuilder.Box(new Vector3(0.5f, 0.15f, 0.3f)),
            new Material("Lamp glass") { Color = Color.White, EmissionColor = new Color(1f, 0.95f, 0.8f) }, foot + new Vector3(0.2f, 5f, 0f));
        var spot = head.GameObject.AddComponent<Light>();
        // The spot light shares the head's transform, so turning the head aims the beam straight
        // down. Z serves as the up direction because Y would be parallel to the view direction and
        // leave the rotation undefined.
        head.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        spot.Type = LightType.Spot;
        spot.Color = new Color(1f, 0.93f, 0.75f);
        spot.Intensity = 2f;
        spot.Range = 9f;
        spot.SpotAngle = 70f;
    }

    static void BuildSmoke(Vector3 position)
    {
        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = position;
        // Points the emitter straight up, so the 15-degree cone opens skywards; Z is the up
        // direction for the same reason as at the street lamp.
        smoke.Transform.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var particles = smoke.AddComponent<ParticleSystem>();
        particles.Main.StartLifetime = 3f;
        particles.Main.StartSpeed = 1.2f;
        particles.Main.StartSize = 0.7f;
        particles.Main.StartSizeVariation = 0.3f;
        particles.Main.EndSizeMultiplier = 3.5f;
        particles.Main.StartColor = new Color(0.85f, 0.85f, 0.88f, 0.8f);
        // Zero alpha at the end lets a puff fade out instead of vanishing at full strength.
        particles.Main.EndColor = new Color(1f, 1f, 1f, 0f);
        // Negative, so the smoke is pushed gently upwards instead of falling.
        particles.Main.GravityModifier = -0.05f;
        particles.Main.Drag = 0.3f;
        // Well clear of what is needed: 30 particles a second living 3 seconds make about 90 at
        // once. Raising the rate or lifetime past this limit would thin the smoke.
        particles.Main.MaxParticles = 300;
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        particles.Emission.RateOverTime = 30f;
        particles.Shape.Angle = 15f;
        particles.Shape.Radius = 0.2f;
    }

    static void BuildTrail()
    {
        var runner = new GameObject("Trail runner");
        var orbit = runner.AddComponent<Orbit>();
        orbit.Center = new Vector3(2.5f, 0.4f, -4f);
        orbit.Radius = 1.5f;
        // A full figure takes 360 / 140, about 2.6 seconds, and the trail lasts 1.5, so its tail
        // fades before the runner comes round again.
        orbit.DegreesPerSecond = 140f;
        orbit.FigureEight = true;
        var trail = runner.AddComponent<TrailRenderer>();
        trail.Time = 1.5f;
        trail.StartWidth = 0.25f;
        trail.EndWidth = 0.02f;
        trail.StartColor = new Color(0.2f, 0.9f, 1f, 1f);
        trail.EndColor = new Color(0.2f, 0.4f, 1f, 0f);
        trail.MinVertexDistance = 0.05f;
    }

    static void BuildOverlay(Light orbiting)
    {
        var root = new GameObject("Canvas");
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // The size that PanelX, PanelY and the other panel constants are measured in. On a
        // 1280x720 screen the scale is 1 and they are real pixels.
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = root.AddComponent<Canvas>();

        // Anchored at the parent's top left with y pointing up, so the offset down from the top
        // edge is negative.
        var panel = Widget<Image>(canvas, "Title panel", new Vector2(PanelX, -PanelY), new Vector2(PanelWidth, PanelHeight), new Vector2(0f, 1f));
        panel.Color = new Color(0.06f, 0.08f, 0.12f, 0.85f);
        // Anchors from zero to one with no extra size make the text fill its panel, so it follows
        // the panel's size.
        var title = Widget<Text>(panel, "Title", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        title.Value = "Vexa - rendering sample";
        title.FontSize = 30;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.White;

        // Anchored at the bottom right, so the offset of (-24, 24) leaves a margin of 24 to both
        // edges.
        var buttonBack = Widget<Image>(canvas, "Light button", new Vector2(-24f, 24f), new Vector2(220f, 56f), new Vector2(1f, 0f));
        buttonBack.Color = new Color(0.95f, 0.75f, 0.2f);
        var button = buttonBack.GameObject.AddComponent<Button>();
        button.TargetGraphic = buttonBack;
        // Switches only the Light component; the bulb on the same object stays visible and keeps
        // circling.
        button.OnClick += () => orbiting.Enabled = !orbiting.Enabled;
        var label = Widget<Text>(buttonBack, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        label.Value = "Light on / off";
        label.FontSize = 24;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(0.1f, 0.1f, 0.1f);
    }

    /// <summary>
    /// Creates a screen element under the parent in one of two layouts. Without anchorMax it hangs
    /// from one anchor point, which is also its pivot, and size is its full size. With anchorMax it
    /// stretches between the two anchors about its centre, and size is added to that area, so zero
    /// means an exact fit.
    /// </summary>
    static T Widget<T>(Component parent, string name, Vector2 position, Vector2 size, Vector2 anchor, Vector2? anchorMax = null)
        where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchorMax ?? anchor;
        rect.Pivot = anchorMax is null ? anchor : new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Makes a root object that draws the mesh. It returns the renderer so that callers can go on
    /// to turn off shadows, swap materials, add components or set a parent.
    /// </summary>
    static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    sealed class Spin : Behaviour
    {
        public float DegreesPerSecond = 30f;

        /// <summary>
        /// Scaled by the frame time, so the speed does not depend on the frame rate: at 20 degrees
        /// a second, a 1/60 s frame adds a third of a degree and a full turn takes 18 seconds.
        /// </summary>
        protected override void Update()
            => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Mathf.Deg2Rad * Time.DeltaTime);
    }

    /// <summary>Moves its object round a circle (or a figure of eight) in the horizontal plane.</summary>
    sealed class Orbit : Behaviour
    {
        public Vector3 Center;
        public float Radius = 3f;
        public float DegreesPerSecond = 45f;
        public bool FigureEight;
        /// <summary>
        /// Radians travelled since the start; it keeps growing, since sine and cosine repeat by
        /// themselves.
        /// </summary>
        float angle;

        protected override void Update()
        {
            angle += DegreesPerSecond * Mathf.Deg2Rad * Time.DeltaTime;
            float x = MathF.Sin(angle) * Radius;
            // In the figure of eight z swings twice for each swing of x, at half the radius. With
            // radius 1.5, 45 degrees gives x 1.06 and z 0.75, 90 gives 1.5 and 0, 135 gives 1.06
            // and -0.75, and 180 is back at the centre for the other loop.
            float z = (FigureEight ? MathF.Sin(angle * 2f) * 0.5f : MathF.Cos(angle)) * Radius;
            // Set from the centre each frame rather than added to the last position, so rounding
            // errors do not build up and any other change to the position is overwritten.
            Transform.Position = Center + new Vector3(x, 0f, z);
        }
    }
}
