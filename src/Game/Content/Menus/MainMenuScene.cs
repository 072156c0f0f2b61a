/*
 * Builds the main menu scene from top to bottom in one call. The display cars come first because
 * the car selection needs them, then the canvas, the manager and the selection, and last the
 * panels, whose buttons bind to those two. Each finished panel is handed back to the manager or
 * the selection, which is how they get hold of what they switch.
 */
using Vexa.Content.Levels.City;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// The main menu "MenuPrincipal": the showroom with the display cars, and one canvas with the main, garage,
/// settings, exit and loading panels, bound to the <see cref="Manager"/> and the <see cref="CarSelection"/>.
/// </summary>
internal static class MainMenuScene
{
    public static void Build()
    {
        var displayCars = Showroom.Build();

        var ui = new GameObject("MenuCanvas");
        UiBuilder.Canvas(ui, sortingOrder: 0);
        var manager = new GameObject(nameof(Manager)).AddComponent<Manager>();
        new GameObject("Menu music").AddComponent<MenuMusicPlayer>();
        var selection = new GameObject(nameof(CarSelection)).AddComponent<CarSelection>();
        selection.carsStaticSlot01 = displayCars;
        // Falls back to slot 0 when no car has been stored yet.
        selection.carSlot01 = Preferences.GetInt(GameController.CarSlotKey, 0);

        var main = MainPanel.Build(ui.Transform, manager, selection);
        // Both get the same panel, since both the manager's screens and the garage are reached
        // from it.
        manager.mainMenuCanvas = main;
        selection.mainMenuCanvas = main;
        var garage = GaragePanel.Build(ui.Transform, selection);
        selection.selectCar01Canvas = garage.Panel;
        selection.uiCarsSlot01 = garage.Previews;
        manager.settingsMenuCanvas = SettingsPanels.Settings(ui.Transform, manager);
        manager.exitGameCanvas = SettingsPanels.Exit(ui.Transform, manager);
        manager.loadingCanvas = Loading(ui.Transform, manager);
        MenuWidgets.FrameCounter(ui);
    }

    static GameObject Loading(Transform parent, Manager manager)
    {
        var panel = MenuWidgets.Overlay("Loading", parent, MenuStyle.Studio);
        MenuWidgets.Label("Caption", panel.Transform, UiBuilder.Center, new Vector2(0f, 10f), new Vector2(600f, 60f), "LOADING",
            40, Palette.Text, Platform.UI.TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Underline(panel.Transform, UiBuilder.Center, new Vector2(0f, -30f), 120f);
        // Overlay leaves the panel switched off, so the binding's OnEnable, which starts the level
        // load, waits until the panel is shown. By then both fields below are set.
        var binding = panel.AddComponent<LoadingPanel>();
        binding.manager = manager;
        binding.sceneName = CityLevel.SceneName;
        return panel;
    }
}
