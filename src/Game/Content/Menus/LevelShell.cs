using Platform.UI;
using Vexa.Content.Levels.City;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// What the shell adds to the city scene: one level layout per entry of <see cref="CityLevels"/> (each starts
/// the selectable cars elsewhere), the <see cref="GameManager"/> with its pause button and pause panel, and the
/// advert placement shown on every second restart or exit.
/// </summary>
public static class LevelShell
{
    /// <summary>Call after the scene's game controller has been placed: the layouts move its cars.</summary>
    public static GameManager Add(IReadOnlyList<Spot> startPoints)
    {
        var cars = GameObject.FindObjectOfType<GameController>()?.carsSlot01 ?? [];
        var root = new GameObject("Levels").Transform;
        var levels = new GameObject[CityLevels.All.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var info = CityLevels.All[i];
            var spot = startPoints.Count > 0 ? startPoints[Math.Clamp(info.StartPoint, 0, startPoints.Count - 1)] : default;
            var level = Nodes.Child(root, $"Level {i} {info.Title}", spot.Position, spot.Rotation);
            level.AddComponent<LevelStart>().cars = cars;
            level.SetActive(false);
            levels[i] = level;
        }

        var settings = AdsSettings.Current;
        var ad = new GameObject("InterstitialAd").AddComponent<InterstitialAd>();
        ad._androidAdUnitId = settings.AndroidInterstitialId;
        ad._iOsAdUnitId = settings.IOSInterstitialId;

        var ui = new GameObject("GameplayCanvas");
        UiBuilder.Canvas(ui, sortingOrder: 30);
        var manager = new GameObject(nameof(GameManager)).AddComponent<GameManager>();
        manager.levels = levels;
        manager.adLoader = ad;
        manager.gameplayCanvas = ui;
        // On phones the car schematic holds the top-left corner and the buttons panel slides down over the top
        // centre, so the button sits just left of where the open panel reaches.
        var pause = GameController.IsMobilePlatform
            ? MenuWidgets.Button("Pause", ui.Transform, UiBuilder.TopCenter, new Vector2(-306f, -8f), new Vector2(56f, 44f), "II", manager.pauseGame, 20)
            : MenuWidgets.Button("Pause", ui.Transform, UiBuilder.TopLeft, new Vector2(24f, -24f), new Vector2(64f, 64f), "II", manager.pauseGame, 22);
        // Escape pauses; the arrow keys steer rather than walk to it.
        pause.IsCancel = true;
        pause.Navigable = false;
        manager.pausedGamecanvas = PausePanel(ui.Transform, manager);
        MenuWidgets.FrameCounter(ui);
        manager.GameObject.AddComponent<PauseKey>().gameManager = manager;
        return manager;
    }

    static GameObject PausePanel(Transform parent, GameManager manager)
    {
        var panel = MenuWidgets.Overlay(ReplayDirector.PausePanelName, parent, MenuStyle.Shade);
        var card = MenuWidgets.Card("Card", panel.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(380f, 516f));
        var c = card.Transform;
        MenuWidgets.Label("Title", c, UiBuilder.TopCenter, new Vector2(0f, -30f), new Vector2(320f, 50f), "PAUSED", 40, Palette.Text, TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Underline(c, UiBuilder.TopCenter, new Vector2(0f, -86f), 80f);
        var size = new Vector2(280f, 58f);
        var resume = MenuWidgets.AccentButton("Continue", c, UiBuilder.TopCenter, new Vector2(0f, -112f), size, "CONTINUE", manager.continueGame);
        resume.IsCancel = true;
        resume.FocusFirst = true;
        MenuWidgets.Button("Replay", c, UiBuilder.TopCenter, new Vector2(0f, -184f), size, "REPLAY", () => ReplayDirector.OpenFrom(panel));
        MenuWidgets.Button("Restart", c, UiBuilder.TopCenter, new Vector2(0f, -256f), size, "RESTART", manager.restartLevel);
        // Over a level the settings lie on top of the pause panel, so closing them shows it again.
        GameObject? settings = null;
        settings = SettingsPanels.Settings(parent, () => settings!.SetActive(false));
        MenuWidgets.Button("Settings", c, UiBuilder.TopCenter, new Vector2(0f, -328f), size, "SETTINGS", () => settings.SetActive(true));
        MenuWidgets.Button("Exit", c, UiBuilder.TopCenter, new Vector2(0f, -400f), size, "MAIN MENU", manager.exitLevel);
        return panel;
    }
}
