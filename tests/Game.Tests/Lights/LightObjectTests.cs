/*
 * Tests single lamps from LampKit at 0.01 s per frame, both hard ones that swap their glass
 * material and soft ones that fade their glow. Started builds a lamp and steps the host, Soft then
 * prepares it for fading, and the test switches it and runs frames. During a fade the glow sits in
 * the renderer's property block, and at rest in the material itself, so LampKit.Glow reads
 * whichever applies. The last tests measure that switching and fading allocate nothing.
 */
using Game.Tests.Helpers;
using Platform.Rendering;
using Vexa;

namespace Game.Tests.Lights;

public class LightObjectTests : IDisposable
{
    const float FrameTime = 0.01f;
    readonly HeadlessHost host = new(FrameTime);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// LampKit.Add calls tune before it activates the lamp, so settings such as EnableOnStart are
    /// in place when it wakes. The step lets it start.
    /// </summary>
    LightObject Started(bool withLight = false, bool withAnimator = false, Action<LightObject>? tune = null)
    {
        var lamp = LampKit.Add(null, CarLightType.Main, withLight: withLight, withAnimator: withAnimator, tune: tune);
        host.Step();
        return lamp;
    }

    /// <summary>
    /// Prepares a lamp that has already started, because these lamps have no CarLighting above
    /// them.
    /// </summary>
    static LightObject Soft(LightObject lamp)
    {
        lamp.TryInitSoftSwitch();
        return lamp;
    }

