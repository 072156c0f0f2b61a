/*
 * Lays out the touch controls on one canvas and returns the MobileUI that holds references to
 * them. Build places the hold buttons, the slider and the view button, then BuildPanel adds the
 * sliding panel and its tabs. Hold and Tab adjust what UiBuilder.Button makes. Navigation is
 * switched off only after that, because the loop reaches just the buttons that already exist.
 */
using Platform.UI;

namespace Vexa.Content.Player;

/// <summary>
/// Builds the on-screen driving controls: steering arrows bottom left, pedals bottom right with boost and hand
/// brake above them, a view button on the right, and a panel sliding down from the top with the click buttons.
/// </summary>
public static class MobileControlsBuilder
{
    /// <summary>
    /// UiBuilder.Rect uses the anchor as pivot too, so this is the gap between a control's edge and
    /// the screen's; on the right it is negated to point inwards.
    /// </summary>
    const float Margin = 36f;
    const float PanelButtonWidth = 96f;
    const float PanelButtonHeight = 64f;
    const float PanelGap = 10f;
    /// <summary>
    /// The panel's height allows for two rows, so five columns hold ten buttons; an eleventh would
    /// hang below the plate.
    /// </summary>
    const int PanelColumns = 5;

    public static MobileUI Build()
    {
        var root = new GameObject("MobileControls");
        UiBuilder.Canvas(root, sortingOrder: 10);
        var ui = root.AddComponent<MobileUI>();
        var t = root.Transform;

        ui.LeftButton = Hold("Left", t, UiBuilder.BottomLeft, new Vector2(Margin, Margin), new Vector2(150f, 150f), "", arrow: -1);
        ui.RightButton = Hold("Right", t, UiBuilder.BottomLeft, new Vector2(Margin + 170f, Margin), new Vector2(150f, 150f), "", arrow: 1);

        ui.AccelerometrButton = Hold("Accelerator", t, UiBuilder.BottomRight, new Vector2(-Margin, Margin), new Vector2(130f, 200f), "GAS");
        ui.BrakeButton = Hold("Brake", t, UiBuilder.BottomRight, new Vector2(-Margin - 150f, Margin), new Vector2(130f, 140f), "BRAKE");
        // Boost is centred over the gas pedal, both with their middle 101 units from the right
        // edge, and starts at 256, which is 20 above the pedal's top at 36 + 200 = 236.
        ui.BoostButton = Hold("Boost", t, UiBuilder.BottomRight, new Vector2(-Margin - 10f, Margin + 220f), new Vector2(110f, 96f), "BOOST");
        ui.HandBrakeButton = Hold("HandBrake", t, UiBuilder.BottomRight, new Vector2(-Margin - 160f, Margin + 160f), new Vector2(110f, 96f), "HAND\nBRAKE", 16);

        ui.Slider = Slider(t);

        ui.ChangeViewButton = UiBuilder.Button<Button>("ChangeView", t, UiBuilder.RightMiddle, new Vector2(-Margin, 60f), new Vector2(104f, 64f), "VIEW");

        BuildPanel(ui, t);
        // Pedals and switches are for fingers: the menu keys never walk onto them.
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true)) button.Navigable = false;
        root.AddComponent<TouchLayout>().Ui = ui;
        root.AddComponent<CanvasZoom>().Setting = PlayerSettings.TouchLayoutScale;
        return ui;
    }

    /// <summary>The steering strip where the arrow buttons sit, for the slider layout; hidden until chosen.</summary>
    static SteerSlider Slider(Transform parent)
    {
        var size = new Vector2(320f, 110f);
        // Covers the strip the two arrows span, x from 36 to 356, and is centred on their height:
        // 56 to 166 against 36 to 186.
        var rect = UiBuilder.Rect("SteerSlider", parent, UiBuilder.BottomLeft, new Vector2(Margin, Margin + 20f), size);
        var plate = UiBuilder.Image(rect, HudArt.Rounded((int)size.X, (int)size.Y, 24f), Palette.ButtonPlate, raycastTarget: true);
        UiBuilder.Image(UiBuilder.Centered("Track", rect.Transform, Vector2.Zero, new Vector2(size.X - 40f, 8f)), HudArt.Rounded((int)size.X - 40, 8, 4f), Palette.Track);
        var knob = UiBuilder.Centered("Knob", rect.Transform, Vector2.Zero, new Vector2(64f, 64f));
        UiBuilder.Image(knob, HudArt.Disc(128), Palette.LowRpm);
        var slider = rect.GameObject.AddComponent<SteerSlider>();
        slider.TargetGraphic = plate;
        slider.Knob = knob;
        slider.Navigable = false;
        rect.GameObject.SetActive(false);
        return slider;
    }

    static CustomButton Hold(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        int fontSize = 20, int arrow = 0)
    {
        var button = UiBuilder.Button<CustomButton>(name, parent, anchor, position, size, caption, fontSize);
        // The sign picks the direction and zero means no icon. Arrow buttons pass an empty
        // caption, for which UiBuilder.Button adds no label, so the icon stands alone.
        if (arrow != 0)
        {
            var icon = UiBuilder.Centered("Arrow", button.Transform, Vector2.Zero, new Vector2(72f, 72f));
            UiBuilder.Image(icon, HudArt.Arrow(144, pointsRight: arrow > 0), Palette.Text);
        }
        return button;
    }

    /// <summary>Two rows of click buttons in a panel that waits above the screen; a tab under it slides it in and out.</summary>
    static void BuildPanel(MobileUI ui, Transform parent)
    {
        float width = PanelColumns * PanelButtonWidth + (PanelColumns + 1) * PanelGap;
        float height = 2f * PanelButtonHeight + 3f * PanelGap;
        // With the anchor at the screen's top and the pivot on the panel's lower edge, y = 0
        // leaves the panel just out of view. Moving it down by its own height, 2 * 64 + 3 * 10 =
        // 158, shows all of it; CloseY and OpenY rely on this.
        var rect = UiBuilder.Rect("ButtonsPanel", parent, UiBuilder.TopCenter, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(width, height));
        UiBuilder.Image(rect, HudArt.Rounded((int)width, (int)height, 18f), Palette.Glass, raycastTarget: true);

        // The order sets both the place in the grid and the index used by the assignments below,
        // so change them together. NEXT CAR, index 7, lands in row 1, column 2, at x = 10 + 2 *
        // 106 = 222 and y = -10 - 74 = -84.
        string[] captions = ["LIGHTS", "< TURN", "HAZARD", "TURN >", "TRAILER", "RESET", "REPAIR", "NEXT CAR", "RESTART", "RESPAWN"];
        var buttons = new Button[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            if (captions[i].Length == 0) continue;
            int row = i / PanelColumns, column = i % PanelColumns;
            var position = new Vector2(
                PanelGap + column * (PanelButtonWidth + PanelGap),
                -PanelGap - row * (PanelButtonHeight + PanelGap));
            buttons[i] = UiBuilder.Button<Button>(captions[i], rect.Transform, UiBuilder.TopLeft, position,
                new Vector2(PanelButtonWidth, PanelButtonHeight), captions[i], 15);
        }
        ui.LightsButton = buttons[0];
        ui.LeftTurnButton = buttons[1];
        ui.AlarmButton = buttons[2];
        ui.RightTurnButton = buttons[3];
        ui.TrailerButton = buttons[4];
        ui.ResetCarButton = buttons[5];
        ui.RepairButton = buttons[6];
        ui.SelectNextCarButton = buttons[7];
        ui.RestartSceneButton = buttons[8];
        ui.RespawnButton = buttons[9];

        var panel = rect.GameObject.AddComponent<MobileButtonsPanel>();
        panel.CloseY = 0f;
        panel.OpenY = -height;
        panel.OpenCloseSpeed = 1000f;
        panel.OpenButton = Tab(rect.Transform, "MENU");
        panel.CloseButton = Tab(rect.Transform, "CLOSE");
    }

    /// <summary>A tab hanging from the panel's lower edge, so it stays on screen while the panel is away.</summary>
    static Button Tab(Transform panel, string caption)
    {
        var button = UiBuilder.Button<Button>(caption, panel, UiBuilder.BottomCenter, new Vector2(0f, -6f), new Vector2(132f, 46f), caption, 16);
        var rect = button.GetComponent<RectTransform>()!;
        // UiBuilder.Button put the pivot on the tab's lower edge, which would lay the tab over the
        // panel. With the pivot on its upper edge it hangs from 6 to 52 units below the panel.
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -6f);
        return button;
    }
}
