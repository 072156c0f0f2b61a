/*
 * Compares the bytes allocated per frame while a car's sound and effects run with the bytes
 * allocated after both are switched off, so what the host and the rest of the car allocate cancels
 * out. The warm-up must come before the first measurement: it starts the trails, smoke and tyre
 * sounds, and the assertions confirm them before anything is counted.
 */
using Game.Tests.Helpers;
using Game.Tests.Vehicle;
using Vexa;

namespace Game.Tests.Effects;

public class EffectsAllocationTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>Bytes allocated per frame on this thread over <paramref name="frames"/> frames (the least of three runs).</summary>
    double AllocatedPerFrame(int frames) => StepAllocation.LeastOver(host, frames) / (double)frames;

    [Fact]
    public void A_sliding_smoking_car_allocates_nothing_per_frame_for_its_sound_and_effects()
    {
        var asphalt = new TestSurface("asphalt", temperatureDependent: true);
        var rig = EffectsRig.OnGround();
        rig.SettleVisible(host);
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, asphalt.Config, forwardSlip: 2f, heat: true);
        rig.Car.Driver().Acceleration = 1f;
        // Sliding along, so both tyre layers are heard.
        var pin = rig.Car.GameObject.AddComponent<MotionPin>();
        pin.Body = rig.Car.RB;
        pin.Velocity = new Vector3(0f, 0f, 6f);
        host.RunFrames(100);
        Assert.All(rig.Wheels, w => Assert.NotNull(rig.Vfx.ActiveTrails[w]));
        Assert.True(asphalt.SlipParticles.ParticleCount > 0 && rig.Vfx.ExhaustParticles[0].ParticleCount > 0);
        Assert.True(rig.Sfx.WheelSounds[asphalt.Config] is { Source.IsPlaying: true, SlipSource.IsPlaying: true });

        double withEffects = AllocatedPerFrame(100);
        rig.Sfx.Enabled = false;
        rig.Vfx.Enabled = false;
        // Lets the work of switching off pass before the second measurement starts.
        host.RunFrames(20);
        double without = AllocatedPerFrame(100);
        // The smallest object on a 64-bit runtime takes 24 bytes, so even one per frame breaks
        // this bound.
        Assert.True(withEffects - without < 16, $"{withEffects - without:0.#} bytes per frame");
    }
}
