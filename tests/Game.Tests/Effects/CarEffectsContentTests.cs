/*
 * Checks the built game content instead of small rigs: what each car template carries, what the
 * ground surfaces receive once a car wakes, and how the sounds measure as sample data. The
 * constructor registers the content before each test, and templates and spawned cars depend on
 * that. The surfaces are reached through static members, so tests either wake a car or call
 * SurfaceSounds.Bind before they read clips from them. One test drives a car through a hand-brake
 * turn and looks for marks, smoke and the slip sound together.
 */
using Platform.Audio;
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Drivers;
using Vexa.Content.Effects;
using Vexa.Content.Levels;
using Vexa.Content.Sounds;
using Vexa.Content.Surfaces;

namespace Game.Tests.Effects;

/// <summary>The three cars' sounds and effects as built, the surfaces' effects, and a hand-brake turn on the test track.</summary>
public class CarEffectsContentTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// content is registered.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public CarEffectsContentTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(SportsCoupe.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void Every_car_template_carries_its_sound_and_effects(string template)
    {
        // The template itself is inspected, with no car spawned and no frame stepped, so
        // everything asserted here must be present before play begins. An unknown name gives null
        // and fails on the next line.
        var root = Templates.Get(template)!;
        var car = root.GetComponent<CarController>()!;
        var sfx = root.GetComponent<CarSFX>()!;
        var vfx = root.GetComponent<CarVFX>()!;
        Assert.NotNull(root.GetComponent<SurfaceEffectsBinder>());

        Assert.True(sfx.EngineSource is { Loop: true, Bus: AudioBus.Engine });
        Assert.NotNull(sfx.EngineSound);
        // Comparing the two booleans checks both directions: an engine with a turbo must have a
        // source, and one without must not carry a needless one. The boost lines work the same
        // way.
        Assert.Equal(car.Engine.EnableTurbo, sfx.TurboSource is not null);
        Assert.Equal(car.Engine.EnableBoost, sfx.BoostSource is not null);
        Assert.Equal(car.Engine.EnableBoost, vfx.BoostParticles.Count > 0);
        Assert.NotEmpty(sfx.BackFireClips);
        // The property pattern also fails when the source itself is null, so no separate null
        // check is needed.
        Assert.True(sfx.WheelsEffectSourceRef is { Loop: true, Clip: null });
        Assert.Same(sfx.DefaultFrictionClip, sfx.FrictionEffectSourceRef!.Clip);
        Assert.All(sfx.CollisionEvents, row => Assert.NotNull(row.AudioClip));
        Assert.True(sfx.HornSource is { Loop: true, PlayOnAwake: false, Clip: not null });
        Assert.NotNull(sfx.GearShiftClip);
        Assert.NotNull(sfx.LandingClip);
        // Assert.All passes on an empty set; indexing the first pane further down is what makes a
        // car without glass fail.
        Assert.All(root.GetComponentsInChildren<GlassDO>(true), pane => Assert.Same(VehicleSounds.Glass, pane.DestroyClip));

        Assert.False(vfx.TrailRef!.GameObject.ActiveSelf);
        Assert.Equal(TrailAlignment.TransformZ, vfx.TrailRef.Alignment);
        // The trail is aligned to its transform's Z axis, so that axis must point up for the
        // ribbon to lie flat. A dot product above 0.99 allows a tilt of about 8 degrees.
        Assert.True(Vector3.Dot(vfx.TrailRef.Transform.Forward, Vector3.UnitY) > 0.99f, "skid marks lie flat on the road");
        Assert.NotEmpty(vfx.ExhaustParticles);
        Assert.NotEmpty(vfx.BackFireParticles);
        Assert.All([vfx.EngineHealth75Particles, vfx.EngineHealth50Particles, vfx.EngineHealth25Particles],
            smoke => Assert.False(smoke!.GameObject.ActiveSelf));
        Assert.NotNull(vfx.DefaultCollisionParticles);
        Assert.NotNull(vfx.DebrisParticles);
        Assert.True(vfx.ScrapeParticles is not null && vfx.ScrapeLayers.LayerInMask(Layers.Default));
        // One shards effect of the car's own for every pane and lamp.
        var panes = root.GetComponentsInChildren<GlassDO>(true);
        var shards = panes[0].ShardsParticles;
        Assert.True(shards is not null && shards.Transform.IsChildOf(root.Transform));
        // Compared by reference, so a pane with an equal but separate effect fails.
        Assert.All(panes, pane => Assert.Same(shards, pane.ShardsParticles));
    }

    [Fact]
    public void A_car_waking_in_a_scene_gives_the_surfaces_their_sounds_and_live_particles()
    {
        TestTrack.BuildGround();
        TestTrack.SpawnCar(CompactCar.TemplateName, TestTrack.Spots.PadCenter, 0f);
        // The surfaces are read only after this step, which lets the spawned car wake and set up
        // their effects.
        host.Step();

        // Asphalt must stay first: the slice from index 1 below skips it as the surface without
        // rolling particles, and index 0 supplies the holder for the sharing check.
        GroundConfig[] surfaces = [GroundSurfaces.Asphalt, GroundSurfaces.Grass, GroundSurfaces.Dirt, GroundSurfaces.Sand];
        foreach (var surface in surfaces)
        {
            Assert.NotNull(surface.IdleAudioClip);
            Assert.NotNull(surface.SlipAudioClip);
            // Alive asks more than a null test: a statically held surface can keep a reference to
            // an effect whose scene is gone.
            Assert.True(EngineObject.Alive(surface.SlipParticles), surface.Caption);
            Assert.True(surface.SlipParticles!.IsActiveAndEnabled);
            Assert.Equal(ParticleSimulationSpace.World, surface.SlipParticles.Main.SimulationSpace);
        }
        // Rolling on asphalt throws nothing; the others throw up their ground.
        Assert.Null(GroundSurfaces.Asphalt.IdleParticles);
        Assert.All(surfaces[1..], s => Assert.True(EngineObject.Alive(s.IdleParticles)));

        // A second car shares the same effects.
        var holder = surfaces[0].SlipParticles!.Transform.Parent;
        TestTrack.SpawnCar(Pickup.TemplateName, TestTrack.Spots.PadCenter + new Vector3(10f, 0f, 0f), 0f);
        host.Step();
        // The holder was remembered before the second car spawned, so a rebuilt set of effects
        // would show up here as a different parent.
        Assert.Same(holder, GroundSurfaces.Asphalt.SlipParticles!.Transform.Parent);
    }

    [Fact]
    public void Every_surface_rolls_and_slips_at_a_like_loudness()
    {
        // No car wakes in this test, so the clips are bound by hand before they are measured.
        SurfaceSounds.Bind();
        static float Level(AudioClip? clip) => AudioAnalysis.Decibels(AudioAnalysis.Rms(clip!.Data));
        foreach (var surface in new[] { GroundSurfaces.Asphalt, GroundSurfaces.Grass, GroundSurfaces.Dirt, GroundSurfaces.Sand })
        {
            // Rolling levels may differ by at most 6 dB between surfaces, about a factor of two in
            // amplitude. Slip sounds get a window of their own, 7 dB wide and set higher.
            Assert.InRange(Level(surface.IdleAudioClip), -25f, -19f);
            Assert.InRange(Level(surface.SlipAudioClip), -23f, -16f);
        }
    }

    [Fact]
    public void A_hand_brake_turn_on_asphalt_leaves_skid_marks_and_tyre_smoke_and_squeals()
    {
        TestTrack.BuildGround();
        // The camera hangs 120 units above a point 40 units down the runway and looks straight
        // down; the far plane of 500 keeps the ground in view.
        var eye = new GameObject("Camera");
        eye.Transform.Position = TestTrack.Spots.RunwayStart + new Vector3(0f, 120f, 40f);
        eye.Transform.LookAt(TestTrack.Spots.RunwayStart + new Vector3(0f, 0f, 40f));
        eye.AddComponent<Camera>().FarClipPlane = 500f;
        var trials = new CarTrials(host);
        var (car, driver) = trials.Start(SportsCoupe.TemplateName, TestTrack.Spots.RunwayStart, 0f);
        // The target speed is turned from km/h into m/s: 60 / 3.6 is about 16.7. The turn starts
        // only once the car has been run up, as it needs speed to slide.
        trials.RunUpTo(car, driver, 60f / 3.6f, 20f);
        driver.Acceleration = 0f;
        driver.HandBrake = true;
        driver.Horizontal = 1f;
        for (int i = 0; i < 100; i++) trials.Step();

        // Marks can be in two places: in the car's table of active trails, where an entry may be
        // null, or under its effects object. Both are searched, and Distinct drops a trail found
        // in both.
        var marks = car.GetComponent<CarVFX>()!.ActiveTrails.Values.Where(t => t is not null).ToArray();
        var parent = GameObject.Find($"Effects for {car.Name}")!.Transform;
        var allMarks = marks.Concat(parent.Children.Select(c => c.GetComponent<TrailRenderer>()!)).Distinct().ToArray();
        // More than 10 points on a single trail are required, so several short scraps do not pass
        // as a skid mark.
        Assert.Contains(allMarks, m => m!.PositionCount > 10);
        Assert.True(GroundSurfaces.Asphalt.SlipParticles!.ParticleCount > 20, $"{GroundSurfaces.Asphalt.SlipParticles.ParticleCount} smoke particles");
        Assert.Contains(AudioWorld.Voices, v => v.Clip == GroundSurfaces.Asphalt.SlipAudioClip);
    }

    public static TheoryData<AudioClip> Loops()
    {
        var data = new TheoryData<AudioClip>
        {
            VehicleSounds.TurboWhistle, VehicleSounds.Boost, VehicleSounds.MetalScrape, VehicleSounds.ConcreteScrape,
        };
        // xUnit reads member data before it creates the test instance, so neither the host nor the
        // constructor has run for it. The surfaces must be bound here or their clips could still
        // be null.
        SurfaceSounds.Bind();
        foreach (var surface in new[] { GroundSurfaces.Asphalt, GroundSurfaces.Grass, GroundSurfaces.Dirt, GroundSurfaces.Sand })
        {
            data.Add(surface.IdleAudioClip!);
            data.Add(surface.SlipAudioClip!);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Looping_sounds_are_audible_and_join_without_a_click(AudioClip clip)
    {
        var data = clip.Data.ToArray();
        // Also guards the seam check below: a silent clip has a seam of 0 and a largest step of 0,
        // and would pass it.
        Assert.True(data.Max(MathF.Abs) > 0.1f, "audible");
        // The step from the last sample back to the first is no bigger than the clip's own steps.
        float largest = 0f;
        for (int i = 1; i < data.Length; i++) largest = MathF.Max(largest, MathF.Abs(data[i] - data[i - 1]));
        // For samples 0, 0.3, 0.5, 0.2 the largest inner step is 0.3 and the seam is |0 - 0.2| =
        // 0.2, so the loop passes.
        float seam = MathF.Abs(data[0] - data[^1]);
        Assert.True(seam <= largest, $"{clip.Name} joins with a step of {seam}, its own steps reach {largest}");
    }
}
