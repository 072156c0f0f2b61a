using Platform.Physics;
using Vexa.Content.Models;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Cars;

/// <summary>
/// The four wheels under "Wheels": per corner a physics wheel with its <see cref="Wheel"/> component (the node is
/// the suspension top), the brake support below it, and the visible "WheelView" with its tyre and rim.
/// Order front left, front right, rear left, rear right.
/// </summary>
internal static class WheelAssembler
{
    public static Wheel[] Build(Transform root, CarDesign design, CarPalette palette)
    {
        var wheels = Child(root, "Wheels", Vector3.Zero).Transform;
        return [.. BuildAxle(wheels, design.Front, TargetPosition(design, design.Front), "F", design.Look.RimSpokes, design.RollingResistance, palette),
            .. BuildAxle(wheels, design.Rear, TargetPosition(design, design.Rear), "R", design.Look.RimSpokes, design.RollingResistance, palette)];
    }

    /// <summary>Both wheels of one axle under <paramref name="wheels"/>, left then right, named with <paramref name="tag"/>.</summary>
    public static Wheel[] BuildAxle(Transform wheels, Axle axle, float target, string tag, int spokes, float rollingResistance, CarPalette palette)
    {
        var tyre = WheelMeshes.Tyre(axle.Tyre.Radius, axle.Tyre.Width, axle.Tyre.RimRadius);
        var rim = WheelMeshes.Rim(axle.Tyre.RimRadius, axle.Tyre.Width, spokes);
        var brake = WheelMeshes.Brake(axle.Tyre.RimRadius);
        return [Corner(wheels, axle, target, rollingResistance, -1f, tag + "L", tyre, rim, brake, palette),
            Corner(wheels, axle, target, rollingResistance, 1f, tag + "R", tyre, rim, brake, palette)];
    }

    /// <summary>
    /// The unloaded spring rest (share of the travel) that makes the loaded car sit at its rest compression: the
    /// spring pushes with Spring × (compression − target × travel), so the load adds load / Spring on top.
    /// </summary>
    static float TargetPosition(CarDesign design, Axle axle)
    {
        var other = ReferenceEquals(axle, design.Front) ? design.Rear : design.Front;
        float share = Math.Clamp((design.CenterOfMass.Z - other.Z) / (axle.Z - other.Z), 0f, 1f);
        return TargetPosition(design.VehicleName, design.Mass * 9.81f * share * 0.5f, axle);
    }

    /// <summary>The same for a wheel carrying <paramref name="cornerLoad"/> newtons.</summary>
    public static float TargetPosition(string vehicleName, float cornerLoad, Axle axle)
    {
        var suspension = axle.Suspension;
        float target = suspension.RestCompression - cornerLoad / suspension.Spring / suspension.Distance;
        if (target < 0f)
            Log.Warning("[{0}] Springs at z {1} too soft for their travel: they rest {2:0.00} m down, on the bump stop",
                vehicleName, axle.Z, cornerLoad / suspension.Spring);
        return Math.Clamp(target, 0f, 1f);
    }

    /// <summary>Height of the suspension top above the ground, so the loaded wheel rests at its rest compression touching it.</summary>
    public static float TopY(Axle axle) => axle.Tyre.Radius + axle.Suspension.Distance * (1f - axle.Suspension.RestCompression);

    /// <summary>The physics wheel with the axle's tyre and springs on <paramref name="go"/> (the suspension top), and its wheel component.</summary>
    public static TWheel AddWheel<TWheel>(GameObject go, Axle axle, float target, float rollingResistance) where TWheel : Wheel, new()
    {
        var suspension = axle.Suspension;
        var physics = go.AddComponent<WheelCollider>();
        physics.Radius = axle.Tyre.Radius;
        physics.Mass = axle.Tyre.Mass;
        physics.SuspensionDistance = suspension.Distance;
        physics.SuspensionSpring = new JointSpring { Spring = suspension.Spring, Damper = suspension.Damper, TargetPosition = target };
        physics.ForceAppPointDistance = 0.1f;
        physics.WheelDampingRate = 0.25f;
        physics.ForwardFriction = axle.Tyre.Forward;
        physics.SidewaysFriction = axle.Tyre.Sideways;
        physics.LoadSensitivity = axle.Tyre.LoadSensitivity;
        physics.NominalLoad = axle.Tyre.NominalLoad;
        physics.RelaxationLength = axle.Tyre.RelaxationLength;
        physics.RollingResistance = rollingResistance;

        var wheel = go.AddComponent<TWheel>();
        wheel.SteerPercent = axle.SteerPercent;
        wheel.DriveWheel = axle.Drive;
        wheel.MaxBrakeTorque = axle.MaxBrakeTorque;
        wheel.HandBrakeWheel = axle.HandBrake;
        wheel.HandBrakeTorque = axle.HandBrakeTorque;
        return wheel;
    }

    static Wheel Corner(Transform wheels, Axle axle, float target, float rollingResistance, float sign, string corner, Platform.Rendering.Mesh tyre,
        Platform.Rendering.Mesh rim, Platform.Rendering.Mesh brake, CarPalette palette)
    {
        // At rest the wheel sits its rest compression up the travel from the bottom, just touching the ground.
        float restY = axle.Tyre.Radius;
        float topY = TopY(axle);
        var go = Child(wheels, $"Wheel_{corner}", new Vector3(sign * axle.HalfTrack, topY, axle.Z));
        var wheel = AddWheel<Wheel>(go, axle, target, rollingResistance);

        // Meshes face their outer side to +x: the left wheels turn them round.
        var outward = sign < 0f ? Yaw(180f) : Quaternion.Identity;
        var restPosition = new Vector3(sign * axle.HalfTrack, restY, axle.Z);
        var view = Child(wheels, $"WheelView_{corner}", restPosition).Transform;
        var rubber = Visual(view, "Tyre", Vector3.Zero, outward, tyre, palette.Rubber).GameObject;
        // Off while the wheel is on the car; a wheel that dies switches it on and rolls away on it.
        var hull = rubber.AddComponent<MeshCollider>();
        hull.SharedMesh = tyre;
        hull.Convex = true;
        hull.Enabled = false;
        Visual(view, "Rim", Vector3.Zero, outward, rim, palette.Rim);
        wheel.WheelView = view;

        var support = Child(go.Transform, $"BrakeSupport_{corner}", new Vector3(0f, restY - topY, 0f)).Transform;
        Visual(support, "Brake", Vector3.Zero, outward, brake, palette.Brake);
        wheel.BrakeSupport = support;
        return wheel;
    }
}
