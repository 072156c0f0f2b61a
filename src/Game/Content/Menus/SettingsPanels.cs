using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// The settings panel, the same in the main menu and the pause panel: a card with a tab per page of
/// <see cref="SettingsContent"/>, the page's rows, a status line and the way back; and the quit confirmation.
/// </summary>
internal static class SettingsPanels
{
    static readonly Vector2 RowButton = new(180f, 50f);
    static readonly Vector2 CardSize = new(1000f, 624f);
    const float PageTop = -150f;
    const int VisibleRows = 7;

    /// <summary>The main menu's panel; its back button returns to the main panel.</summary>
    public static GameObject Settings(Transform parent, Manager manager) => Build(parent, new SettingsContent.Context(manager), manager.closeSettingsCanvas);

    /// <summary>The panel over a level, opened from the pause panel; <paramref name="back"/> returns there.</summary>
    public static GameObject Settings(Transform parent, Action back) => Build(parent, new SettingsContent.Context(null), back);

    static GameObject Build(Transform parent, SettingsContent.Context context, Action back)
    {
        var panel = MenuWidgets.Overlay("SettingsMenu", parent, MenuStyle.Shade);
        var card = MenuWidgets.Card("Card", panel.Transform, UiBuilder.Center, Vector2.Zero, CardSize);
        var c = card.Transform;
        MenuWidgets.Label("Title", c, UiBuilder.TopLeft, new Vector2(36f, -24f), new Vector2(400f, 50f), "SETTINGS", 36, Palette.Text, bold: true);
        MenuWidgets.Underline(c, UiBuilder.TopLeft, new Vector2(38f, -78f), 80f);

        var book = panel.AddComponent<SettingsBook>();
        book.TabColor = Palette.ButtonPlate;
        book.ActiveTabColor = new Color(0.1f, 0.28f, 0.36f, 0.95f);
        var pages = new List<SettingsPage>();
        SettingsPage Page(string title)
        {
            var page = new SettingsPage(title, c, new Vector2(0f, PageTop), CardSize.X, VisibleRows, book);
            pages.Add(page);
            return page;
        }
        SettingsContent.Fill(Page, context);
        Tabs(c, book, pages);

        book.Status = MenuWidgets.Label("Status", c, UiBuilder.BottomLeft, new Vector2(40f, 34f), new Vector2(CardSize.X - 300f, 44f), "", 16,
            MenuStyle.Accent, bold: true);
        MenuWidgets.AccentButton("Back", c, UiBuilder.BottomRight, new Vector2(-36f, 30f), RowButton, "BACK", back).IsCancel = true;
        return panel;
    }

    /// <summary>A tab for each page that has rows, across the top right of the card; empty pages are dropped.</summary>
    static void Tabs(Transform card, SettingsBook book, List<SettingsPage> pages)
    {
        int count = 0;
        foreach (var page in pages)
            if (!page.IsEmpty) count++;
        var size = new Vector2(MathF.Min(148f, (CardSize.X - 72f - (count - 1) * 8f) / Math.Max(1, count)), 40f);
        int shown = 0;
        foreach (var page in pages)
        {
            if (page.IsEmpty)
            {
                EngineObject.Destroy(page.GameObject);
                continue;
            }
            int index = shown++;
            var position = new Vector2(36f + index * (size.X + 8f), -96f);
            book.Tabs.Add(MenuWidgets.Button("Tab " + page.Title, card, UiBuilder.TopLeft, position, size, page.Title, () => book.Show(index), 14));
            book.Pages.Add(page.GameObject);
        }
    }

    public static GameObject Exit(Transform parent, Manager manager)
    {
        var panel = MenuWidgets.Overlay("ExitGame", parent, MenuStyle.Shade);
        var card = MenuWidgets.Card("Card", panel.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(480f, 220f));
        var c = card.Transform;
        MenuWidgets.Label("Question", c, UiBuilder.TopCenter, new Vector2(0f, -34f), new Vector2(420f, 44f), "Leave the game?", 32, Palette.Text,
            TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Label("Hint", c, UiBuilder.TopCenter, new Vector2(0f, -82f), new Vector2(420f, 26f), "Your chosen car waits for you here.", 15,
            Palette.DimText, TextAnchor.MiddleCenter);
        MenuWidgets.Button("Quit", c, UiBuilder.BottomCenter, new Vector2(-100f, 30f), RowButton, "QUIT", manager.exitGameButton);
        var stay = MenuWidgets.AccentButton("Stay", c, UiBuilder.BottomCenter, new Vector2(100f, 30f), RowButton, "STAY", manager.closeSettingsCanvas);
        stay.IsCancel = true;
        stay.FocusFirst = true;
        return panel;
    }
}
