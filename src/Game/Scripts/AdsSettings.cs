namespace Vexa;

/// <summary>
/// The advertising identifiers and privacy page of one build, loaded as the resource "AdsSettings"; the scene
/// builders hand them to the advert components and links.
/// </summary>
public sealed class AdsSettings : ISharedAsset
{
    public const string ResourceName = "AdsSettings";
    public const string DefaultAndroidInterstitialId = "Interstitial_Android";
    public const string DefaultIOSInterstitialId = "Interstitial_iOS";

    public string AndroidGameId = "";
    public string IOSGameId = "";
    public bool TestMode = true;
    public string AndroidInterstitialId = DefaultAndroidInterstitialId;
    public string IOSInterstitialId = DefaultIOSInterstitialId;
    /// <summary>The page the consent question and the menu link to.</summary>
    public string PrivacyPolicyUrl = "https://example.com/vexa/privacy";

    static readonly AdsSettings Defaults = new();

    /// <summary>The loaded asset, or the defaults when the build has none.</summary>
    public static AdsSettings Current => Resources.Load<AdsSettings>(ResourceName) ?? Defaults;
}
