using Platform.Audio;
using Vexa.Content.Sounds;

namespace Vexa.Content.Menus;

/// <summary>Plays the menu music while the player has it switched on; the setting takes effect at once.</summary>
internal sealed class MenuMusicPlayer : Behaviour
{
    AudioSource source = null!;

    protected override void Awake()
    {
        source = GameObject.AddComponent<AudioSource>();
        source.Clip = MenuMusic.Loop;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Bus = AudioBus.Music;
    }

    protected override void Update()
    {
        bool wanted = PlayerSettings.MenuMusic.Value;
        if (wanted && !source.IsPlaying) source.Play();
        else if (!wanted && source.IsPlaying) source.Stop();
    }
}
