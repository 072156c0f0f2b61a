/*
 * On waking, picks a game identifier and hands itself to the current advertising service as
 * listener; the outcome comes back through the two callbacks, which only log it.
 */
namespace Vexa;

/// <summary>Starts the advertising service once, with the game's identifier for the running platform.</summary>
public class AdsInitializer : Behaviour, IAdsInitializationListener
{
    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode = true;

    string _gameId = "";

    public string GameId => _gameId;

    protected override void Awake() => InitializeAds();

    public void InitializeAds()
    {
        // Every platform but IPhonePlayer takes the Android identifier, desktop included. Set
        // before Initialize, so GameId is already filled if a callback arrives during that call.
        _gameId = Application.Platform == RuntimePlatform.IPhonePlayer ? _iOSGameId : _androidGameId;
        Advertising.Service.Initialize(_gameId, _testMode, this);
    }

    public void OnInitializationComplete() => Log.Info("Advertising initialization complete.");

    public void OnInitializationFailed(AdsError error, string message)
        => Log.Warning($"Advertising initialization failed: {error} - {message}");
}
