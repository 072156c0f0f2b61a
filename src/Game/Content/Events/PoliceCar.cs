using Platform.Physics;
using Platform.Rendering;
using Vexa.Content.AI;
using Vexa.Content.Cars;
using Vexa.Content.Menus;
using Vexa.GameBalance;

namespace Vexa.Content.Events;

/// <summary>
/// A police car: a coupe in dark blue with a light bar on the roof, red on the left and blue on the right, both
/// lamps in the car's own lighting as turn lamps, so its hazard flasher flashes them; its siren; and a pursuit driver.
/// </summary>
public static class PoliceCar
{
    static readonly Color32 Paint = new(22, 30, 58, 255);
    const float FlashHalfPeriod = 0.2f;

    /// <summary>A police car on the spot chasing the target along the roads, aiming <paramref name="leadSeconds"/> ahead of it.</summary>
    public static PursuitAIControl? Spawn(Vector3 position, float yaw, Rigidbody target, float leadSeconds)
    {
        AIConfigs.Register();
        if (Templates.Get(SportsCoupe.TemplateName) is not { } template) return null;
        var car = EngineObject.Instantiate(template, position + Vector3.UnitY * 0.6f, Nodes.Yaw(yaw));
        car.Name = "Police";
        if (TrafficPaint.Add(car) is { } paint)
        {
            paint.carColor10 = paint.carColor11 = paint.carColor12 = paint.carColor13 = paint.carColor14 = Paint;
            paint.carColor15 = paint.carColor16 = paint.carColor17 = paint.carColor18 = paint.carColor19 = Paint;
        }
        LightBar(car);
        if (car.GetComponent<CarLighting>() is { } lighting) lighting.TurnsSwitchHalfRepeatTime = FlashHalfPeriod;
        car.AddComponent<PoliceLights>();
        car.AddComponent<VehicleObstacle>();
        var driver = car.AddComponent<PursuitAIControl>();
        driver.AIConfigAsset = Resources.Load<PursuitAIConfigAsset>(AIConfigs.CityPursuit);
        driver.TargetRB = target;
        driver.Roads = CityRoadGuide.Instance;
        driver.LeadSeconds = leadSeconds;
        return driver;
    }

    static void LightBar(GameObject car)
    {
        float roof = car.GetComponent<VehicleController>() is { Size: > 0f } vehicle ? vehicle.Bounds.Max.Y : 1.4f;
        var bar = Nodes.Child(car.Transform, "LightBar", new Vector3(0f, roof + 0.06f, -0.1f)).Transform;
        // Switched on once its lamps know their lit look.
        bar.GameObject.SetActive(false);
        Nodes.Visual(bar, "Base", Vector3.Zero, MeshBuilder.Box(new Vector3(1.1f, 0.1f, 0.28f)), new Material("Light bar") { Color = new Color(0.08f, 0.08f, 0.09f) });
        var lens = MeshBuilder.Box(new Vector3(0.5f, 0.14f, 0.24f));
        Lamp(bar, "Red", new Vector3(-0.27f, 0.1f, 0f), lens, new Color(0.35f, 0.04f, 0.04f), new Color(4f, 0.2f, 0.15f), CarLightType.TurnLeft);
        Lamp(bar, "Blue", new Vector3(0.27f, 0.1f, 0f), lens, new Color(0.04f, 0.08f, 0.35f), new Color(0.2f, 0.5f, 4f), CarLightType.TurnRight);
        Sounds.VehicleSounds.FitSiren(bar);
        bar.GameObject.SetActive(true);
    }

    static void Lamp(Transform bar, string name, Vector3 position, Mesh lens, Color dark, Color glow, CarLightType group)
    {
        var renderer = Nodes.Visual(bar, name, position, lens, new Material($"Police {name}") { Color = dark });
        var lamp = renderer.GameObject.AddComponent<LightObject>();
        lamp.CarLightType = group;
        lamp.OnLightMaterial = new Material($"Police {name} lit") { Color = glow, EmissionColor = glow, Unlit = true };
    }
}
