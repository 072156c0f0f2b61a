using System.Globalization;
using Platform.Input;
using Platform.UI;

namespace Vexa;

/// <summary>
/// The steering page's live preview: the response curve of the steering stick as set now, and on a track the
/// stick's reading (dim) beside the steering it gives (accent), keys included, with both figures.
/// </summary>
public class SteerPreview : Behaviour
{
    const int CurvePoints = 33;

    public LinePlot? Curve;
    public RectTransform? StickMarker;
    public RectTransform? SteerMarker;
    public float TrackWidth = 200f;
    public Text? Readout;
    public string AxisName = "Horizontal";

    AxisBinding? shown;
    float shownStick = float.NaN, shownSteer = float.NaN;

    protected override void Update()
    {
        var axis = BindingsStore.Axis(AxisName);
        if (!ReferenceEquals(axis, shown)) DrawCurve(axis);
        float stick = axis.Gamepad.Length > 0 ? Input.GetGamepadAxis(axis.Gamepad[0].Axis) * MathF.Sign(axis.Gamepad[0].Scale) : 0f;
        float steer = Input.GetAxis(AxisName);
        if (stick == shownStick && steer == shownSteer) return;
        (shownStick, shownSteer) = (stick, steer);
        Place(StickMarker, stick);
        Place(SteerMarker, steer);
        if (Readout is not null)
            Readout.Value = string.Format(CultureInfo.InvariantCulture, "Stick {0:+0.00;-0.00;0.00}  >  steering {1:+0.00;-0.00;0.00}", stick, steer);
    }

    void DrawCurve(AxisBinding axis)
    {
        shown = axis;
        if (Curve is null) return;
        if (Curve.Values.Length != CurvePoints) Curve.Values = new float[CurvePoints];
        for (int i = 0; i < CurvePoints; i++) Curve.Values[i] = axis.Response(i / (CurvePoints - 1f));
        Curve.Count = CurvePoints;
        Curve.Min = 0f;
        Curve.Max = 1f;
    }

    void Place(RectTransform? marker, float value)
    {
        if (marker is not null) marker.AnchoredPosition = new Vector2(Mathf.Clamp(value, -1f, 1f) * TrackWidth * 0.5f, marker.AnchoredPosition.Y);
    }
}
