/*
 * Lays out the main panel and binds its buttons. Build places the title, the column of buttons,
 * the level cards, the privacy notice and the paint panel on one parent, and passes their clicks
 * to the manager or the car selection. Positions are worked out from the constants below, so the
 * cards and the paint button keep clear of each other when a margin changes. Nothing is updated
 * later: texts such as the best results are read once, while the panel is built.
 */
using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// The main panel: the title, the garage, settings and quit buttons down the left, the level cards along the
/// bottom, the privacy notice top right and the paint panel bottom right.
/// </summary>
internal static class MainPanel
{
    const float Margin = 56f;
    static readonly Vector2 ColumnButton = new(300f, 58f);
    /// <summary>
    /// Also sets the pitch of the row and the widths of the labels inside a card, which are 40
    /// narrower to leave 20 on either side.
    /// </summary>
    static readonly Vector2 LevelCard = new(222f, 124f);
    const float LevelGap = 12f;
    /// <summary>The cards sit above the paint button, which holds the bottom-right corner.</summary>
    const float LevelsBottom = Margin + 70f;

    public static GameObject Build(Transform parent, Manager manager, CarSelection selection)
    {
        var panel = MenuWidgets.Panel("MainMenu", parent);
        var t = panel.Transform;
        Title(t);

        // Captions and actions are paired by index, so an entry added to one array needs its
        // partner at the same place in the other.
        string[] captions = ["GARAGE", "SETTINGS", "QUIT"];
        Action[] actions = [selection.openCarSlot01Canvas, manager.openSettingsCanvas, manager.openExitCanvas];
        // Each button lies 72 below the one before (58 high plus a gap of 14), at -210, -282 and
        // -354. The last entry becomes the cancel button, so QUIT has to stay at the end.
        for (int i = 0; i < captions.Length; i++)
            MenuWidgets.Button(captions[i], t, UiBuilder.TopLeft, new Vector2(Margin, -210f - i * (ColumnButton.Y + 14f)), ColumnButton,
                captions[i], actions[i]).IsCancel = i == captions.Length - 1;

        Levels(t, manager);
        // The manager keeps the card, as nothing here decides whether it is shown.
        manager.privacyPolicyMessage = PrivacyNotice(t, manager);
        PaintPanel.Build(t, selection);
        return panel;
    }

    static void Title(Transform parent)
    {
        MenuWidgets.Label("Title", parent, UiBuilder.TopLeft, new Vector2(Margin - 4f, -40f), new Vector2(420f, 90f), "VEXA", 84, Palette.Text, bold: true);
        MenuWidgets.Underline(parent, UiBuilder.TopLeft, new Vector2(Margin, -134f), 96f);
        MenuWidgets.Label("Subtitle", parent, UiBuilder.TopLeft, new Vector2(Margin, -146f), new Vector2(420f, 30f), "S T R E E T   D R I V I N G", 17,
            Palette.DimText, bold: true);
    }

    static void Levels(Transform parent, Manager manager)
    {
        // Sits 14 above the cards: 126 for their bottom edge plus 124 for their height puts it at
        // 264.
        MenuWidgets.Label("ChooseLevel", parent, UiBuilder.BottomLeft, new Vector2(Margin, LevelsBottom + LevelCard.Y + 14f), new Vector2(400f, 30f),
            "CHOOSE A LEVEL", 17, Palette.DimText, bold: true);
        // Enter on opening drives the level played last.
        int last = Preferences.GetInt(Manager.LevelKey, 0);
        for (int i = 0; i < CityLevels.All.Length; i++)
        {
            // The click handler needs its own copy. A for loop has a single i, which every handler
            // would share and find at the array's length by the time of a click.
            int level = i;
            var info = CityLevels.All[i];
            // Cards start 234 apart (222 plus a gap of 12), so the first three stand at 56, 290
            // and 524.
            var position = new Vector2(Margin + i * (LevelCard.X + LevelGap), LevelsBottom);
            var card = MenuWidgets.Button("Level " + i, parent, UiBuilder.BottomLeft, position, LevelCard, "", () => manager.loadLevel(level));
            // With nothing stored the index is 0 and the first card is marked. A stored index that
            // matches no card marks none.
            card.FocusFirst = i == last;
            var c = card.Transform;
            MenuWidgets.Label("Number", c, UiBuilder.TopLeft, new Vector2(20f, -14f), new Vector2(60f, 24f), $"0{i + 1}", 16, MenuStyle.Accent, bold: true);
            MenuWidgets.Label("Name", c, UiBuilder.TopLeft, new Vector2(20f, -38f), new Vector2(LevelCard.X - 40f, 32f), info.Title, 24, Palette.Text, bold: true);
            MenuWidgets.Label("About", c, UiBuilder.TopLeft, new Vector2(20f, -72f), new Vector2(LevelCard.X - 40f, 22f), info.Description, 13, Palette.DimText);
            MenuWidgets.Label("Best", c, UiBuilder.TopLeft, new Vector2(20f, -96f), new Vector2(LevelCard.X - 40f, 20f), CityLevels.BestText(i), 13, MenuStyle.Accent, bold: true);
            MenuWidgets.Label("Go", c, UiBuilder.TopRight, new Vector2(-18f, -14f), new Vector2(80f, 24f), "DRIVE »", 15, MenuStyle.Accent, TextAnchor.MiddleRight, bold: true);
        }
    }

    /// <summary>Shown until a level has been entered once.</summary>
    static GameObject PrivacyNotice(Transform parent, Manager manager)
    {
        var card = MenuWidgets.Card("PrivacyPolicyMessage", parent, UiBuilder.TopRight, new Vector2(-Margin, -40f), new Vector2(420f, 104f));
        var c = card.Transform;
        MenuWidgets.Label("Heading", c, UiBuilder.TopLeft, new Vector2(20f, -14f), new Vector2(380f, 24f), "YOUR PRIVACY", 15, MenuStyle.Accent, bold: true);
        MenuWidgets.Label("Text", c, UiBuilder.TopLeft, new Vector2(20f, -40f), new Vector2(250f, 48f),
            "Adverts keep the game free. See how\nwe use your data to show them.", 13, Palette.DimText, TextAnchor.UpperLeft);
        // Read while the panel is built, so the button keeps opening this link for as long as the
        // panel lives.
        string link = AdsSettings.Current.PrivacyPolicyUrl;
        MenuWidgets.Button("PrivacyPolicy", c, UiBuilder.BottomRight, new Vector2(-16f, 16f), new Vector2(120f, 40f), "POLICY", () => manager.urlManager(link), 15);
        return card.GameObject;
    }
}
