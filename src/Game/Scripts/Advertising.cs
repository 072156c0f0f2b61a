namespace Vexa;

/// <summary>
/// The advertising service the shell talks to: the game's own house adverts unless a platform build with a
/// network service swaps that in.
/// </summary>
public static class Advertising
{
    static IAdvertising service = new HouseAdvertising();

    static Advertising() => Runtime.OnReset(static () => service = new HouseAdvertising());

    public static IAdvertising Service
    {
        get => service;
        set => service = value ?? new HouseAdvertising();
    }
}
