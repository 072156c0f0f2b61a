using Platform.Rendering;

namespace Vexa.Content.Menus;

/// <summary>
/// The main menu's stage: a dark studio floor fading into the backdrop, a turntable with one standing display
/// car per car slot, a key light with shadows, two coloured rim lights and the camera framing the car to the
/// right of the menu column.
/// </summary>
internal static class Showroom
{
    const float TurntableRadius = 3.1f;
    const float TurntableHeight = 0.08f;

    /// <summary>Builds the stage and returns the display cars in car-slot order.</summary>
    public static GameObject[] Build()
    {
        Lighting();
        Camera();
        var stage = new GameObject("Showroom").Transform;
        Floor(stage);
        var cars = new GameObject[GameContent.SelectableTemplates.Count];
        var turntable = Nodes.Child(stage, "Cars", new Vector3(0f, TurntableHeight, 0f)).Transform;
        for (int i = 0; i < cars.Length; i++) cars[i] = DisplayCar.Build(GameContent.SelectableTemplates[i], turntable);
        return cars;
    }

    static void Lighting()
    {
        // A level played before leaves its sky, stars and glow set: the studio has its own dark backdrop.
        RenderSettings.Sky = false;
        RenderSettings.Stars = 0f;
        RenderSettings.BloomIntensity = 0f;
        RenderSettings.AmbientSkyColor = new Color(0.42f, 0.47f, 0.58f);
        RenderSettings.AmbientGroundColor = new Color(0.12f, 0.12f, 0.14f);
        RenderSettings.AmbientIntensity = 1f;
        // The floor melts into the backdrop instead of ending at an edge.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = MenuStyle.Studio;
        RenderSettings.FogStartDistance = 9f;
        RenderSettings.FogEndDistance = 26f;

        Light.CreateSun(new Vector3(-0.35f, -0.8f, -0.45f), new Color(1f, 0.97f, 0.92f), 1.15f, "Key Light");

        RimLight("Rim Cyan", new Vector3(-5f, 4.5f, -4.5f), MenuStyle.Accent, 2f);
        RimLight("Rim Warm", new Vector3(5f, 4f, 5f), new Color(1f, 0.7f, 0.45f), 1.2f);
    }

    static void RimLight(string name, Vector3 position, Color color, float intensity)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 14f;
    }

    /// <summary>Front three-quarter view from slightly above, aimed left of the car so it stands beside the menu.</summary>
    static void Camera()
    {
        var go = new GameObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        var position = new Vector3(6.2f, 2.3f, 7.2f);
        go.Transform.Position = position;
        var toCar = Vector3.Normalize(new Vector3(0f, 0.7f, 0f) - position);
        var left = Vector3.Normalize(Vector3.Cross(toCar, Vector3.UnitY));
        go.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0f, 0.55f, 0f) + left * 1.3f - position), Vector3.UnitY);
        var camera = go.AddComponent<Camera>();
        go.AddComponent<Platform.Audio.AudioListener>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = MenuStyle.Studio;
        camera.FarClipPlane = 120f;
    }

    static void Floor(Transform stage)
    {
        var floor = new Material("Studio Floor") { Color = MenuStyle.Floor, Smoothness = 0.55f };
        Nodes.Visual(stage, "Floor", Vector3.Zero, MeshBuilder.PlaneGrid(80f, 80f, 1, 1), floor).CastShadows = false;

        var top = new Material("Turntable") { Color = MenuStyle.Turntable, Smoothness = 0.7f };
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        Nodes.Visual(stage, "Turntable", new Vector3(0f, TurntableHeight * 0.5f, 0f), upright, MeshBuilder.Cylinder(TurntableRadius, TurntableHeight, 96), top).CastShadows = false;
        var ring = new Material("Turntable Ring") { Color = MenuStyle.Accent, EmissionColor = MenuStyle.Accent * 0.45f, Smoothness = 0.9f };
        Nodes.Visual(stage, "Turntable Ring", new Vector3(0f, TurntableHeight * 0.4f, 0f), upright, MeshBuilder.Cylinder(TurntableRadius + 0.06f, TurntableHeight * 0.8f, 96), ring).CastShadows = false;
    }
}