    /// <summary>
    /// Fails on null first, so a missing override is not mistaken for black. The small tolerance
    /// absorbs the rounding of a fade.
    /// </summary>
    static void AssertColor(Color expected, Color? actual)
    {
        Assert.NotNull(actual);
        var a = actual.Value;
        Assert.True(MathF.Abs(expected.R - a.R) < 1e-4f && MathF.Abs(expected.G - a.G) < 1e-4f
            && MathF.Abs(expected.B - a.B) < 1e-4f && MathF.Abs(expected.A - a.A) < 1e-4f, $"expected {expected}, got {a}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_state_takes_effect_at_once_with_its_material_light_and_animator(bool enableOnStart)
    {
        var lamp = Started(withLight: true, withAnimator: true, tune: l => l.EnableOnStart = enableOnStart);

        Assert.Equal(enableOnStart, lamp.LightIsOn);
        Assert.Equal(enableOnStart, lamp.LightGO!.GameObject.ActiveSelf);
        Assert.Equal(enableOnStart, lamp.GetComponent<Animator>()!.GetBool("LightIsOn"));
        if (enableOnStart) Assert.Same(LampKit.Lit, LampKit.GlassOf(lamp));
        else Assert.Same(LampKit.Dark, LampKit.GlassOf(lamp));
    }

    [Fact]
    public void A_hard_lamp_swaps_between_the_lit_and_the_dark_material_without_copying_either()
    {
        var lamp = Started(withLight: true);
        var dark = LampKit.GlassOf(lamp);
        Assert.Same(LampKit.Dark, dark);

        lamp.Switch(true, false);
        Assert.Same(LampKit.Lit, LampKit.GlassOf(lamp));
        Assert.True(lamp.LightGO!.GameObject.ActiveSelf);

        // Without arguments Switch toggles, so the lit lamp goes dark.
        lamp.Switch();
        Assert.False(lamp.LightIsOn);
        Assert.Same(dark, LampKit.GlassOf(lamp));
        Assert.False(lamp.LightGO.GameObject.ActiveSelf);
        // A hard lamp changes its look through the material alone and leaves no override behind.
        Assert.Null(LampKit.EmissionOverride(lamp));
    }

    /// <summary>
    /// Five frames are 0.05 s, half of the 0.1 s fade in, so 0 to 2 stands at 1 while alpha stays
    /// 2. Twenty-five frames are half of the 0.5 s fade out, so white stands at 0.5. The rows with
    /// 0 frames show that the start colour applies at once, and 12 and 52 lie two frames past the
    /// ends at 10 and 50.
    /// </summary>
    [Theory]
    // Lit: over 1 / 10 s from (0, 0, 0, 2) to (2, 2, 2, 2); dark: over 1 / 2 s from white to (0, 0, 0, 1).
    [InlineData(true, 0, 0f, 0f, 0f, 2f)]
    [InlineData(true, 5, 1f, 1f, 1f, 2f)]
    [InlineData(true, 12, 2f, 2f, 2f, 2f)]
    [InlineData(false, 0, 1f, 1f, 1f, 1f)]
    [InlineData(false, 25, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(false, 52, 0f, 0f, 0f, 1f)]
    public void A_soft_lamp_fades_its_glow_in_quickly_and_out_slowly(bool on, int frames, float r, float g, float b, float a)
    {
        // The lamp starts in the opposite state, so the switch is a real change.
        var lamp = Soft(Started(tune: l => { l.IsSoftSwitch = true; l.EnableOnStart = !on; }));

        lamp.Switch(on, false);
        host.RunFrames(frames);

        Assert.Equal(LampKit.Lit.Color, LampKit.GlassOf(lamp).Color);
        AssertColor(new Color(r, g, b, a), LampKit.Glow(lamp));
    }

    [Fact]
    public void Soft_lamps_at_rest_show_a_shared_copy_of_the_lit_material_without_an_override()
    {
        var lamps = new[] { Soft(Started(tune: l => l.IsSoftSwitch = true)), Soft(Started(tune: l => l.IsSoftSwitch = true)) };
        foreach (var lamp in lamps) lamp.Switch(true, false);
        host.RunFrames(1);
        Assert.NotNull(LampKit.EmissionOverride(lamps[0]));

        // Well past the 10 frames of the fade in, so the lamps are at rest and the override must
        // be gone.
        host.RunFrames(20);
        Assert.Null(LampKit.EmissionOverride(lamps[0]));
        Assert.Same(LampKit.GlassOf(lamps[0]), LampKit.GlassOf(lamps[1]));
        // The glass is a copy, so the glow set for soft lamps does not alter the material that
        // hard lamps use.
        Assert.NotSame(LampKit.Lit, LampKit.GlassOf(lamps[0]));

        foreach (var lamp in lamps) lamp.Switch(false, true);
        Assert.Null(LampKit.EmissionOverride(lamps[0]));
        Assert.Same(LampKit.GlassOf(lamps[0]), LampKit.GlassOf(lamps[1]));
        AssertColor(new Color(0f, 0f, 0f, 1f), LampKit.Glow(lamps[0]));
    }

    [Fact]
    public void A_new_switch_cuts_a_running_fade_short_and_starts_from_its_own_start_color()
    {
        var lamp = Soft(Started(tune: l => l.IsSoftSwitch = true));
        lamp.Switch(true, false);
        host.RunFrames(3);

        lamp.Switch(false, false);
        // After 3 of 10 frames the glow had reached about 0.6, yet the fade out begins at white
        // and not from there.
        AssertColor(Color.White, LampKit.EmissionOverride(lamp));
        host.RunFrames(60);
        AssertColor(new Color(0f, 0f, 0f, 1f), LampKit.Glow(lamp));
    }

    [Fact]
    public void A_forced_switch_of_a_soft_lamp_skips_the_fade()
    {
        // The full glow equals Intensity in each channel, here 3; the fades above end at 2 without
        // it being set.
        var lamp = Soft(Started(tune: l => { l.IsSoftSwitch = true; l.Intensity = 3f; }));
        lamp.Switch(true, true);
        AssertColor(new Color(3f, 3f, 3f, 3f), LampKit.Glow(lamp));
    }

    [Fact]
    public void Preparing_a_dark_soft_lamp_after_its_start_keeps_the_lit_material_from_glowing()
    {
        var lamp = Started(tune: l => l.IsSoftSwitch = true);
        Assert.Null(LampKit.EmissionOverride(lamp));

        lamp.TryInitSoftSwitch();

        Assert.Equal(LampKit.Lit.Color, LampKit.GlassOf(lamp).Color);
        // The lit material's own emission is (3, 0.1, 0.1), so a lamp that is off must replace it
        // with black once it wears that material.
        AssertColor(new Color(0f, 0f, 0f, 1f), LampKit.Glow(lamp));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_broken_lamp_goes_dark_for_good_and_its_light_stays_off(bool soft)
    {
        var lamp = Started(withLight: true, withAnimator: true, tune: l => l.IsSoftSwitch = soft);
        if (soft) lamp.TryInitSoftSwitch();
        lamp.Switch(true, false);
        // Three frames leave a soft lamp in the middle of its fade when it breaks.
        host.RunFrames(3);

        lamp.SetDamage(100f);
        // Neither a forced switch nor a toggle may revive it, and the 60 frames after them outlast
        // both fades, so one still running would show.
        lamp.Switch(true, true);
        lamp.Switch();
        host.RunFrames(60);

        Assert.False(lamp.LightIsOn);
        Assert.False(lamp.LightGO!.GameObject.ActiveSelf);
        Assert.Same(LampKit.Broken, LampKit.GlassOf(lamp));
        Assert.Null(LampKit.EmissionOverride(lamp));
        Assert.True(lamp.GetComponent<Animator>()!.GetBool("IsBroken"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lamp_switched_on_and_off_over_and_over_allocates_nothing(bool soft)
    {
        // A brake lamp: its glass swapped or faded, its light object switched with it.
        var lamp = Started(withLight: true, tune: l => l.IsSoftSwitch = soft);
        if (soft) lamp.TryInitSoftSwitch();
        void Blink(int times)
        {
            for (int i = 0; i < times; i++)
            {
                // Even turns switch on and odd ones off, so an even count ends dark. Three frames
                // are shorter than either fade, so a soft lamp is switched again in mid-fade each
                // time.
                lamp.Switch(i % 2 == 0, false);
                host.RunFrames(3);
            }
        }
        // A first round outside the measurement takes the allocations that happen once, on first
        // use.
        Blink(4);

        Assert.Equal(0, StepAllocation.LeastOf(() => Blink(40)));
        Assert.False(lamp.LightIsOn);
    }

    [Fact]
    public void A_running_fade_and_waiting_hazards_allocate_nothing_per_frame()
    {
        var go = new GameObject("car");
        go.SetActive(false);
        // A speed of 0.1 stretches the fade to 1 / 0.1 = 10 s, or 1000 frames, so it is still
        // running throughout the measurement.
        var head = LampKit.Add(go.Transform, CarLightType.Main, tune: l => { l.IsSoftSwitch = true; l.OnSwitchSpeed = 0.1f; });
        LampKit.Add(go.Transform, CarLightType.TurnLeft);
        LampKit.Add(go.Transform, CarLightType.TurnRight);
        var lighting = go.AddComponent<CarLighting>();
        // The hazards wait 100 s for their next change, so the measured frames contain the waiting
        // and no blink.
        lighting.TurnsSwitchHalfRepeatTime = 100f;
        go.SetActive(true);
        host.Step();
        lighting.SwitchMainLights();
        lighting.TurnsEnable(TurnsStates.Alarm);
        host.RunFrames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(head.LightIsOn);
        // After 33 frames the fade is 0.33 s into its 10 s, a glow of about 0.07. The range shows
        // that it has begun and not ended, so the frames measured were frames of a fade.
        Assert.InRange(LampKit.EmissionOverride(head)!.Value.R, 0.01f, 1.9f);
    }
}
