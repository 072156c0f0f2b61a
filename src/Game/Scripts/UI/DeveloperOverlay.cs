namespace Vexa;

/// <summary>Developer read-outs (the paint picture's picking figures) show only when the game was started with --developer.</summary>
public static class DeveloperOverlay
{
    static DeveloperOverlay() => Runtime.OnReset(static () => Enabled = false);

    public static bool Enabled { get; set; }
}
