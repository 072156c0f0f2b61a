using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>The settings panel (graphics quality, advert consent, privacy page) and the quit confirmation.</summary>
internal static class SettingsPanels
{
    static readonly Vector2 RowButton = new(180f, 50f);

    public static GameObject Settings(Transform parent, Manager manager)
    {
        var panel = MenuWidgets.Overlay("SettingsMenu", parent, MenuStyle.Shade);
        var card = MenuWidgets.Card("Card", panel.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(600f, 440f));
        var c = card.Transform;
        MenuWidgets.Label("Title", c, UiBuilder.TopLeft, new Vector2(36f, -28f), new Vector2(400f, 50f), "SETTINGS", 38, Palette.Text, bold: true);
        MenuWidgets.Underline(c, UiBuilder.TopLeft, new Vector2(38f, -84f), 80f);

        Row(c, 0, "Graphics quality", "Sharper shadows and smoother edges cost speed");
        manager.dropdownGraphics = QualityList(c, manager);

        Row(c, 1, "Advert consent", "Answer the advert question again");
        MenuWidgets.Button("AdsSettings", c, UiBuilder.TopRight, RowPosition(1), RowButton, "CHANGE", manager.buttonOpenAdsSettings, 17);

        Row(c, 2, "Privacy policy", "How adverts use your data");
        string link = AdsSettings.Current.PrivacyPolicyUrl;
        MenuWidgets.Button("PrivacyPolicy", c, UiBuilder.TopRight, RowPosition(2), RowButton, "OPEN", () => manager.urlManager(link), 17);

        MenuWidgets.AccentButton("Back", c, UiBuilder.BottomRight, new Vector2(-36f, 30f), RowButton, "BACK", manager.closeSettingsCanvas);
        return panel;
    }

    public static GameObject Exit(Transform parent, Manager manager)
    {
        var panel = MenuWidgets.Overlay("ExitGame", parent, MenuStyle.Shade);
        var card = MenuWidgets.Card("Card", panel.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(480f, 220f));
        var c = card.Transform;
        MenuWidgets.Label("Question", c, UiBuilder.TopCenter, new Vector2(0f, -34f), new Vector2(420f, 44f), "Leave the game?", 32, Palette.Text,
            TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Label("Hint", c, UiBuilder.TopCenter, new Vector2(0f, -82f), new Vector2(420f, 26f), "Your car and its paint wait for you here.", 15,
            Palette.DimText, TextAnchor.MiddleCenter);
        MenuWidgets.Button("Quit", c, UiBuilder.BottomCenter, new Vector2(-100f, 30f), RowButton, "QUIT", manager.exitGameButton);
        MenuWidgets.AccentButton("Stay", c, UiBuilder.BottomCenter, new Vector2(100f, 30f), RowButton, "STAY", manager.closeSettingsCanvas);
        return panel;
    }

    static Vector2 RowPosition(int row) => new(-36f, -112f - row * 78f);

    static void Row(Transform card, int row, string label, string hint)
    {
        float y = -112f - row * 78f;
        MenuWidgets.Label("Label", card, UiBuilder.TopLeft, new Vector2(38f, y), new Vector2(340f, 28f), label, 20, Palette.Text, bold: true);
        MenuWidgets.Label("Hint", card, UiBuilder.TopLeft, new Vector2(38f, y - 28f), new Vector2(340f, 22f), hint, 13, Palette.DimText);
    }

    /// <summary>The drop-down of the platform's quality levels; choosing one sets it.</summary>
    static Dropdown QualityList(Transform card, Manager manager)
    {
        var rect = UiBuilder.Rect("DropdownGraphics", card, UiBuilder.TopRight, RowPosition(0), RowButton);
        var plate = UiBuilder.Image(rect, HudArt.Rounded((int)RowButton.X, (int)RowButton.Y, 16f), Palette.ButtonPlate, raycastTarget: true);
        UiBuilder.Image(UiBuilder.Centered("Outline", rect.Transform, Vector2.Zero, RowButton),
            HudArt.RoundedOutline((int)RowButton.X, (int)RowButton.Y, 16f, 2f), Palette.ButtonOutline);
        var caption = MenuWidgets.Label("Caption", rect.Transform, UiBuilder.Center, new Vector2(-12f, 0f), RowButton - new Vector2(56f, 0f), "", 17,
            Palette.Text, bold: true);
        var arrow = UiBuilder.Rect("Arrow", rect.Transform, UiBuilder.RightMiddle, UiBuilder.Center, new Vector2(-26f, 0f), new Vector2(18f, 18f));
        arrow.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        UiBuilder.Image(arrow, HudArt.Arrow(36, pointsRight: true), MenuStyle.Accent);

        var dropdown = rect.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = plate;
        dropdown.CaptionText = caption;
        dropdown.Options = [.. QualitySettings.Names];
        dropdown.ItemHeight = 40f;
        dropdown.ItemFontSize = 17;
        dropdown.ListColor = MenuStyle.Card;
        dropdown.SelectedItemColor = MenuStyle.Accent.WithAlpha(0.45f);
        dropdown.SetValueWithoutNotify(QualitySettings.GetQualityLevel());
        dropdown.OnValueChanged += manager.SetGraphicsQuality;
        return dropdown;
    }
}
