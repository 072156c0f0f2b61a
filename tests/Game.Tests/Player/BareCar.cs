using Platform.Rendering;
using Vexa;

namespace Game.Tests.Player;

/// <summary>A car without wheels: a floating box body that measures itself; enough for binding, camera and display.</summary>
public static class BareCar
{
    public static readonly Vector3 BodySize = new(1.8f, 1.2f, 4.4f);

    public static CarController Spawn(string name, Vector3 position, Quaternion? rotation = null,
        string vehicleName = "Bare", Action<CarController>? tune = null)
        => Spawn<CarController>(name, position, rotation, vehicleName, tune);

    public static TCar Spawn<TCar>(string name, Vector3 position, Quaternion? rotation = null,
        string vehicleName = "Bare", Action<TCar>? tune = null) where TCar : CarController, new()
        => EngineObject.Instantiate(Template(name, vehicleName, tune), position, rotation ?? Quaternion.Identity);

    /// <summary>A car template, never live; <paramref name="active"/> false makes its copies start switched off.</summary>
    public static TCar Template<TCar>(string name, string vehicleName = "Bare", Action<TCar>? tune = null, bool active = true)
        where TCar : CarController, new()
    {
        var root = Templates.Build(() =>
        {
            var go = new GameObject(name);
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = 1200f;
            go.AddComponent<BoxCollider>().Size = BodySize;
            // The model sits on a child, as on the game's cars, so the car measures its children.
            var model = new GameObject("Body");
            model.Transform.SetParent(go.Transform, false);
            model.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(BodySize);
            model.AddComponent<MeshRenderer>();
            var com = new GameObject("COM");
            com.Transform.SetParent(go.Transform, false);
            var car = go.AddComponent<TCar>();
            car.VehicleName = vehicleName;
            car.COM = com.Transform;
            tune?.Invoke(car);
            go.SetActive(active);
            return go;
        });
        return root.GetComponent<TCar>()!;
    }

    /// <summary>An inactive car for a selectable slot.</summary>
    public static GameObject Slot(string name, Vector3 position, string vehicleName = "Bare")
    {
        var template = Template<CarController>(name, vehicleName, active: false);
        return EngineObject.Instantiate(template.GameObject, position, Quaternion.Identity);
    }

    /// <summary>Adds a first-person anchor at the driver's head.</summary>
    public static void WithAnchor(CarController car)
    {
        var anchor = new GameObject("FirstPerson");
        anchor.Transform.SetParent(car.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(-0.35f, 0.35f, 0.2f);
        car.FirstPersonCameraPos = anchor.Transform;
    }
}
