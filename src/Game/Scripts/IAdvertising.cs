namespace Vexa;

/// <summary>
/// What the game asks of an advertising service: start it once, then load and show full-screen placements.
/// Every answer comes back through the listener passed with the call.
/// </summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);
    void Load(string placementId, IAdsLoadListener listener);
    void Show(string placementId, IAdsShowListener listener);
}

/// <summary>Why a request failed; the game only logs the name.</summary>
public enum AdsError
{
    /// <summary>No advertising service in this build.</summary>
    NotAvailable,
    /// <summary>The service refused for a reason of its own, told in the message.</summary>
    ServiceError,
}

public enum AdsShowCompletionState { Completed, Skipped }

public interface IAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdsError error, string message);
}

public interface IAdsLoadListener
{
    void OnAdsAdLoaded(string placementId);
    void OnAdsFailedToLoad(string placementId, AdsError error, string message);
}

public interface IAdsShowListener
{
    void OnAdsShowFailure(string placementId, AdsError error, string message);
    void OnAdsShowStart(string placementId);
    void OnAdsShowClick(string placementId);
    void OnAdsShowComplete(string placementId, AdsShowCompletionState state);
}
