/*
 * Assembles the driving display as a tree of UI objects under one canvas and returns the
 * CarStateUI that refers to its moving parts. A HudLayout supplies anchors, offsets and scale;
 * Build makes the root and the component, then the cluster and schematic builders draw shapes with
 * HudArt and store images, transforms, ranges and colours on that component. Nothing is animated
 * here: the builders set a rest pose and the end values for fills and needles. The component has
 * to exist before the builders run, and the arc art, fill range and needle range must describe the
 * same sweep.
 */
using Platform.UI;

namespace Vexa.Content.Player;

/// <summary>Where the display's two groups sit: the round gauge cluster and the damage schematic.</summary>
public readonly record struct HudLayout(Vector2 ClusterAnchor, Vector2 ClusterPosition, float ClusterScale,
    Vector2 SchematicAnchor, Vector2 SchematicPosition)
{
    /// <summary>Gauges bottom right, schematic bottom left.</summary>
    public static HudLayout Desktop => new(UiBuilder.BottomRight, new Vector2(-28f, 28f), 1f, UiBuilder.BottomLeft, new Vector2(28f, 28f));

    /// <summary>The bottom corners belong to the driving buttons: gauges top right, schematic top left.</summary>
    public static HudLayout Phone => new(UiBuilder.TopRight, new Vector2(-24f, -24f), 0.72f, UiBuilder.TopLeft, new Vector2(24f, -24f));
}

/// <summary>
/// Builds the driving display: a round tachometer with the speed in its centre and the gear in its foot, a small
/// turbo dial and boost bar beside it, and the car's top view with one marker per wheel and the engine.
/// </summary>
public static class HudBuilder
{
    const float ClusterSize = 300f;
    /// <summary>
    /// The HudArt calls below repeat this size as the whole number 272, so the arc is drawn at one
    /// texture pixel per unit; change both together or the art is stretched.
    /// </summary>
    const float ArcSize = 272f;
    const float ArcGap = 90f;
    const float ArcThickness = 14f;
    // The arc opens over the bottom quarter: it starts 45° clockwise from the bottom and ends 45° before it.
    const float ZeroFill = ArcGap * 0.5f / 360f;
    /// <summary>
    /// With a 90° gap the fill runs from 45 / 360 = 0.125 to 0.875, the remaining quarter being the
    /// opening at the bottom.
    /// </summary>
    const float MaxFill = 1f - ZeroFill;
    /// <summary>
    /// Measured counterclockwise from straight up: 180 - 45 = 135° points to the lower left, where
    /// the arc begins.
    /// </summary>
    const float ZeroNeedleAngle = 180f - ArcGap * 0.5f;

    public static CarStateUI Build(Transform parent, HudLayout layout)
    {
        var root = new GameObject("CarStateUI");
        root.Transform.SetParent(parent, false);
        UiBuilder.Canvas(root, sortingOrder: 0);
        var ui = root.AddComponent<CarStateUI>();

        // Both builders write into ui, so it is created first; its references are all in place
        // when Build returns.
        BuildCluster(ui, root.Transform, layout);
        BuildSchematic(ui, root.Transform, layout);
        BuildOverturnedHint(root);
        root.AddComponent<CanvasZoom>().Setting = PlayerSettings.HudScale;
        var palette = root.AddComponent<HudPalette>();
        palette.Ui = ui;
        // These are the same Palette entries the builders put on the display, passed by position,
        // so a colour swapped in one place has to be swapped in the other.
        palette.Standard = new HudPalette.Colors(Palette.LowRpm, Palette.MediumRpm, Palette.HighRpm, Palette.FullHealth, Palette.HighHealth,
            Palette.LowHealth, Palette.Boost);
        return ui;
    }

    /// <summary>Low in the middle, above the time-scale label, clear of the gauges and the phone's controls.</summary>
    static void BuildOverturnedHint(GameObject root)
    {
        // The component sits on the root and holds the plate by reference, so the plate's object
        // can be switched off without taking the component with it.
        var hint = root.AddComponent<OverturnedHint>();
        var plate = UiBuilder.Rect("OverturnedHint", root.Transform, UiBuilder.BottomCenter, new Vector2(0f, 150f), new Vector2(560f, 52f));
        UiBuilder.Image(plate, HudArt.Rounded(560, 52, 20f), Palette.Glass);
        hint.Hint = UiBuilder.Label(plate, "", 24, Palette.Text, bold: true);
        hint.Plate = plate.GameObject;
    }

