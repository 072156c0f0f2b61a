/*
 * Assembles the replay interface and wires it to a ReplayDirector. Build makes the director first,
 * because the picker and the overlay keep a reference to it, and the bar before the picker,
 * because the picker lives on the bar's canvas. The bar and the telemetry have separate canvases
 * under the Replay object, with the bar sorted above. Each builder puts its component on the
 * canvas object and the visible parts in children, so those can be hidden while the component's
 * own object stays active.
 */
using Platform.UI;
using Vexa.Content.Menus;

namespace Vexa.Content.Player;

/// <summary>Puts the replay director into a driving scene, with its control bar, rewind banner and telemetry overlay.</summary>
public static class ReplayBuilder
{
    /// <summary>
    /// Indexed by wheel in the order the slip ratio caption gives, FL FR RL RR. It needs at least
    /// VehicleSample.MaxWheels entries, or WheelRow would index past its end.
    /// </summary>
    static readonly Color[] WheelColors =
    [
        new(0.35f, 0.85f, 1f), new(1f, 0.62f, 0.2f), new(0.45f, 0.95f, 0.45f), new(1f, 0.4f, 0.85f),
    ];

    public static ReplayDirector Build()
    {
        var go = new GameObject("Replay");
        var director = go.AddComponent<ReplayDirector>();
        go.AddComponent<TimeTrialGhost>();
        director.Bar = BuildBar(go.Transform);
        director.Picker = BuildPicker(director.Bar.Transform, director);
        director.Overlay = BuildOverlay(go.Transform, director);
        return director;
    }

