/*
 * Shows a house advert and sees it through from freeze to result. Show builds the card, stores the
 * offer, the listener, the placement and the countdown, freezes the game and reports the start.
 * From then on the listener field doubles as the open flag: Update counts down and LateUpdate
 * renews the freeze only while it is set. Close and TakeOffer both end in Finish, which clears the
 * flag, releases time and sound, destroys the card and reports completion last.
 */
using System.Globalization;
using Platform.Audio;
using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// A house advert on screen: a full-screen card over everything that outlives the scene change the shell makes
/// right after showing it. While it shows, time and sound stand still, whatever the next scene sets; its close
/// button counts down before it works (Escape or B too, then), and its own button takes up the offer.
/// </summary>
public class HouseAdvertCard : Behaviour
{
    public Text? CloseCaption;
    public Button? CloseButton;

    HouseAdvertising.Promotion? promotion;
    IAdsShowListener? listener;
    string placement = "";
    float remaining;

    public bool IsOpen => listener is not null;

    public static HouseAdvertCard Show(HouseAdvertising.Promotion promotion, string placementId, IAdsShowListener listener, float closeAfter)
    {
        // Build leaves listener null, so the card counts as closed until the fields below are
        // filled in.
        var card = Build(promotion);
        card.promotion = promotion;
        card.listener = listener;
        card.placement = placementId;
        card.remaining = closeAfter;
        Hold();
        // Build leaves the caption empty, so this gives the button its text and its locked state
        // before the first Update.
        card.Refresh();
        listener.OnAdsShowStart(placementId);
        return card;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // Unscaled time is needed because Hold sets the time scale to 0, and a scaled delta would
        // never run the countdown down. The floor at 0 is what Close and Refresh test against.
        remaining = MathF.Max(0f, remaining - Time.UnscaledDeltaTime);
        Refresh();
    }

    // After every Start and Update of the frame: a scene that just loaded sets time and sound going again.
    protected override void LateUpdate()
    {
        if (IsOpen) Hold();
    }

    public void Close()
    {
        // The countdown is checked here as well as on the button, since Close is public and can be
        // called without a click.
        if (!IsOpen || remaining > 0f) return;
        Finish(AdsShowCompletionState.Completed);
    }

    void TakeOffer()
    {
        // Unlike Close, taking the offer does not wait for the countdown.
        if (!IsOpen) return;
        listener!.OnAdsShowClick(placement);
        promotion?.Apply();
        Finish(AdsShowCompletionState.Completed);
    }

    void Finish(AdsShowCompletionState state)
    {
        // The listener is copied and the field cleared first, so IsOpen is already false when the
        // callback runs: a further Close or TakeOffer returns early, and LateUpdate cannot freeze
        // the game again.
        var done = listener!;
        listener = null;
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        Destroy(GameObject);
        // Reported last, so the listener finds time and sound running and may change them itself.
        done.OnAdsShowComplete(placement, state);
    }

    static void Hold()
    {
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
    }

    void Refresh()
    {
        if (CloseButton is not null) CloseButton.Interactable = remaining <= 0f;
        // Rounding up keeps the caption in step with the lock: with 2.4 seconds left it reads
        // "CLOSE IN 3", and it stays at 1 until the button works.
        if (CloseCaption is not null)
            CloseCaption.Value = remaining > 0f ? "CLOSE IN " + MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) : "CLOSE  ×";
    }

    static HouseAdvertCard Build(HouseAdvertising.Promotion promotion)
    {
        var root = new GameObject("HouseAdvert");
        UiBuilder.Canvas(root, sortingOrder: 1000);
        EngineObject.DontDestroyOnLoad(root);
        // The component must exist before the buttons, which bind to its TakeOffer and Close.
        var card = root.AddComponent<HouseAdvertCard>();
        var shade = MenuWidgets.Overlay("Shade", root.Transform, MenuStyle.Studio.WithAlpha(0.97f), active: true);
        var plate = MenuWidgets.Card("Card", shade.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(800f, 440f));
        var c = plate.Transform;
        MenuWidgets.Label("Sponsor", c, UiBuilder.TopLeft, new Vector2(44f, -36f), new Vector2(400f, 24f), "ADVERT  ·  " + promotion.Kicker, 15,
            MenuStyle.Accent, bold: true);
        MenuWidgets.Label("Title", c, UiBuilder.TopLeft, new Vector2(40f, -72f), new Vector2(720f, 76f), promotion.Title, 56, Palette.Text, bold: true);
        MenuWidgets.Underline(c, UiBuilder.TopLeft, new Vector2(44f, -156f), 120f);
        MenuWidgets.Label("Body", c, UiBuilder.TopLeft, new Vector2(44f, -180f), new Vector2(712f, 60f), promotion.Body, 20, Palette.DimText,
            TextAnchor.UpperLeft);
        MenuWidgets.AccentButton("Offer", c, UiBuilder.BottomLeft, new Vector2(44f, 40f), new Vector2(300f, 62f), promotion.Action, card.TakeOffer);
        var close = MenuWidgets.Button("Close", c, UiBuilder.BottomRight, new Vector2(-44f, 40f), new Vector2(220f, 62f), "", card.Close, 18);
        close.IsCancel = true;
        card.CloseButton = close;
        card.CloseCaption = MenuWidgets.Label("Caption", close.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(220f, 62f), "", 18, Palette.Text,
            TextAnchor.MiddleCenter, bold: true);
        return card;
    }
}
