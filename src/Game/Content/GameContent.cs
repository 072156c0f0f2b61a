using Platform.Input;
using Vexa.Content.Cars;
using Vexa.Content.Levels;
using Vexa.Content.Player;
using Vexa.Content.Surfaces;
using Vexa.GameBalance;

namespace Vexa.Content;

/// <summary>
/// The game's content entry point: the three cars, the box trailer and the motorbike as templates, the ground-detection template, the player
/// templates, the "Settings" asset that lists the cars and templates, the advertising asset, the test track scene and the key
/// bindings.
/// </summary>
public static class GameContent
{
    public const string DefaultGroundDetectionTemplate = "DefaultGroundDetection";

    /// <summary>The selectable cars, in car-slot order.</summary>
    public static IReadOnlyList<CarDesign> Cars => [CompactCar.Design, SportsCoupe.Design, Pickup.Design];

    /// <summary>What the garage offers, in car-slot order: the cars, then the motorbike.</summary>
    public static IReadOnlyList<string> SelectableTemplates =>
        [CompactCar.TemplateName, SportsCoupe.TemplateName, Pickup.TemplateName, Bike.Motorbike.TemplateName];

    public static void Register()
    {
        Input.DefaultBindings = GameBindings.Defaults;
        foreach (var car in Cars) CarBuilder.Register(car);
        Templates.Register(DefaultGroundDetectionTemplate, BuildGroundDetection);
        PlayerTemplates.Register();
        Resources.Register("Settings", BuildSettings);
        // The levels show adverts as well as the menus.
        Resources.Register(AdsSettings.ResourceName, () => new AdsSettings());
        Trailer.BoxTrailer.Register();
        Bike.Motorbike.Register();
        TestTrack.Register();
    }

    static GameObject BuildGroundDetection()
    {
        var go = new GameObject(nameof(GroundDetection));
        go.AddComponent<GroundDetection>().DefaultGroundConfig = GroundSurfaces.Asphalt;
        return go;
    }

    static Settings BuildSettings()
    {
        var vehicles = new List<VehicleController>();
        foreach (var name in SelectableTemplates)
            if (Templates.Get<VehicleController>(name) is { } template) vehicles.Add(template);
        return new Settings
        {
            GameSettings = new GameSettings { EnumMeasurementSystem = PlayerSettings.Units, AvailableVehicles = vehicles },
            ResourcesSettings = new ResourcesSettings
            {
                PlayerControllerPrefab = PlayerTemplates.DesktopTemplate,
                PlayerControllerPrefab_ForMobile = PlayerTemplates.MobileTemplate,
                DefaultGroundDetection = Templates.Get<GroundDetection>(DefaultGroundDetectionTemplate),
            },
        };
    }
}