    static void BuildCluster(CarStateUI ui, Transform root, HudLayout layout)
    {
        var cluster = UiBuilder.Rect("Gauges", root, layout.ClusterAnchor, layout.ClusterPosition, new Vector2(ClusterSize + 170f, ClusterSize));
        // Scaling the group's root shrinks dial, needles and text together, so all offsets below
        // stay in unscaled units; at 0.72 the 470 by 300 group covers about 338 by 216.
        cluster.Transform.LocalScale = new Vector3(layout.ClusterScale, layout.ClusterScale, 1f);

        // The dial sits at the outer end of the group, the turbo and boost panel beside it toward the screen's middle.
        float side = layout.ClusterAnchor.X > 0.5f ? 1f : -1f;
        // The group is 470 wide, so a 300 wide dial shifted by 85 ends at 85 + 150 = 235, flush
        // with the outer edge. The sign of side mirrors this for a group anchored on the left.
        var dial = UiBuilder.Centered("Tachometer", cluster.Transform, new Vector2(side * 85f, 0f), new Vector2(ClusterSize, ClusterSize));
        var t = dial.Transform;
        UiBuilder.Image(dial, HudArt.Disc(300), Palette.Glass);
        UiBuilder.Image(UiBuilder.Centered("Track", t, Vector2.Zero, new Vector2(ArcSize, ArcSize)), HudArt.Ring(272, ArcThickness, ArcGap), Palette.Track);

        // Same size, thickness and gap as the track, so it covers the track exactly; the white
        // tint leaves the colours painted into the arc unchanged.
        var fill = UiBuilder.Image(UiBuilder.Centered("Fill", t, Vector2.Zero, new Vector2(ArcSize, ArcSize)), HudArt.RevArc(272, ArcThickness, ArcGap), Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigins.RadialBottom;
        fill.FillClockwise = true;
        // The radial fill starts at the bottom middle and first sweeps the empty half of the gap,
        // so zero revs means 0.125; from 0 the first part of the range would show nothing.
        fill.FillAmount = ZeroFill;
        ui.FillTachometrImage = fill;
        ui.ZeroRpmFill = ZeroFill;
        ui.MaxRpmFill = MaxFill;

        // The marks end 112 units from the centre and the arc's inner edge lies at 121, so the two
        // do not touch. The shared gap lines up the first and last marks with the arc's ends.
        UiBuilder.Image(UiBuilder.Centered("Ticks", t, Vector2.Zero, new Vector2(228f, 228f)), HudArt.Ticks(228, 10, ArcGap), Palette.TickMarks);

        // The needle is a bright blade riding on the arc, so the middle stays free for the speed.
        var pivot = UiBuilder.Centered("NeedlePivot", t, Vector2.Zero, Vector2.Zero);
        // The blade hangs on a zero-size pivot at the dial's centre, so turning the pivot swings
        // it round the dial. It reaches from radius 84 to 138, across the marks and just past the
        // arc's outer edge at 135.
        var needle = UiBuilder.Rect("Needle", pivot.Transform, UiBuilder.Center, new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(7f, 54f));
        ui.ArrowImage = UiBuilder.Image(needle, HudArt.Rounded(14, 108, 7f), Palette.LowRpm);
        ui.ArrowRotateTransform = pivot.Transform;
        ui.ZeroRpmArrowAngle = ZeroNeedleAngle;
        // The needle turns clockwise from 135° to -135°. Halfway is 0°, straight up, which matches
        // the halfway fill of 0.5, so needle and fill edge agree.
        ui.MaxRpmArrowAnle = -ZeroNeedleAngle;
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ZeroNeedleAngle * Mathf.Deg2Rad);

        ui.CurrentSpeedText = UiBuilder.Label(UiBuilder.Centered("Speed", t, new Vector2(0f, 18f), new Vector2(220f, 84f)), "0", 76, Palette.Text, bold: true);
        ui.MeasurementUnits = UiBuilder.Label(UiBuilder.Centered("Units", t, new Vector2(0f, -34f), new Vector2(160f, 26f)), "kmh", 20, Palette.DimText);

        // The badge sits in the arc's opening, 100 units below the centre. Its art is drawn at
        // twice the shown size, as are the panels below, so radii and strokes given to HudArt
        // appear halved.
        var gear = UiBuilder.Centered("Gear", t, new Vector2(0f, -100f), new Vector2(62f, 62f));
        UiBuilder.Image(gear, HudArt.Disc(124), Palette.Glass);
        ui.GearCircleImage = UiBuilder.Image(UiBuilder.Centered("Ring", gear.Transform, Vector2.Zero, new Vector2(62f, 62f)), HudArt.Ring(124, 7f), Palette.LowRpm);
        ui.CurrentGearText = UiBuilder.Label(UiBuilder.Centered("Value", gear.Transform, new Vector2(0f, 1f), new Vector2(62f, 62f)), CarStateUI.NeutralGear, 34, Palette.LowRpm, bold: true);

        ui.LowRpmColor = Palette.LowRpm;
        ui.MediumRpmColor = Palette.MediumRpm;
        ui.HighRpmColor = Palette.HighRpm;

        BuildTurboAndBoost(ui, cluster.Transform, side);
    }

