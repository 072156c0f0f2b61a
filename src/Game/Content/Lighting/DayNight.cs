using Platform.Rendering;

namespace Vexa.Content.Lighting;

/// <summary>A material that glows at night: its emission by day and by night.</summary>
public sealed record NightGlow(Material Material, Color Day, Color Night);

/// <summary>
/// Keeps a level lit for the stored time of day: the sun (or moon), sky, ambient and fog, street lamps that come on
/// at night, materials that glow then (lamp heads, lit windows), and the head lamps of every car switched on as
/// night falls. Follows a change of the setting while the level runs.
/// </summary>
public sealed class DayNight : Behaviour
{
    /// <summary>Seconds between looks for newly arrived cars whose lamps should go on (a look allocates a little).</summary>
    const float CarCheckInterval = 2f;

    public float FogStart = 180f, FogEnd = 750f;
    /// <summary>Degrees the level's compass is turned, so the sun stands well over its streets.</summary>
    public float NorthYaw;
    public Light? Sun;
    /// <summary>Lamps of the level, on only at night.</summary>
    public List<Light> Lamps = new();
    public List<NightGlow> Glows = new();

    float appliedHours = float.NaN;
    float nextCarCheck;
    readonly HashSet<CarLighting> lit = new();

    /// <summary>The look now in force.</summary>
    public DayLook? Current { get; private set; }

    /// <summary>Makes the level's lighting for the stored time of day, with its sun; call while building the scene.</summary>
    public static DayNight Add(float fogStart, float fogEnd, float northYaw = 0f)
    {
        var go = new GameObject(nameof(DayNight));
        var dayNight = go.AddComponent<DayNight>();
        dayNight.FogStart = fogStart;
        dayNight.FogEnd = fogEnd;
        dayNight.NorthYaw = northYaw;
        dayNight.Apply(TimeOfDay.Hours);
        return dayNight;
    }

    /// <summary>Lights the level for <paramref name="hours"/>.</summary>
    public void Apply(float hours)
    {
        appliedHours = hours;
        var look = TimeOfDay.Look(hours, NorthYaw);
        Current = look;
        if (Sun is null || !Sun.IsAlive) Sun = TimeOfDay.Apply(look, FogStart, FogEnd);
        else
        {
            Sun.Transform.Rotation = Transform.LookRotation(look.LightDirection, Vector3.UnitY);
            Sun.Color = look.LightColor;
            Sun.Intensity = look.LightIntensity;
            Sun.Shadows = look.Shadows;
            RenderSettings.Sun = Sun;
            TimeOfDay.Set(look, FogStart, FogEnd);
        }
        foreach (var lamp in Lamps)
            if (lamp is not null && lamp.IsAlive) lamp.GameObject.SetActive(look.Night);
        foreach (var glow in Glows) glow.Material.EmissionColor = Color.Lerp(glow.Day, glow.Night, look.LampsLit);
        lit.Clear();
        nextCarCheck = Time.FrameTime;
    }

    protected override void Update()
    {
        float hours = TimeOfDay.Hours;
        if (hours != appliedHours) Apply(hours);
        if (Current is not { Night: true } || Time.FrameTime < nextCarCheck) return;
        nextCarCheck = Time.FrameTime + CarCheckInterval;
        // Each car once: a driver who switches them off again keeps them off. A car that has not started yet
        // (traffic let into the level) has no lamps to switch, so it is tried again at the next check.
        foreach (var car in GameObject.FindObjectsOfType<CarLighting>())
        {
            if (lit.Contains(car)) continue;
            if (!car.MainLightsIsOn) car.SwitchMainLights();
            if (car.MainLightsIsOn) lit.Add(car);
        }
    }
}
