namespace Platform.Audio;

/// <summary>The ears of the scene: 3D sounds are heard from its object's position and turned by its rotation.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabled = new();
    static float volume = 1f;

    /// <summary>Global pause: every game sound holds where it is, and new ones wait, until cleared; the UI and music
    /// buses play on.</summary>
    public static bool Pause { get; set; }

    /// <summary>Everything fades out and holds, the menus' sounds too: the window is minimised.</summary>
    public static bool Suspended { get; set; }

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>The listener in use: the first enabled one; a second one is ignored with a warning.</summary>
    public static AudioListener? Current => enabled.Count > 0 ? enabled[0] : null;

    protected override void OnEnable()
    {
        enabled.Add(this);
        if (enabled.Count == 2) Log.Warning("[{0}] a second AudioListener is ignored; there should be one", Name);
    }

    protected override void OnDisable() => enabled.Remove(this);

    internal static void ResetAll()
    {
        enabled.Clear();
        Pause = false;
        Suspended = false;
        volume = 1f;
    }
}