    static void BuildTurboAndBoost(CarStateUI ui, Transform cluster, float side)
    {
        // On the opposite side from the dial: with side 1 the 140 wide panels span -230 to -90,
        // leaving 25 units before the dial's edge at -65.
        float x = -side * 160f;

        var turbo = UiBuilder.Centered("Turbo", cluster, new Vector2(x, 40f), new Vector2(140f, 92f));
        UiBuilder.Image(turbo, HudArt.Rounded(280, 184, 28f), Palette.Glass);
        var dialCenter = new Vector2(0f, -18f);
        // A 180° gap leaves the upper half circle. At half scale its inner edge has a radius of
        // 46.5, so the 46 long needle just reaches it.
        UiBuilder.Image(UiBuilder.Centered("Arc", turbo.Transform, dialCenter, new Vector2(104f, 104f)), HudArt.Ring(208, 10f, 180f), Palette.Track);
        var pivot = UiBuilder.Centered("NeedlePivot", turbo.Transform, dialCenter, Vector2.Zero);
        var needle = UiBuilder.Rect("Needle", pivot.Transform, UiBuilder.Center, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(5f, 46f));
        UiBuilder.Image(needle, HudArt.Rounded(10, 92, 5f), Palette.MediumRpm);
        UiBuilder.Image(UiBuilder.Centered("Hub", turbo.Transform, dialCenter, new Vector2(12f, 12f)), HudArt.Disc(24), Palette.Text);
        UiBuilder.Label(UiBuilder.Centered("Label", turbo.Transform, new Vector2(0f, -34f), new Vector2(120f, 20f)), "TURBO", 13, Palette.DimText, bold: true);
        ui.TurboStateGO = turbo.GameObject;
        ui.TurboArrowTransform = pivot.Transform;
        // Pressure turns the needle from pointing left through up to pointing right.
        ui.ZeroTurboAngle = 90f;
        ui.MaxTurboAngle = -90f;
        // The rest pose repeats ZeroTurboAngle, so the needle already points left before anything
        // drives it.
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * Mathf.Deg2Rad);

        var boost = UiBuilder.Centered("Boost", cluster, new Vector2(x, -52f), new Vector2(140f, 58f));
        UiBuilder.Image(boost, HudArt.Rounded(280, 116, 24f), Palette.Glass);
        var bar = UiBuilder.Centered("Bar", boost.Transform, new Vector2(0f, 8f), new Vector2(112f, 12f));
        UiBuilder.Image(bar, HudArt.Rounded(224, 24, 12f), Palette.Track);
        // Same art and size as the bar beneath, so at fill amount 1 it hides the track completely;
        // lower amounts cut it off from the right.
        var fill = UiBuilder.Image(UiBuilder.Centered("Fill", bar.Transform, Vector2.Zero, new Vector2(112f, 12f)), HudArt.Rounded(224, 24, 12f), Palette.Boost);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigins.Left;
        UiBuilder.Label(UiBuilder.Centered("Label", boost.Transform, new Vector2(0f, -13f), new Vector2(120f, 20f)), "BOOST", 13, Palette.DimText, bold: true);
        ui.BoostStateGO = boost.GameObject;
        ui.BoostFillImage = fill;
        ui.ZeroBoostFillAmount = 0f;
        ui.MaxBoostFillAmount = 1f;
    }

    static void BuildSchematic(CarStateUI ui, Transform root, HudLayout layout)
    {
        var panel = UiBuilder.Rect("Damage", root, layout.SchematicAnchor, layout.SchematicPosition, new Vector2(112f, 168f));
        // The schematic takes the cluster's scale too, so both groups shrink alike on the phone
        // layout.
        panel.Transform.LocalScale = new Vector3(layout.ClusterScale, layout.ClusterScale, 1f);
        UiBuilder.Image(panel, HudArt.Rounded(224, 336, 30f), Palette.Glass);
        UiBuilder.Image(UiBuilder.Centered("Body", panel.Transform, new Vector2(0f, 2f), new Vector2(58f, 128f)), HudArt.CarTopView(116, 256), Palette.Track);

        // Wheel markers are copied from this one and spread out by the car's own wheel positions.
        var center = UiBuilder.Centered("Schematic", panel.Transform, new Vector2(0f, 2f), Vector2.Zero);
        // The zero-size parent shares the body drawing's centre, so marker offsets are measured
        // from the middle of the car.
        var wheel = UiBuilder.Centered("Wheel", center.Transform, Vector2.Zero, new Vector2(11f, 22f));
        ui.WheelImageRef = UiBuilder.Image(wheel, HudArt.Rounded(22, 44, 5f), Palette.FullHealth);
        ui.MaxLocalDistanceBetweenWheels = 40f;

        // Up is the car's nose: at 40 the marker spans 31 to 49, ahead of the windscreen, which
        // ends at about 26, and within the body's front edge at 64.
        var engine = UiBuilder.Centered("Engine", center.Transform, new Vector2(0f, 40f), new Vector2(26f, 18f));
        ui.EngineImage = UiBuilder.Image(engine, HudArt.Rounded(52, 36, 6f), Palette.FullHealth);

        ui.FullHPPartColor = Palette.FullHealth;
        ui.HightHPPartColor = Palette.HighHealth;
        ui.LowHPPartColor = Palette.LowHealth;
        ui.DeadPartColor = Palette.DeadPart;
    }
}
