/*
 * Follows the time of day from the stored hour, through the look computed for an hour, to the
 * lamps, windows and cars of the running city. The look tests pass hours straight to Look and
 * leave the setting alone. The city tests set Hours before loading the scene, so that it starts at
 * night, and step the scene before reading results. The first test reads the default before
 * writing, so it needs a setting not yet stored.
 */
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;
using Vexa.Content.Lighting;

namespace Game.Tests.Content.Lighting;

/// <summary>The time-of-day setting: stored, turned into a look, and applied to the city while it runs.</summary>
public class TimeOfDayTests : IDisposable
{
    readonly Game.Tests.Player.PlayerScene scene = new(0.02f);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_setting_is_stored_in_hours_and_defaults_to_late_morning()
    {
        Assert.Equal(TimeOfDay.DefaultHours, TimeOfDay.Hours);
        TimeOfDay.Hours = 22f;
        Assert.Equal(22f, Preferences.GetFloat(TimeOfDay.PreferenceKey));
        Assert.Equal(22f, TimeOfDay.Hours);
        // Hours wrap round the day: 25.5 - 24 = 1.5, compared to three decimals.
        TimeOfDay.Hours = 25.5f;
        Assert.Equal(1.5f, TimeOfDay.Hours, 3);
        Assert.Equal(2, TimeOfDay.PresetIndex(23f));
        Assert.Equal(1, TimeOfDay.PresetIndex(19.5f));
        Assert.Equal(0, TimeOfDay.PresetIndex(TimeOfDay.DefaultHours));
    }

    [Fact]
    public void Day_has_a_high_shadowing_sun_dusk_a_low_warm_one_and_night_a_dim_moon_with_lamps()
    {
        var day = TimeOfDay.Look(13f);
        var dusk = TimeOfDay.Look(TimeOfDay.Presets[1].Hours);
        var night = TimeOfDay.Look(22f);

        // LightDirection points the way the light travels, so a high sun has a strongly negative
        // Y. For a unit vector, -0.7 means more than about 44 degrees above the horizon, and the
        // 0.15 allowed at dusk less than about 9.
        Assert.True(day.LightDirection.Y < -0.7f, $"sun at {day.LightDirection}");
        Assert.True(day.Shadows);
        Assert.False(day.Night);
        Assert.Equal(0f, day.Bloom);

        Assert.InRange(-dusk.LightDirection.Y, 0f, 0.15f);
        Assert.True(dusk.Horizon.R > dusk.Horizon.B, "a warm horizon at dusk");
        // Night is already true at dusk, so it tells when lamps burn rather than how dark the sky
        // is.
        Assert.True(dusk.Night, "lamps come on at dusk");

        Assert.False(night.Shadows);
        Assert.True(night.Night);
        Assert.True(night.LightIntensity < 0.3f * day.LightIntensity);
        Assert.True(night.AmbientSky.R + night.AmbientSky.G < 0.5f * (day.AmbientSky.R + day.AmbientSky.G));
        Assert.True(night.Stars > 0.5f);
        Assert.True(night.Bloom > 0f);
        Assert.True(night.DiscDirection.Y > 0.5f, "the moon stands high");
    }

    [Fact]
    public void The_sun_rises_in_the_east_and_sets_in_the_west()
    {
        var morning = TimeOfDay.Look(8f).DiscDirection;
        var evening = TimeOfDay.Look(18f).DiscDirection;
        // DiscDirection points towards the disc, with east at positive X; a positive Y means it is
        // above the horizon.
        Assert.True(morning.X > 0.3f && morning.Y > 0f, $"morning {morning}");
        Assert.True(evening.X < -0.3f && evening.Y > 0f, $"evening {evening}");
    }

    [Fact]
    public void The_city_at_night_lights_its_lamps_and_windows_and_follows_a_change_to_day()
    {
        TimeOfDay.Hours = 22f;
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        scene.Step(3);
        var dayNight = GameObject.FindObjectOfType<DayNight>()!;
        Assert.True(dayNight.Current!.Night);
        Assert.NotEmpty(dayNight.Lamps);
        Assert.All(dayNight.Lamps, lamp => Assert.True(lamp.IsActiveAndEnabled));
        Assert.All(dayNight.Lamps, lamp => Assert.Equal(LightType.Spot, lamp.Type));
        Assert.True(RenderSettings.Sky);
        Assert.True(RenderSettings.BloomIntensity > 0f);
        // The material is kept for the check by day, so the change must reach this same instance.
        // First throws if no glow has an emission map.
        var facade = dayNight.Glows.First(g => g.Material.EmissionMap is not null).Material;
        Assert.True(facade.EmissionColor.R > 0.5f);
        Assert.False(RenderSettings.Sun!.Shadows);

        TimeOfDay.Hours = 13f;
        // A single step, without loading the scene again, must carry the new hour to the lamps,
        // windows, sun and bloom.
        scene.Step();
        Assert.False(dayNight.Current!.Night);
        Assert.All(dayNight.Lamps, lamp => Assert.False(lamp.IsActiveAndEnabled));
        Assert.Equal(Color.Black, facade.EmissionColor);
        Assert.True(RenderSettings.Sun!.Shadows);
        Assert.Equal(0f, RenderSettings.BloomIntensity);
    }

    [Fact]
    public void Cars_switch_their_head_lamps_on_at_night()
    {
        TimeOfDay.Hours = 22f;
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        scene.Step(120);
        var cars = GameObject.FindObjectsOfType<CarLighting>();
        // Assert.All passes on an empty list, so this makes sure there are cars to check.
        Assert.NotEmpty(cars);
        Assert.All(cars, car => Assert.True(car.MainLightsIsOn));
    }
}
