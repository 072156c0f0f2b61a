namespace Vexa.Content.Menus;

/// <summary>
/// What the settings panel offers, page by page: add a setting as one row on the page it belongs to. A page
/// without rows gets no tab. The same rows serve the main menu and the pause panel; rows that only make sense
/// in the main menu check <see cref="Context.Manager"/>.
/// </summary>
internal static class SettingsContent
{
    /// <summary>Where the panel is: the main menu's manager, or null over a level.</summary>
    public readonly record struct Context(Manager? Manager);

    public static void Fill(Func<string, SettingsPage> page, Context context)
    {
        Game(page("GAME"), context);
        page("SOUND");
        ControlsPage.Fill(page("CONTROLS"));
        page("STEERING");
        page("DISPLAY");
        page("ACCESSIBILITY");
    }

    static void Game(SettingsPage page, Context context)
    {
        page.Choice("Graphics quality", "Sharper shadows and smoother edges cost speed", QualitySettings.Names,
            QualitySettings.GetQualityLevel, Manager.ApplyGraphicsQuality);
        if (context.Manager is not { } manager) return;
        page.Action("Advert consent", "Answer the advert question again", "CHANGE", manager.buttonOpenAdsSettings);
        string link = AdsSettings.Current.PrivacyPolicyUrl;
        page.Action("Privacy policy", "How adverts use your data", "OPEN", () => manager.urlManager(link));
    }
}
