/*
 * Instantiates each car template in a headless host and checks the lamps it comes with: how they
 * are grouped, what the main switch does to the head lamps, and what a smashed one does. The
 * constructor registers the game content first, since Live looks the template up by name. Live
 * also steps once, so that the lighting has sorted its lamps before a test reads the groups.
 */
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;

namespace Game.Tests.Lights;

/// <summary>The game's cars come with switchable lamps in every group and head lamps that light the road.</summary>
public class CarLightsAssemblerTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// content is registered.
    /// </summary>
    public CarLightsAssemblerTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Holds names and not cars, because xUnit reads it without a test instance, when there may be
    /// no host or registered content.
    /// </summary>
    public static TheoryData<string> Templates => new() { CompactCar.TemplateName, SportsCoupe.TemplateName, Pickup.TemplateName };

    CarController Live(string template)
    {
        var car = EngineObject.Instantiate(Platform.Templates.Get<CarController>(template)!, Vector3.Zero, Quaternion.Identity);
        host.Step();
        return car;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_lamp_pane_becomes_one_lamp_of_its_group(string template)
    {
        var lighting = Live(template).GetComponent<CarLighting>()!;

        // The tail lamps belong to the main group, so it holds four lamps and not just the two
        // head lamps.
        Assert.Equal(["HeadLight_L", "HeadLight_R", "TailLight_L", "TailLight_R"], Names(lighting.MainLights));
        Assert.Equal(["BrakeLight_L", "BrakeLight_R"], Names(lighting.BrakeLights));
        Assert.Equal(["ReverseLight_L", "ReverseLight_R"], Names(lighting.ReverseLights));
        Assert.Equal(["FrontTurnLight_L", "RearTurnLight_L"], Names(lighting.LeftTurnLights));
        Assert.Equal(["FrontTurnLight_R", "RearTurnLight_R"], Names(lighting.RightTurnLights));
        foreach (var lamp in lighting.GetComponentsInChildren<LightObject>())
        {
            // Single rejects a second damageable on the lamp as well as a missing one.
            Assert.Single(lamp.GetComponents<DamageableObject>());
            Assert.NotNull(lamp.OnLightMaterial);
            Assert.NotNull(lamp.BrokenGlassMaterial);
            Assert.False(lamp.LightIsOn);
        }
    }

    /// <summary>
    /// Sorted by name, so the expected lists do not depend on the order of the lamps in the car's
    /// hierarchy.
    /// </summary>
    static string[] Names(List<LightObject> lamps) => [.. lamps.ConvertAll(l => l.Name).Order()];

    [Theory]
    [MemberData(nameof(Templates))]
    public void Main_lights_fade_up_the_head_lamps_and_switch_on_their_spot_lights(string template)
    {
        var lighting = Live(template).GetComponent<CarLighting>()!;
        // Within the main group the head lamps are the ones with a light object, which leaves the
        // tail lamps out.
        var heads = lighting.MainLights.FindAll(l => l.LightGO is not null);
        Assert.Equal(2, heads.Count);
        Assert.All(heads, h => Assert.False(h.LightGO!.GameObject.ActiveSelf));

        lighting.SwitchMainLights();
        // Ten frames are 0.2 s, by which time the fade must have reached its full glow of 3 in
        // each channel.
        host.RunFrames(10);

        foreach (var head in heads)
        {
            var beam = head.LightGO!;
            Assert.True(beam.IsActiveAndEnabled);
            Assert.Equal(Platform.Rendering.LightType.Spot, beam.Type);
            // The car stands unrotated, so ahead is +Z; 0.99 lets the beam dip or turn by about 8
            // degrees.
            Assert.True(Vector3.Dot(beam.Transform.Forward, Vector3.UnitZ) > 0.99f);
            Assert.Equal(new Color(3f, 3f, 3f, 3f), LampKit.Glow(head));
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_smashed_head_lamp_stays_dark_when_the_main_lights_come_on(string template)
    {
        var lighting = Live(template).GetComponent<CarLighting>()!;
        var head = lighting.MainLights.Find(l => l.Name == "HeadLight_L")!;
        // Damage equal to the health left is just enough to break the lamp.
        head.SetDamage(head.Health);

        lighting.SwitchMainLights();
        host.RunFrames(10);

        Assert.False(head.LightIsOn);
        Assert.False(head.LightGO!.GameObject.ActiveSelf);
        // The other head lamp lights, which proves that the command was sent and that one broken
        // lamp does not stop it.
        Assert.True(lighting.MainLights.Find(l => l.Name == "HeadLight_R")!.LightIsOn);
    }
}
