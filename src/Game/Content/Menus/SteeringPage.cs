/*
 * Fills one settings page with steering, pedal and braking rows, in the order the calls run. Each
 * control gets a delegate that reads the value in force and one that applies a choice, so the
 * class keeps no settings itself. Stick, key and trigger rows go through BindingsStore under an
 * axis name, while the last three write straight to PlayerSettings. Numeric rows snap to fixed
 * steps in SettingsPage, and curve rows map a list index to an exponent-like number through
 * Curves.
 */
using System.Globalization;
using Platform.Input;
using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// The steering page: key steering rates, the steering stick's dead zones, sensitivity and response curve with a
/// live preview, the triggers' dead zone and curve (all kept in the bindings file, per axis), then the speed
/// easing, the assist for keys and touch, and the anti-lock brakes.
/// </summary>
internal static class SteeringPage
{
    /// <summary>
    /// These names are the keys handed to BindingsStore, so they must match the axes it holds.
    /// </summary>
    const string Steer = "Horizontal";
    const string Pedals = "Vertical";
    /// <summary>
    /// Paired by index with CurveNames: the chosen position picks the number to store, so both
    /// arrays need the same length and order.
    /// </summary>
    static readonly float[] Curves = [1f, 1.5f, 2f, 3f];
    static readonly string[] CurveNames = ["Linear", "Gentle", "Progressive", "Strong"];

    public static void Fill(SettingsPage page)
    {
        // Nineteen choices, from 1 to 10 in halves. The edit copies the axis and replaces one
        // field, so the other rows' values on that axis survive.
        page.Number("Key steering speed", "How fast the keys turn the wheel", 1f, 10f, 0.5f, Rate,
            () => BindingsStore.Axis(Steer).Sensitivity, v => BindingsStore.Edit(Steer, a => a with { Sensitivity = v }));
        page.Number("Key return speed", "How fast the wheel comes back when the keys let go", 1f, 10f, 0.5f, Rate,
            () => BindingsStore.Axis(Steer).Gravity, v => BindingsStore.Edit(Steer, a => a with { Gravity = v }));
        page.Number("Stick dead zone", "Stick travel round the centre that does nothing", 0f, 0.4f, 0.05f, SettingsPage.Percent,
            () => BindingsStore.Axis(Steer).DeadZone, v => BindingsStore.Edit(Steer, a => a with { DeadZone = v }));
        page.Number("Stick outer dead zone", "Travel at the rim that already counts as full lock", 0f, 0.3f, 0.05f, SettingsPage.Percent,
            () => BindingsStore.Axis(Steer).OuterDeadZone, v => BindingsStore.Edit(Steer, a => a with { OuterDeadZone = v }));
        // A factor shown as a percentage: 0.5 reads "50 %" and 2 reads "200 %".
        page.Number("Stick sensitivity", "More reaches full lock sooner", 0.5f, 2f, 0.1f, SettingsPage.Percent,
            () => BindingsStore.Axis(Steer).Gain, v => BindingsStore.Edit(Steer, a => a with { Gain = v }));
        CurveChoice(page, "Stick response", "Linear, or gentler round the centre", Steer);
        Preview(page);
        page.Number("Trigger dead zone", "Pedal travel that does nothing", 0f, 0.4f, 0.05f, SettingsPage.Percent,
            () => BindingsStore.Axis(Pedals).DeadZone, v => BindingsStore.Edit(Pedals, a => a with { DeadZone = v }));
        CurveChoice(page, "Trigger response", "Linear, or finer at light pressure", Pedals);
        page.Number("Speed-sensitive steering", "How much the steering eases off with speed, on top of the car's own", 0f, 0.6f, 0.1f,
            SettingsPage.Percent, () => PlayerSettings.SpeedSteering.Value, v => PlayerSettings.SpeedSteering.Value = v);
        page.Toggle("Steering assist", "Keys and touch: eases steering that deepens a slide, counter-steers a little",
            () => PlayerSettings.SteeringAssist.Value, v => PlayerSettings.SteeringAssist.Value = v);
        page.Toggle("Anti-lock brakes", "Full braking keeps the wheels turning, so the car still steers",
            () => PlayerSettings.AntiLockBrakes.Value, v => PlayerSettings.AntiLockBrakes.Value = v);
    }

