/*
 * Builds the paint button, its DONE twin and the colour panel, and gives all three to the car
 * selection, which opens and closes them. Both buttons call the selection first and then move the
 * focus themselves. Inside the panel, a swatch click goes straight to a method of
 * UiCarCustomization, while the colour picture is handled by ColorPick. DONE and the panel start
 * hidden, so only the paint button shows at first.
 */
using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// The paint button and the paint panel it opens: ten preset colours and the colour picture with its readout.
/// </summary>
internal static class PaintPanel
{
    /// <summary>
    /// Also the distance of the paint button from the corner, which the level cards on the main
    /// panel are laid out to clear.
    /// </summary>
    const float Margin = 56f;
    static readonly Vector2 PanelSize = new(340f, 370f);
    static readonly Vector2 Picture = new(300f, 110f);
    const float Swatch = 50f;

    public static void Build(Transform parent, CarSelection selection)
    {
        var buttonSize = new Vector2(200f, 58f);
        // The focus goes along, into the colours and back to the button, rather than to the main panel's first widget.
        Button? firstSwatch = null;
        var open = MenuWidgets.Button("OpenPaint", parent, UiBuilder.BottomRight, new Vector2(-Margin, Margin), buttonSize, "PAINT", () =>
        {
            selection.openPaintMenu();
            EventSystem.Focus(firstSwatch);
        });
        selection.buttonOpenPaints01 = open.GameObject;
        // Takes exactly the place of the paint button, so the two must not be shown together; that
        // is why it is switched off below.
        var collapse = MenuWidgets.Button("CollapsePaint", parent, UiBuilder.BottomRight, new Vector2(-Margin, Margin), buttonSize, "DONE", () =>
        {
            selection.closePaintMenu();
            EventSystem.Focus(open);
        }).GameObject;
        collapse.SetActive(false);
        selection.buttonCollapsePaint01 = collapse;

        // The panel's lower edge is at 128: the margin of 56, the button's 58 and a gap of 14.
        var panel = MenuWidgets.Card("ColorsUi01", parent, UiBuilder.BottomRight, new Vector2(-Margin, Margin + buttonSize.Y + 14f), PanelSize);
        panel.GameObject.SetActive(false);
        selection.colorsUi01 = panel.GameObject;
        var t = panel.Transform;
        MenuWidgets.Label("Heading", t, UiBuilder.TopLeft, new Vector2(20f, -14f), new Vector2(300f, 24f), "PAINT", 15, MenuStyle.Accent, bold: true);

        firstSwatch = Presets(t, panel.GameObject.AddComponent<UiCarCustomization>());
        ColorPicture(t);
    }

    /// <summary>The swatches; returns the first.</summary>
    static Button Presets(Transform parent, UiCarCustomization paint)
    {
        Button? first = null;
        (Color Color, Action Apply)[] presets =
        [
            (Color.Red, paint.setColorRed), (UiCarCustomization.Orange, paint.setColorOrange), (Color.Yellow, paint.setColorYellow),
            (Color.Green, paint.setColorGreen), (UiCarCustomization.Cyan, paint.setColorCyan),
            (Color.Blue, paint.setColorBlue), (UiCarCustomization.Magenta, paint.setColorMagenta), (Color.White, paint.setColorWhite),
            (Color.Gray, paint.setColorGray), (Color.Black, paint.setColorBlack),
        ];
        // Shares out what five swatches leave between the side margins of 20: 340 - 40 - 250 = 50,
        // over four gaps, gives 12.5.
        float gap = (PanelSize.X - 40f - 5f * Swatch) / 4f;
        for (int i = 0; i < presets.Length; i++)
        {
            // Five to a row: the remainder picks the column and the whole-number division the row.
            // Swatch 7 is in column 2 of row 1, so it lies at x = 20 + 2 × 62.5 = 145 and y = -48
            // - 60 = -108.
            var position = new Vector2(20f + i % 5 * (Swatch + gap), -48f - i / 5 * (Swatch + 10f));
            var rect = UiBuilder.Rect("Swatch " + i, parent, UiBuilder.TopLeft, position, new Vector2(Swatch, Swatch));
            UiBuilder.Image(UiBuilder.Centered("Ring", rect.Transform, Vector2.Zero, new Vector2(Swatch, Swatch)), HudArt.Ring(100, 5f), Palette.ButtonOutline);
            // The disc, not the ring, catches the pointer and carries the button, so the clickable
            // part is the inner 40 of the 50 square.
            var disc = UiBuilder.Image(UiBuilder.Centered("Disc", rect.Transform, Vector2.Zero, new Vector2(Swatch - 10f, Swatch - 10f)),
                HudArt.Disc(80), presets[i].Color, raycastTarget: true);
            var button = disc.GameObject.AddComponent<Button>();
            button.Colors = new ColorBlock(Color.White, new Color(1.1f, 1.1f, 1.1f), new Color(0.75f, 0.75f, 0.75f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
            button.OnClick += presets[i].Apply;
            // Only the first pass sets this, which makes the red swatch the one focused when the
            // panel opens.
            first ??= button;
        }
        return first!;
    }

    static void ColorPicture(Transform parent)
    {
        var rect = UiBuilder.Rect("ColorPick", parent, UiBuilder.BottomCenter, new Vector2(0f, 84f), Picture);
        // The namespace is spelled out because inside this class the bare name means the method
        // itself. The picture is built at 256 by 96 and drawn over a rectangle of 300 by 110.
        UiBuilder.Image(rect, Menus.ColorPicture.Build(256, 96), Color.White, raycastTarget: true);
        UiBuilder.Image(UiBuilder.Centered("Frame", rect.Transform, Vector2.Zero, Picture + new Vector2(6f, 6f)),
            HudArt.RoundedOutline((int)Picture.X + 6, (int)Picture.Y + 6, 6f, 3f), Palette.ButtonOutline);
        var pick = rect.GameObject.AddComponent<ColorPick>();
        MenuWidgets.Label("Hint", parent, UiBuilder.BottomLeft, new Vector2(20f, 16f), new Vector2(PanelSize.X - 40f, 40f),
            "Hold on the picture to paint", 13, Palette.DimText, TextAnchor.MiddleLeft);
        // The picking read-out is for developers: it shows beside the panel only with the developer flag.
        pick.DebugText = MenuWidgets.Label("DebugText", parent, UiBuilder.BottomLeft, new Vector2(-PanelSize.X - 12f, 10f), new Vector2(PanelSize.X, 80f),
            "", 10, Palette.DimText, TextAnchor.LowerLeft);
        pick.DebugText.GameObject.SetActive(DeveloperOverlay.Enabled);
    }
}
