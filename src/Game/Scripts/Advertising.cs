namespace Vexa;

/// <summary>The advertising service the shell talks to; a platform build with a real service swaps it in.</summary>
public static class Advertising
{
    static IAdvertising service = new OfflineAdvertising();

    static Advertising() => Runtime.OnReset(static () => service = new OfflineAdvertising());

    public static IAdvertising Service
    {
        get => service;
        set => service = value ?? new OfflineAdvertising();
    }
}
