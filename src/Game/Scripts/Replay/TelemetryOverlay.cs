/*
 * Shows recorded samples of vehicle 0 as plots and text while the panel is active. Each LateUpdate
 * picks an end step, the recorder's own step when live and the director's cursor otherwise; Fill
 * then copies the window ending there into every plot, and Label rewrites the text only when that
 * step has changed. The samples stay in the recorder, so a plot can be refilled for any step it
 * still holds.
 */
using System.Globalization;
using Platform.UI;

namespace Vexa;

/// <summary>What a telemetry plot shows of the recorded samples.</summary>
public enum TelemetryChannel { Speed, Rpm, Throttle, Brake, Steer, SlipRatio, SlipAngle, Load, Travel, FrictionCircle }

/// <summary>
/// F7's overlay: the player car's last seconds as plots (speed, rpm, pedals and steering, and per wheel slip
/// ratio, slip angle, load and suspension travel) and a g-g diagram. It follows the replay's cursor while a replay
/// or rewind runs, so the plots show why the car did what it did at that moment.
/// </summary>
public sealed class TelemetryOverlay : Behaviour
{
    public const int Samples = 250;

    public sealed class Plot
    {
        public required LinePlot Line;
        public required TelemetryChannel Channel;
        /// <summary>
        /// Index into the sample's per-wheel values, 0 to 3; read only for slip ratio, slip angle,
        /// load and travel.
        /// </summary>
        public int Wheel;
    }

    public ReplayDirector? Director;
    public GameObject? Panel;
    public Plot[] Plots = [];
    public Text? SpeedLabel, RpmLabel, PedalsLabel, GLabel;

    /// <summary>
    /// Step the labels were last written for; the starting value matches no real step, so the first
    /// one shown gets its text.
    /// </summary>
    int labelledStep = int.MinValue;

    public bool Visible => Panel is { ActiveSelf: true };

    public void Toggle() => Panel?.SetActive(!Visible);

    protected override void LateUpdate()
    {
        if (!Visible || Director is not { } director) return;
        var recorder = director.Recorder;
        int end = director.State == ReplayState.Live ? recorder.Step : director.CursorStep;
        // Without a sample at the end step, plots and labels keep what they last showed.
        if (!recorder.HasSample(0, end)) return;
        // Both ends count: with end at 1000 the window runs from 751 to 1000, which is 250 steps.
        int start = end - Samples + 1;
        foreach (var plot in Plots) Fill(plot, recorder, start, end);
        if (end != labelledStep) Label(recorder.Sample(0, end), end);
    }

    static void Fill(Plot plot, ReplayRecorder recorder, int start, int end)
    {
        var line = plot.Line;
        if (line.Values.Length < Samples) line.Values = new float[Samples];
        if (plot.Channel == TelemetryChannel.FrictionCircle && line.ValuesY.Length < Samples) line.ValuesY = new float[Samples];
        int count = 0;
        for (int step = start; step <= end; step++)
        {
            // A missing step leaves no gap, because count advances only for stored samples and
            // later points move up to fill its place.
            if (!recorder.HasSample(0, step)) continue;
            ref readonly var s = ref recorder.Sample(0, step);
            int w = plot.Wheel;
            line.Values[count] = plot.Channel switch
            {
                TelemetryChannel.Speed => s.Speed * 3.6f,
                TelemetryChannel.Rpm => s.EngineRpm,
                TelemetryChannel.Throttle => s.Throttle,
                TelemetryChannel.Brake => s.Brake,
                TelemetryChannel.Steer => s.Steer,
                TelemetryChannel.SlipRatio => s.SlipRatio[w],
                TelemetryChannel.SlipAngle => s.SlipAngle[w],
                TelemetryChannel.Load => s.Load[w],
                TelemetryChannel.Travel => s.Travel[w],
                _ => s.LateralG,
            };
            // The g-g diagram takes lateral g as its horizontal value, from the switch's default
            // arm, and longitudinal g as its vertical one.
            if (plot.Channel == TelemetryChannel.FrictionCircle) line.ValuesY[count] = s.LongitudinalG;
            count++;
        }
        // The arrays are reused, so entries from count onwards may be left from an earlier fill.
        line.Count = count;
    }

    void Label(in VehicleSample s, int step)
    {
        labelledStep = step;
        string gear = s.Gear < 0 ? "R" : s.Gear == 0 ? "N" : s.Gear.ToString(CultureInfo.InvariantCulture);
        if (SpeedLabel is not null) SpeedLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Speed {s.Speed * 3.6f:0} km/h");
        if (RpmLabel is not null) RpmLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Engine {s.EngineRpm:0} rpm · gear {gear}");
        // Adding 0f turns a negative zero into plain zero before the format picks a sign; the g
        // label does the same.
        if (PedalsLabel is not null)
            PedalsLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Throttle {s.Throttle:0.00} · brake {s.Brake:0.00} · steer {s.Steer + 0f:+0.00;-0.00;0.00}");
        if (GLabel is not null) GLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{s.LateralG + 0f:+0.00;-0.00;0.00} g lateral\n{s.LongitudinalG + 0f:+0.00;-0.00;0.00} g along");
    }
}
