using Platform.Audio;
using Platform.UI;

namespace Vexa.Content.Sounds;

/// <summary>The menus' ticks: a click for every button pressed and a softer one for every control highlighted.</summary>
public static class UiSounds
{
    const float ClickVolume = 0.5f;
    const float HoverVolume = 0.2f;
    /// <summary>Seconds between two hover ticks at least: sweeping the mouse across a list is not a rattle.</summary>
    const float MinHoverSpacing = 0.05f;

    static readonly Lazy<AudioClip> click = new(() => SoundSynth.Click("UI click", 1600f, 0.7f));
    static readonly Lazy<AudioClip> hover = new(() => SoundSynth.Click("UI hover", 3400f, 0.5f));
    static bool hooked;
    static float lastHover = float.NegativeInfinity;

    // A new runtime starts unhooked; the game's set-up hooks it again.
    static UiSounds() => Runtime.OnReset(static () =>
    {
        if (hooked)
        {
            Button.Clicked -= OnClicked;
            Selectable.Highlighted -= OnHighlighted;
        }
        hooked = false;
        lastHover = float.NegativeInfinity;
    });

    public static AudioClip ClickClip => click.Value;
    public static AudioClip HoverClip => hover.Value;

    /// <summary>Listens to every button and control from now on; once is enough.</summary>
    public static void Hook()
    {
        if (hooked) return;
        hooked = true;
        Button.Clicked += OnClicked;
        Selectable.Highlighted += OnHighlighted;
    }

    static void OnClicked(Button button) => AudioSource.PlayClip(ClickClip, ClickVolume);

    static void OnHighlighted(Selectable control)
    {
        float now = Time.RealtimeSinceStartup;
        if (now - lastHover < MinHoverSpacing) return;
        lastHover = now;
        AudioSource.PlayClip(HoverClip, HoverVolume);
    }
}