    static ReplayBar BuildBar(Transform parent)
    {
        var canvasObject = new GameObject("ReplayUI");
        canvasObject.Transform.SetParent(parent, false);
        UiBuilder.Canvas(canvasObject, sortingOrder: 40);
        var bar = canvasObject.AddComponent<ReplayBar>();

        var panel = UiBuilder.Rect("ReplayPanel", canvasObject.Transform, UiBuilder.BottomCenter, new Vector2(0f, 16f), new Vector2(900f, 112f));
        UiBuilder.Image(panel, HudArt.Rounded(900, 112, 18f), Palette.Glass);
        bar.StatusText = UiBuilder.Label(UiBuilder.Rect("Status", panel.Transform, UiBuilder.TopLeft, new Vector2(22f, -8f), new Vector2(560f, 28f)),
            "REPLAY", 20, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        bar.TimeText = UiBuilder.Label(UiBuilder.Rect("Time", panel.Transform, UiBuilder.TopRight, new Vector2(-22f, -8f), new Vector2(300f, 28f)),
            "0:00.00 / 0:00.00", 20, Palette.Text, TextAnchor.MiddleRight, bold: true);

        // The width is the panel's 900 less 22 on each side, in line with the texts above and
        // below.
        var track = UiBuilder.Rect("Scrub", panel.Transform, UiBuilder.Center, new Vector2(0f, 2f), new Vector2(856f, 16f));
        UiBuilder.Image(track, HudArt.Rounded(856, 16, 8f), Palette.Track);
        var fill = UiBuilder.Image(UiBuilder.Centered("Fill", track.Transform, Vector2.Zero, new Vector2(856f, 16f)),
            HudArt.Rounded(856, 16, 8f), Palette.LowRpm);
        // A filled image draws only a fraction of its width, so progress can be shown without
        // resizing or moving the rectangle.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        bar.Track = track;
        bar.Fill = fill;

        bar.CarText = UiBuilder.Label(UiBuilder.Rect("Car", panel.Transform, UiBuilder.BottomLeft, new Vector2(22f, 8f), new Vector2(360f, 26f)),
            "", 17, Palette.DimText, TextAnchor.MiddleLeft);
        bar.KeysText = UiBuilder.Label(UiBuilder.Rect("Keys", panel.Transform, UiBuilder.BottomRight, new Vector2(-22f, 8f), new Vector2(520f, 26f)),
            "", 15, Palette.DimText, TextAnchor.MiddleRight);
        bar.Panel = panel.GameObject;

        // Left of centre, clear of the telemetry plates.
        var banner = UiBuilder.Rect("Rewind", canvasObject.Transform, UiBuilder.TopCenter, new Vector2(-160f, -70f), new Vector2(300f, 52f));
        UiBuilder.Image(banner, HudArt.Rounded(300, 52, 20f), Palette.Glass);
        UiBuilder.Label(banner, "<<  REWIND", 26, Palette.MediumRpm, bold: true);
        bar.RewindBanner = banner.GameObject;

        var message = UiBuilder.Rect("Message", canvasObject.Transform, UiBuilder.TopCenter, new Vector2(-160f, -130f), new Vector2(560f, 40f));
        UiBuilder.Image(message, HudArt.Rounded(560, 40, 16f), Palette.Glass);
        // The text is added to the same object as its plate, so switching that object off hides
        // both.
        bar.Message = UiBuilder.Label(message, "", 18, Palette.Text);

        // The banner and the message are siblings of the panel, not children, so either can be
        // shown while the bar itself is hidden.
        panel.GameObject.SetActive(false);
        banner.GameObject.SetActive(false);
        message.GameObject.SetActive(false);
        return bar;
    }

    /// <summary>The list of saved replays, over the replay bar's canvas: a card of rows with four columns.</summary>
    static ReplayPicker BuildPicker(Transform canvas, ReplayDirector director)
    {
        // Seven is what the card can take: the last row ends 130 + 6 * 56 + 48 = 514 below the top
        // of the 600-high card, and the bottom buttons begin at 528. An eighth row would run to
        // 570 and overlap them.
        const int rows = 7;
        const float width = 760f, rowHeight = 48f, rowGap = 8f;
        var panel = MenuWidgets.Overlay("ReplayPicker", canvas, MenuStyle.Shade);
        var picker = canvas.GameObject.AddComponent<ReplayPicker>();
        picker.Director = director;
        picker.Panel = panel;
        var card = MenuWidgets.Card("Card", panel.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(width + 60f, 600f));
        var c = card.Transform;
        MenuWidgets.Label("Title", c, UiBuilder.TopCenter, new Vector2(0f, -24f), new Vector2(width, 46f), "SAVED REPLAYS", 34, Palette.Text,
            TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Underline(c, UiBuilder.TopCenter, new Vector2(0f, -74f), 80f);

        // Columns: date, level, car, length: where each starts in the row and how wide it is.
        float[] starts = [18f, 250f, 470f, 640f];
        // Each start plus its width must stay short of the next start: 18 + 230 = 248 before 250,
        // 250 + 216 = 466 before 470, 470 + 166 = 636 before 640. The last column ends at 740
        // inside the 760-wide row.
        float[] widths = [230f, 216f, 166f, 100f];
        string[] headings = ["SAVED", "LEVEL", "CAR", "LENGTH"];
        // Starts are measured from the row's left edge, but headings are placed from the card's
        // centre line, so each needs the left edge and half its own width added. LEVEL lands at
        // -380 + 250 + 108 = -22.
        float left = -width / 2f;
        for (int i = 0; i < headings.Length; i++)
            MenuWidgets.Label(headings[i], c, UiBuilder.TopCenter, new Vector2(left + starts[i] + widths[i] / 2f, -92f), new Vector2(widths[i], 22f),
                headings[i], 14, Palette.DimText);

        // The rows are made once with empty texts, so this count is also the largest page the
        // picker can show.
        picker.Rows = new ReplayPicker.Row[rows];
        for (int r = 0; r < rows; r++)
        {
            var button = UiBuilder.Button<Button>("Row" + r, c, UiBuilder.TopCenter, new Vector2(0f, -130f - r * (rowHeight + rowGap)),
                new Vector2(width, rowHeight), "");
            var b = button.Transform;
            Text Column(int i) => MenuWidgets.Label("Column" + i, b, new Vector2(0f, 0.5f), new Vector2(starts[i], 0f),
                new Vector2(widths[i], rowHeight), "", 17, i == 0 ? Palette.Text : Palette.DimText, TextAnchor.MiddleLeft, bold: i == 0);
            picker.Rows[r] = new ReplayPicker.Row { Button = button, Date = Column(0), Level = Column(1), Car = Column(2), Length = Column(3) };
        }
        picker.EmptyText = MenuWidgets.Label("Empty", c, UiBuilder.Center, new Vector2(0f, 20f), new Vector2(width, 60f),
            "", 18, Palette.DimText, TextAnchor.MiddleCenter);

        var small = new Vector2(150f, 46f);
        picker.Newer = UiBuilder.Button<Button>("Newer", c, UiBuilder.BottomCenter, new Vector2(-270f, 26f), small, "< NEWER", 17);
        picker.Older = UiBuilder.Button<Button>("Older", c, UiBuilder.BottomCenter, new Vector2(270f, 26f), small, "OLDER >", 17);
        // Sits in the gap between NEWER, which ends at -195, and BACK, which starts at -100: 80
        // wide around -150, it spans -190 to -110.
        picker.PageText = MenuWidgets.Label("Page", c, UiBuilder.BottomCenter, new Vector2(-150f, 26f), new Vector2(80f, 46f), "", 16, Palette.DimText,
            TextAnchor.MiddleCenter);
        picker.Back = UiBuilder.Button<Button>("Back", c, UiBuilder.BottomCenter, new Vector2(0f, 26f), new Vector2(200f, 46f), "BACK", 18);
        picker.Back.IsCancel = true;
        return picker;
    }

    static TelemetryOverlay BuildOverlay(Transform parent, ReplayDirector director)
    {
        var canvasObject = new GameObject("TelemetryUI");
        canvasObject.Transform.SetParent(parent, false);
        UiBuilder.Canvas(canvasObject, sortingOrder: 35);
        var overlay = canvasObject.AddComponent<TelemetryOverlay>();
        overlay.Director = director;

        // One plate down the left side, between the pause button and the car's schematic, clear of the event HUD
        // along the top and the speedometer: the plots on the left, the g-g diagram beside them.
        const float plotWidth = 390f, circle = 130f, rowHeight = 44f, gap = 4f;
        // The 42 is three 14-unit margins: left of the plots, between plots and circle, and right
        // of the circle. The 7 counts the Row calls below, three direct and four through WheelRow,
        // and must change with them; height is 7 * 48 + 16 = 352.
        const float width = plotWidth + circle + 42f, height = 7 * (rowHeight + gap) + 16f;
        var root = UiBuilder.Rect("Telemetry", canvasObject.Transform, UiBuilder.Center, Vector2.Zero, UiBuilder.ReferenceResolution);
        // Stretches the root over the whole canvas. With the anchors apart, SizeDelta is added to
        // the parent's size, so it has to be zeroed or the reference size would come on top.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var panel = UiBuilder.Rect("TelemetryPanel", root.Transform, UiBuilder.TopLeft, new Vector2(10f, -100f), new Vector2(width, height));
        UiBuilder.Image(panel, HudArt.Rounded((int)width, (int)height, 14f), Palette.Glass);
        var plots = new List<TelemetryOverlay.Plot>();
        float top = -10f;

        // Adds one captioned strip at the shared cursor top and moves the cursor down by 48, so
        // the order of calls is the order on screen. The first label starts at -10, its plot area
        // runs from -26 to -52, and the next row starts at -58.
        RectTransform Row(string name, string caption, out Text label)
        {
            label = UiBuilder.Label(UiBuilder.Rect(name + "Label", panel.Transform, UiBuilder.TopLeft, new Vector2(14f, top), new Vector2(plotWidth, 16f)),
                caption, 13, Palette.DimText, TextAnchor.MiddleLeft);
            var area = UiBuilder.Rect(name, panel.Transform, UiBuilder.TopLeft, new Vector2(14f, top - 16f), new Vector2(plotWidth, rowHeight - 18f));
            UiBuilder.Image(area, null, new Color(1f, 1f, 1f, 0.06f));
            top -= rowHeight + gap;
            return area;
        }

        // Lays one curve over the full area with its own scale, so several can share a strip:
        // throttle runs 0 to 1 and steer -1 to 1 in the same box. Reading SizeDelta as the size
        // works because Row's areas have both anchors at one point.
        void Line(RectTransform area, TelemetryChannel channel, float min, float max, Color color, int wheel = 0)
        {
            var rect = UiBuilder.Centered(channel + "Plot" + wheel, area.Transform, Vector2.Zero, area.SizeDelta);
            var line = rect.GameObject.AddComponent<LinePlot>();
            line.Min = min;
            line.Max = max;
            line.Color = color;
            line.Thickness = 1.6f;
            plots.Add(new TelemetryOverlay.Plot { Line = line, Channel = channel, Wheel = wheel });
        }

        // The label is passed as an out argument, so it must stay a field; C# does not accept a
        // property there.
        var speed = Row("Speed", "Speed", out overlay.SpeedLabel);
        Line(speed, TelemetryChannel.Speed, 0f, 250f, Palette.Text);
        var rpm = Row("Rpm", "Engine", out overlay.RpmLabel);
        Line(rpm, TelemetryChannel.Rpm, 0f, 8000f, Palette.MediumRpm);
        var pedals = Row("Pedals", "Throttle / brake / steer", out overlay.PedalsLabel);
        Line(pedals, TelemetryChannel.Throttle, 0f, 1f, new Color(0.4f, 0.95f, 0.45f));
        Line(pedals, TelemetryChannel.Brake, 0f, 1f, Palette.HighRpm);
        Line(pedals, TelemetryChannel.Steer, -1f, 1f, Palette.LowRpm);
        WheelRow("SlipRatio", "Slip ratio (-0.5 .. 0.5)   FL FR RL RR", TelemetryChannel.SlipRatio, -0.5f, 0.5f);
        WheelRow("SlipAngle", "Slip angle (-15° .. 15°)", TelemetryChannel.SlipAngle, -15f, 15f);
        // The scale is in newtons while the caption reads kN, so 12000 matches the 12 shown. The
        // captions are fixed text: change a range and its caption together.
        WheelRow("Load", "Tyre load (0 .. 12 kN)", TelemetryChannel.Load, 0f, 12000f);
        WheelRow("Travel", "Suspension travel (0 .. 0.25 m)", TelemetryChannel.Travel, 0f, 0.25f);

        void WheelRow(string name, string caption, TelemetryChannel channel, float min, float max)
        {
            var area = Row(name, caption, out _);
            for (int w = 0; w < VehicleSample.MaxWheels; w++) Line(area, channel, min, max, WheelColors[w], w);
        }

        // The friction circle: lateral g across, longitudinal g up, rings at 0.5 g and 1 g.
        var gg = UiBuilder.Rect("FrictionCircle", panel.Transform, UiBuilder.TopRight, new Vector2(-14f, -26f), new Vector2(circle, circle));
        UiBuilder.Image(gg, HudArt.Ring((int)circle, 2f), Palette.TickMarks);
        // Half the outer diameter, so this ring marks 0.5 on the plot below, which spans -1 to 1
        // over the full circle. The plot and the outer ring must keep the same size for the dots
        // to agree with the rings.
        UiBuilder.Image(UiBuilder.Centered("HalfG", gg.Transform, Vector2.Zero, new Vector2(circle / 2f, circle / 2f)), HudArt.Ring((int)circle / 2, 2f), Palette.Track);
        var dots = UiBuilder.Centered("Points", gg.Transform, Vector2.Zero, new Vector2(circle, circle)).GameObject.AddComponent<LinePlot>();
        dots.Scatter = true;
        dots.Min = dots.MinY = -1f;
        dots.Max = dots.MaxY = 1f;
        dots.Thickness = 3f;
        dots.Color = Palette.MediumRpm;
        plots.Add(new TelemetryOverlay.Plot { Line = dots, Channel = TelemetryChannel.FrictionCircle });
        UiBuilder.Label(UiBuilder.Rect("GCaption", panel.Transform, UiBuilder.TopRight, new Vector2(-14f, -8f), new Vector2(circle, 16f)),
            "g-g diagram", 13, Palette.DimText);
        overlay.GLabel = UiBuilder.Label(UiBuilder.Rect("G", panel.Transform, UiBuilder.TopRight, new Vector2(-14f, -164f), new Vector2(circle, 44f)),
            "", 14, Palette.Text);

        // Copied once the curves and the scatter plot are in the list; a plot added after this
        // would not reach the overlay.
        overlay.Plots = plots.ToArray();
        overlay.Panel = root.GameObject;
        root.GameObject.SetActive(false);
        return overlay;
    }
}
