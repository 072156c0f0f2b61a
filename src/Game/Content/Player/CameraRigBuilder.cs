using Platform.Audio;
using Platform.Physics;
using Platform.Rendering;

namespace Vexa.Content.Player;

/// <summary>
/// Builds the chase camera: root, yaw pivot, pitch pivot, view holder, shake holder and camera, with four views:
/// a near and a far chase view that move out with the size of the car, a bumper view and the driver's view.
/// </summary>
public static class CameraRigBuilder
{
    /// <summary>Layers of moving things the camera must not dodge: the cars themselves above all.</summary>
    static readonly string[] IgnoredLayerNames = ["Vehicle", "Player", "Ignore Raycast", "UI", "Water", "TrailerConnector"];

    public static CameraController Build(Transform parent)
    {
        var root = Node("CameraRig", parent);
        var yaw = Node("HorizontalRotation", root.Transform);
        var pitch = Node("VerticalRotation", yaw.Transform);
        var view = Node("CameraView", pitch.Transform);
        var shake = Node("CameraShake", view.Transform);
        var cameraObject = Node("MainCamera", shake.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 800f;   // just past the city's fog end (750 m): nothing further would show

        var rig = root.AddComponent<CameraController>();
        rig.HorizontalRotation = yaw.Transform;
        rig.VerticalRotation = pitch.Transform;
        rig.CameraViewTransform = view.Transform;
        rig.CameraShakeTransform = shake.Transform;
        rig.MainCamera = camera;
        rig.ObstacleMask = ObstacleMask();
        rig.SpeedWindSource = WindSource(cameraObject);
        // Heard from town speeds (36 km/h) and full at 250 km/h: about -26 dBFS at 100 km/h, -18 at 200.
        rig.WindSoundStartSpeed = 10f;
        rig.WindSoundMaxSpeed = 70f;

        rig.CameraPresets =
        [
            Chase("Near chase", pitch.Transform, near: (new(0f, 1.75f, -6.3f), 9f), far: (new(0f, 6.5f, -26f), 12f)),
            Chase("Far chase", pitch.Transform, near: (new(0f, 2.7f, -9.6f), 11f), far: (new(0f, 10f, -38f), 13f)),
            Bumper(pitch.Transform),
            FirstPerson(),
        ];
        return rig;
    }

    /// <summary>Behind and above the car; further out for bigger cars and for a car with a trailer.</summary>
    static CameraPreset Chase(string name, Transform markerParent, (Vector3 Position, float Pitch) near, (Vector3 Position, float Pitch) far) => new()
    {
        PresetName = name,
        MinCameraLocalPosition = Marker(name + " min", markerParent, near.Position, near.Pitch),
        MaxCameraLocalPosition = Marker(name + " max", markerParent, far.Position, far.Pitch),
        MinTargetVehicleSize = 4.5f,
        MaxTargetVehicleSize = 30f,
        EnableGForceOffset = true,
        // About a metre back at full throttle and a metre in under a hard stop, settling in a second.
        AccelerationGForceMultiplier = 14f,
        BrakeGForceMultiplier = 5f,
        GForceLerp = 0.02f,
        EnableVelocityOffset = true,
        SetPositionSpeed = 12f,
        VelocityMultiplier = 0.02f,
        EnableRotation = true,
        SetRotationSpeed = 4.5f,
        AdditionalRotationMultiplier = 0.5f,
        StandardFOV = 60f,
        BoostFOV = 75f,
    };

    /// <summary>Low at the front bumper, looking ahead; the bumper moves forward with the car's length.</summary>
    static CameraPreset Bumper(Transform markerParent) => new()
    {
        PresetName = "Bumper",
        // Half the car's length plus a hand's width, so the lens clears the bumper of any car.
        MinCameraLocalPosition = Marker("Bumper min", markerParent, new Vector3(0f, -0.1f, 2.6f), 0f),
        MaxCameraLocalPosition = Marker("Bumper max", markerParent, new Vector3(0f, 0.25f, 10.35f), 0f),
        MinTargetVehicleSize = 4.5f,
        MaxTargetVehicleSize = 20f,
        EnableVelocityOffset = false,
        EnableRotation = true,
        // Bolted to the body: rolling back after a hit must not turn the lens round or tip it at the ground.
        TurnsWithBody = true,
        SetRotationSpeed = 18f,
        AdditionalRotationMultiplier = 0f,
        StandardFOV = 68f,
        BoostFOV = 82f,
        ShakeCameraRadius = new Vector2(0.03f, 0.03f),
    };

    /// <summary>From the driver's seat: the car's own first-person anchor.</summary>
    static CameraPreset FirstPerson() => new()
    {
        PresetName = "First person",
        IsFirstPerson = true,
        EnableVelocityOffset = false,
        EnableRotation = true,
        SetRotationSpeed = 14f,
        AdditionalRotationMultiplier = 0.15f,
        StandardFOV = 66f,
        BoostFOV = 78f,
        ShakeCameraRadius = new Vector2(0.02f, 0.02f),
    };

    static Transform Marker(string name, Transform parent, Vector3 position, float pitchDown)
    {
        var marker = Node(name, parent).Transform;
        marker.LocalPosition = position;
        marker.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDown * Mathf.Deg2Rad);
        return marker;
    }

    static int ObstacleMask()
    {
        int mask = Layers.AllMask;
        foreach (var name in IgnoredLayerNames)
            if (Layers.NameToLayer(name) is int layer and >= 0) mask &= ~Layers.Mask(layer);
        return mask;
    }

    static AudioSource WindSource(GameObject owner)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = WindNoise.Clip;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        source.Volume = 0f;
        return source;
    }

    static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }
}
