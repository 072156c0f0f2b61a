namespace Vexa;

/// <summary>
/// The service of a build without an advertising package: every request fails at once as not available, so
/// the game logs it and carries on as it does when a real service has nothing to show.
/// </summary>
public sealed class OfflineAdvertising : IAdvertising
{
    public const string Message = "no advertising service in this build";

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
        => listener.OnInitializationFailed(AdsError.NotAvailable, Message);

    public void Load(string placementId, IAdsLoadListener listener)
        => listener.OnAdsFailedToLoad(placementId, AdsError.NotAvailable, Message);

    public void Show(string placementId, IAdsShowListener listener)
        => listener.OnAdsShowFailure(placementId, AdsError.NotAvailable, Message);
}