    /// <summary>
    /// One decimal is enough for half steps, as in "3.5 per s"; the invariant culture keeps the
    /// point on every system.
    /// </summary>
    static string Rate(float v) => v.ToString("0.0", CultureInfo.InvariantCulture) + " per s";

    static void CurveChoice(SettingsPage page, string label, string hint, string axis)
        => page.Choice(label, hint, CurveNames, () => Nearest(BindingsStore.Axis(axis).Curve),
            i => BindingsStore.Edit(axis, a => a with { Curve = Curves[i] }), wraps: false);

    /// <summary>
    /// A stored curve may lie between the choices, so the closest one is shown; showing it does not
    /// write it back.
    /// </summary>
    static int Nearest(float curve)
    {
        int best = 0;
        // The strict comparison leaves a tie with the earlier entry: 1.75 is 0.25 from both 1.5
        // and 2, and gives index 1.
        for (int i = 1; i < Curves.Length; i++)
            if (MathF.Abs(Curves[i] - curve) < MathF.Abs(Curves[best] - curve)) best = i;
        return best;
    }

    /// <summary>The response curve on the left, the stick and the steering on a track beside it, figures under the label.</summary>
    static void Preview(SettingsPage page)
    {
        // The empty hint makes Row skip its hint label, which leaves that place free for the
        // readout.
        var row = page.Row("Preview", "");
        var preview = row.GameObject.AddComponent<SteerPreview>();
        preview.Readout = MenuWidgets.Label("Readout", row, UiBuilder.TopLeft, new Vector2(40f, -27f), new Vector2(440f, 20f), "", 13, MenuStyle.Accent);

        var size = SettingsPage.ControlSize;
        var box = SettingsPage.ControlAt(row, "Graph", size);
        UiBuilder.Image(box, HudArt.Rounded((int)size.X, (int)size.Y, 10f), Palette.ButtonPlate);
        var plot = UiBuilder.Rect("Curve", box.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(56f, size.Y - 10f));
        UiBuilder.Image(plot, HudArt.Rounded(56, (int)size.Y - 10, 4f), Palette.Track);
        var curve = plot.GameObject.AddComponent<LinePlot>();
        curve.Color = MenuStyle.Accent;
        curve.Thickness = 2f;
        preview.Curve = curve;

        // The 96 taken off covers 8 before the plot, its width of 56, a gap of 16 and the right
        // margin of 16, leaving a track of 204 in a box of 300.
        float trackWidth = size.X - 96f;
        var track = UiBuilder.Rect("Track", box.Transform, UiBuilder.RightMiddle, new Vector2(-16f, 0f), new Vector2(trackWidth, 6f));
        UiBuilder.Image(track, HudArt.Rounded((int)trackWidth, 6, 3f), Palette.Track);
        UiBuilder.Image(UiBuilder.Centered("Center", track.Transform, Vector2.Zero, new Vector2(2f, 18f)), null, Palette.TickMarks);
        preview.StickMarker = Marker(track.Transform, "Stick", Palette.DimText, 10f);
        preview.SteerMarker = Marker(track.Transform, "Steering", MenuStyle.Accent, 14f);
        preview.TrackWidth = trackWidth;
    }

    /// <summary>
    /// Starts at zero offset, on the track's centre tick; the caller hands the returned rect to the
    /// preview.
    /// </summary>
    static RectTransform Marker(Transform track, string name, Color color, float size)
    {
        var marker = UiBuilder.Centered(name, track, Vector2.Zero, new Vector2(size, size));
        UiBuilder.Image(marker, HudArt.Disc(32), color);
        return marker;
    }
}
