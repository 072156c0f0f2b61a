using Vexa.Content;
using Vexa.Content.Menus;

namespace Vexa;

/// <summary>
/// The advertising service of a build without a network provider: its own full-screen cards promoting another
/// car or level of the game (see <see cref="HouseAdvertCard"/>). It honours the stored consent answer: with no
/// answer yet nothing shows, with personalised adverts the card follows on from the player's car and level, with
/// general ones it takes the next card in turn, reading nothing of the player's.
/// </summary>
public sealed class HouseAdvertising : IAdvertising
{
    /// <summary>Seconds before a card may be closed.</summary>
    public const float CloseAfter = 5f;
    public const string NoConsentMessage = "no answer to the advert question yet";

    /// <summary>One card: what it says and what its button does.</summary>
    public sealed record Promotion(string Kicker, string Title, string Body, string Action, Action Apply);

    int shown;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) => listener.OnInitializationComplete();

    public void Load(string placementId, IAdsLoadListener listener) => listener.OnAdsAdLoaded(placementId);

    public void Show(string placementId, IAdsShowListener listener)
    {
        int consent = Preferences.GetInt(UserConsent.ConsentKey, UserConsent.NotAsked);
        var promotions = Promotions();
        if (consent == UserConsent.NotAsked || promotions.Count == 0)
        {
            listener.OnAdsShowFailure(placementId, AdsError.ServiceError, promotions.Count == 0 ? "nothing to promote" : NoConsentMessage);
            return;
        }
        int turn = shown++;
        int pick = consent == UserConsent.Personalized ? Suited(turn, promotions.Count) : turn % promotions.Count;
        HouseAdvertCard.Show(promotions[pick], placementId, listener, CloseAfter);
    }

    /// <summary>For the player of a car on a level: in turn the car after theirs and the level after theirs, never what they have.</summary>
    static int Suited(int turn, int count)
    {
        int cars = GameContent.Cars.Count;
        int car = Preferences.GetInt(GameController.CarSlotKey, 0);
        int level = Preferences.GetInt(Manager.LevelKey, 0);
        bool carTurn = turn % 2 == 0 && cars > 1;
        int index = carTurn ? (car + 1 + cars) % cars : cars + (level + 1) % Math.Max(1, CityLevels.All.Length);
        return Math.Clamp(index, 0, count - 1);
    }

    /// <summary>Every car, then every level.</summary>
    public static List<Promotion> Promotions()
    {
        var promotions = new List<Promotion>();
        var cars = GameContent.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            int slot = i;
            var car = cars[i];
            promotions.Add(new("IN THE GARAGE", "TRY THE " + car.VehicleName.ToUpperInvariant(),
                $"{car.Engine.MaxMotorTorque:0} N·m, {car.Gearbox.GearsRatio.Length} gears, {car.Mass:0} kg: ready when you are.", "DRIVE IT NEXT",
                () => Preferences.SetInt(GameController.CarSlotKey, slot)));
        }
        for (int i = 0; i < CityLevels.All.Length; i++)
        {
            int level = i;
            var info = CityLevels.All[i];
            promotions.Add(new("ANOTHER PART OF TOWN", "DRIVE " + info.Title.ToUpperInvariant(), info.Description + ".", "START THERE NEXT",
                () => Preferences.SetInt(Manager.LevelKey, level)));
        }
        return promotions;
    }
}
