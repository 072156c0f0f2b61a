/*
 * Checks the car's particle effects by counting particles and by looking at which smoke objects
 * are active. Driver inputs take effect as the host steps, and the rig's exhaust and boost effects
 * gain one particle per frame while they are on, so a count equals the number of frames. Engine
 * smoke is different: it switches within the SetDamage call, so those tests step once to let the
 * car wake and then check without another frame.
 */
using Game.Tests.Vehicle;
using Vexa;

namespace Game.Tests.Effects;

/// <summary>Exhaust under load, boost flames, backfire flashes and engine smoke by health.</summary>
public class CarVfxTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.05f, false)]   // a load of at most 0.05
    [InlineData(0f, false)]
    public void The_exhaust_smokes_only_under_load(float throttle, bool smokes)
    {
        var rig = EffectsRig.Airborne();
        rig.Car.Driver().Acceleration = throttle;
        host.RunFrames(5);
        // Confirms that the throttle really put the load on the intended side of 0.1, so a failure
        // below points to the effect and not to the engine.
        Assert.Equal(smokes, rig.Car.EngineLoad >= 0.1f);
        Assert.Equal(smokes ? 5 : 0, rig.Vfx.ExhaustParticles[0].ParticleCount);
    }

    /// <summary>
    /// Each input is also tried without the other, so neither the button nor the throttle can light
    /// the flames alone. Three frames with both give three particles.
    /// </summary>
    [Theory]
    // boost button, throttle, expected flames
    [InlineData(true, 1f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 1f, false)]
    public void Boost_flames_need_the_boost_and_the_throttle(bool boost, float throttle, bool flames)
    {
        var rig = EffectsRig.Airborne(tune: c => c.Engine.EnableBoost = true);
        rig.Car.Driver().Boost = boost;
        rig.Car.Driver().Acceleration = throttle;
        host.RunFrames(3);
        Assert.Equal(flames ? 3 : 0, rig.Vfx.BoostParticles[0].ParticleCount);
    }

    [Fact]
    public void Each_backfire_flashes_every_backfire_effect_once()
    {
        var rig = EffectsRig.Airborne(tune: c => c.Engine.ProbabilityBackfire = 1f);
        // The count stops the run at the first backfire. Running on could add further flashes and
        // spoil the check for exactly one particle per effect.
        int backfires = 0;
        rig.Car.BackFireAction += () => backfires++;
        rig.Car.Driver().Acceleration = 1f;
        Assert.True(host.RunUntil(() => backfires > 0, 200));
        Assert.All(rig.Vfx.BackFireParticles, effect => Assert.Equal(1, effect.ParticleCount));
    }

    /// <summary>
    /// Light smoke covers health from 0.75 down to just above 0.5, where heavy smoke replaces it.
    /// The heaviest joins the heavy one at low health and does not replace it.
    /// </summary>
    [Theory]
    // engine health, expected light, heavy and heaviest smoke
    [InlineData(0.8f, false, false, false)]
    [InlineData(0.75f, true, false, false)]
    [InlineData(0.6f, true, false, false)]
    [InlineData(0.5f, false, true, false)]
    [InlineData(0.4f, false, true, false)]
    [InlineData(0.2f, false, true, true)]
    [InlineData(0f, false, true, true)]
    public void Engine_smoke_follows_the_engine_health(float health, bool light, bool heavy, bool heaviest)
    {
        var rig = EffectsRig.Airborne();
        host.Step();
        // Turns the wanted health into damage on a scale of 100: a health of 0.2 needs 80 damage.
        rig.Car.EngineDamageableObject!.SetDamage((1f - health) * 100f);
        Assert.Equal(light, rig.Vfx.EngineHealth75Particles!.GameObject.ActiveSelf);
        Assert.Equal(heavy, rig.Vfx.EngineHealth50Particles!.GameObject.ActiveSelf);
        Assert.Equal(heaviest, rig.Vfx.EngineHealth25Particles!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Heavier_smoke_takes_over_from_the_light_one()
    {
        var rig = EffectsRig.Airborne();
        host.Step();
        var engine = rig.Car.EngineDamageableObject!;
        Assert.False(rig.Vfx.EngineHealth75Particles!.GameObject.ActiveSelf);
        engine.SetDamage(40f);
        Assert.True(rig.Vfx.EngineHealth75Particles.GameObject.ActiveSelf);
        // Damage adds up: 40 left the health at 0.6, in the light band, and 20 more brings it to
        // 0.4, in the heavy one.
        engine.SetDamage(20f);
        Assert.False(rig.Vfx.EngineHealth75Particles.GameObject.ActiveSelf);
        Assert.True(rig.Vfx.EngineHealth50Particles!.GameObject.ActiveSelf);
    }
}
