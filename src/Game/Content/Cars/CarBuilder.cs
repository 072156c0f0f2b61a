using Platform.Physics;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Cars;

/// <summary>
/// Builds a car template from a <see cref="CarDesign"/>: the root with its rigid body and
/// <see cref="CarController"/>, the "COM" marker and the "FirstPersonCameraPos" anchor, the body model, lamps
/// and cabin, box colliders for body and cabin, the engine's damageable part and the four wheels.
/// </summary>
public static class CarBuilder
{
    /// <summary>Registers the car as a template under its template name.</summary>
    public static void Register(CarDesign design) => Templates.Register(design.TemplateName, () => Build(design));

    public static GameObject Build(CarDesign design)
    {
        var palette = CarPalette.For(design.VehicleName, design.Look);
        var root = new GameObject(design.TemplateName);

        Nodes.VehicleBody(root, design.Mass, design.Drag, design.AngularDrag);

        var car = root.AddComponent<CarController>();
        car.VehicleName = design.VehicleName;
        car.DragArea = design.DragArea;
        car.Engine = design.Engine;
        car.Gearbox = design.Gearbox;
        car.Steer = design.Steer;
        car.SteerWheelMaxAngle = design.SteerWheelMaxAngle;
        car.COM = Child(root.Transform, "COM", design.CenterOfMass).Transform;
        car.FirstPersonCameraPos = Child(root.Transform, "FirstPersonCameraPos", design.Cabin.Eye).Transform;

        var model = BodyAssembler.Build(root.Transform, design, palette);
        LampAssembler.Build(model.Body, design, palette);
        Lights.CarLightsAssembler.Add(root, palette);
        car.SteerWheel = CabinAssembler.Build(model.Body, design, palette);
        car.BaseViews = [model.Shell];
        car.EngineDamageableObject = EnginePart(root.Transform, design);
        Colliders(root.Transform, design);
        car.Wheels = WheelAssembler.Build(root.Transform, design, palette);
        Effects.CarEffectsAssembler.Add(root, design);
        Damage.CarDamageAssembler.Add(root, design);
        CarLod.Add(root);
        return root;
    }

    /// <summary>The engine as a damageable part, in the bay under the bonnet.</summary>
    static DamageableObject EnginePart(Transform root, CarDesign design)
    {
        var shape = design.Body;
        float z = (shape.FrontAxleZ + shape.WindshieldBaseZ) * 0.5f;
        var engine = Child(root, "Engine", new Vector3(0f, shape.Top(z) - 0.3f, z));
        return engine.AddComponent<DamageableObject>();
    }

    /// <summary>A box for the lower body clear of the ground, and one for the cabin.</summary>
    static void Colliders(Transform root, CarDesign design)
    {
        var shape = design.Body;
        var colliders = Child(root, "Colliders", Vector3.Zero).Transform;
        float bottom = shape.SillLine.Evaluate(0f) + 0.06f;
        float belt = shape.Top(0f);
        float halfWidth = shape.HalfWidth.Evaluate(0f);
        var lower = Child(colliders, "BodyCollider", Vector3.Zero).AddComponent<BoxCollider>();
        lower.Center = new Vector3(0f, (bottom + belt) * 0.5f, (shape.FrontZ + shape.RearZ) * 0.5f);
        lower.Size = new Vector3(halfWidth * 2f, belt - bottom, shape.FrontZ - shape.RearZ);

        float front = shape.WindshieldTopZ, rear = shape.RoofRearZ;
        float roof = shape.RoofLine.Evaluate((front + rear) * 0.5f);
        var cabin = Child(colliders, "CabinCollider", Vector3.Zero).AddComponent<BoxCollider>();
        cabin.Center = new Vector3(0f, (belt + roof) * 0.5f, (front + rear) * 0.5f);
        cabin.Size = new Vector3((halfWidth - shape.Tumblehome - shape.GreenhouseTumble) * 2f, roof - belt, front - rear);
    }
}
