/*
 * Passes itself to Advertising.Service as the listener, so each load or show is answered in the
 * callbacks below, of which just the two failure ones act.
 */
namespace Vexa;

/// <summary>One full-screen advert placement: loads and shows it, and logs what went wrong.</summary>
public class InterstitialAd : Behaviour, IAdsLoadListener, IAdsShowListener
{
    public string _androidAdUnitId = AdsSettings.DefaultAndroidInterstitialId;
    public string _iOsAdUnitId = AdsSettings.DefaultIOSInterstitialId;

    string _adUnitId = "";

    /// <summary>The placement chosen for the running platform.</summary>
    public string AdUnitId => _adUnitId;

    /// <summary>
    /// Every platform but IPhonePlayer takes the Android id; changing either public id after this
    /// has no effect.
    /// </summary>
    protected override void Awake()
        => _adUnitId = Application.Platform == RuntimePlatform.IPhonePlayer ? _iOsAdUnitId : _androidAdUnitId;

    public void LoadAd()
    {
        Log.Info("Loading Ad: " + _adUnitId);
        Advertising.Service.Load(_adUnitId, this);
    }

    /// <summary>
    /// Does not check for an earlier load; a refusal arrives in OnAdsShowFailure, with
    /// OfflineAdvertising even before this call returns.
    /// </summary>
    public void ShowAd()
    {
        Log.Info("Showing Ad: " + _adUnitId);
        Advertising.Service.Show(_adUnitId, this);
    }

    public void OnAdsAdLoaded(string placementId) { }

    public void OnAdsFailedToLoad(string placementId, AdsError error, string message)
        => Log.Warning($"Error loading Ad Unit: {placementId} - {error} - {message}");

    public void OnAdsShowFailure(string placementId, AdsError error, string message)
        => Log.Warning($"Error showing Ad Unit {placementId}: {error} - {message}");

    public void OnAdsShowStart(string placementId) { }

    public void OnAdsShowClick(string placementId) { }

    /// <summary>
    /// Completed and Skipped are treated alike: nothing here depends on watching to the end.
    /// </summary>
    public void OnAdsShowComplete(string placementId, AdsShowCompletionState state) { }
}
