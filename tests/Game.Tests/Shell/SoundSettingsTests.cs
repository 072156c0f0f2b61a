/*
 * Opens the sound page of the real main menu and works its rows and buttons, then checks the
 * outcome in the stored settings, in the mixer's output and in the voices of AudioWorld.
 * OpenSoundPage hands each test a ShellScene, which the test disposes. Level measures a bus by
 * playing a constant clip on it and mixing by hand. PlayerSettings, Preferences and AudioWorld are
 * static, so what one step changes is still there for the next.
 */
using Platform.Audio;
using Platform.UI;
using Vexa;
using Vexa.Content.Sounds;

namespace Game.Tests.Shell;

/// <summary>The sound page of the settings, the menus' ticks and the menu music, in the real main menu.</summary>
public class SoundSettingsTests
{
    const int Rate = 8000;

    static Button ButtonNamed(string name) => GameObject.FindObjectsOfType<Button>().Single(b => b.Name == name);

    /// <summary>The stepper of the settings row labelled <paramref name="label"/>.</summary>
    static Stepper Row(string label) => GameObject.FindObjectsOfType<Stepper>().Single(s => InRow(s.Transform, label));

    /// <summary>
    /// Starts at the node itself and climbs to the root, so a stepper nested at any depth below its
    /// labelled row is found; a null node gives false.
    /// </summary>
    static bool InRow(Transform? node, string label)
    {
        for (; node is not null; node = node.Parent)
            if (node.Name == label) return true;
        return false;
    }

    static ShellScene OpenSoundPage()
    {
        var shell = new ShellScene();
        MenuSceneTests.Game();
        SceneManager.LoadScene("MenuPrincipal");
        shell.Step();
        // The tab is looked up right after this click, with no step between, and Single throws
        // unless exactly one button has the name.
        ButtonNamed("SETTINGS").Click();
        ButtonNamed("Tab SOUND").Click();
        shell.Step();
        return shell;
    }

    /// <summary>The level a constant clip on <paramref name="bus"/> comes out of the mixer at.</summary>
    static float Level(ShellScene shell, AudioBus bus)
    {
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        speaker.Clip = AudioClip.Create("dc", Enumerable.Repeat(0.5f, Rate).ToArray(), 1, Rate);
        speaker.Loop = true;
        speaker.Bus = bus;
        speaker.Play();
        shell.Step();
        var mixer = new AudioMixer(Rate);
        // A tenth of a second in two channels: 1600 floats for 800 frames.
        var block = new float[2 * Rate / 10];
        mixer.Mix(block);
        mixer.Mix(block);
        EngineObject.DestroyImmediate(speaker.GameObject);
        // Dividing by the clip's 0.5 turns the last sample into a gain: 0.2 in the block means a
        // level of 0.4.
        return block[^1] / 0.5f;
    }

    [Fact]
    public void The_volumes_stepped_on_the_sound_page_scale_the_mix_persist_and_mute_silences()
    {
        using var shell = OpenSoundPage();
        // The music would otherwise add its own samples to the block that Level reads.
        PlayerSettings.MenuMusic.Value = false;
        Assert.Equal(1f, Level(shell, AudioBus.Engine), 3);

        // A step is a tenth: five down take the master from 1 to 0.5, two take the effects to 0.8,
        // and seven bring the music to 0.
        Row("Master volume").Step(-5);
        Row("Effects volume").Step(-2);
        Row("Music volume").Step(-7);
        Assert.Equal(0.5f, PlayerSettings.MasterVolume.Value, 4);
        Assert.Equal(0.5f * 0.8f, Level(shell, AudioBus.Engine), 3);
        Assert.Equal(0.5f * 0.8f, Level(shell, AudioBus.UI), 3);
        Assert.Equal(0.5f * 0f, Level(shell, AudioBus.Music), 3);

        // Read back from the file, as at the next start.
        Preferences.UseFolder(Preferences.Folder);
        Assert.Equal(0.5f, PlayerSettings.MasterVolume.Value, 4);
        Assert.Equal(0.8f, PlayerSettings.EffectsVolume.Value, 4);
        Assert.Equal(0f, PlayerSettings.MusicVolume.Value, 4);

        Row("Mute").Step(1);
        Assert.True(PlayerSettings.Mute.Value);
        Assert.Equal(0f, Level(shell, AudioBus.Effects));
        // Mute leaves the stored volumes as they are, so lifting it brings back 0.5 * 0.8 = 0.4.
        Row("Mute").Step(-1);
        Assert.Equal(0.5f * 0.8f, Level(shell, AudioBus.Effects), 3);
    }

    [Fact]
    public void Buttons_tick_on_the_ui_bus_and_the_ticks_play_on_under_the_pause()
    {
        using var shell = OpenSoundPage();
        // Gives the ticks of the clicks that opened the page time to run out, as Assert.Single
        // below fails on a second one.
        shell.Host.RunSeconds(0.2f);
        AudioListener.Pause = true;
        ButtonNamed("Tab GAME").Click();
        var tick = Assert.Single(AudioWorld.Voices, v => v.Clip == UiSounds.ClickClip);
        Assert.Equal(AudioBus.UI, tick.Bus);
        shell.Step();
        Assert.True(tick.Time > 0.0, "the pause does not hold it");
    }

    [Fact]
    public void The_menu_music_plays_only_once_chosen_and_loops_without_a_seam()
    {
        using var shell = OpenSoundPage();
        Assert.DoesNotContain(AudioWorld.Voices, v => v.Clip == MenuMusic.Loop);
        Row("Menu music").Step(1);
        shell.Step();
        var music = Assert.Single(AudioWorld.Voices, v => v.Clip == MenuMusic.Loop);
        Assert.Equal(AudioBus.Music, music.Bus);

        var samples = MenuMusic.Loop.Data;
        float seam = MathF.Abs(samples[^1] - samples[0]);
        Assert.True(seam <= 1.5f * AudioAnalysis.LargestStep(samples, 1) + 1e-4f, $"a jump of {seam} where the loop joins");
        // A silent loop would pass the seam check with a jump of 0, so the music must also be loud
        // enough.
        Assert.True(AudioAnalysis.Rms(samples) > 0.05f);
    }
}
