using Platform.UI;

namespace Vexa;

/// <summary>Sizes a canvas by a stored setting (the dashboard's scale, the phone controls' scale), following changes at once.</summary>
public class CanvasZoom : Behaviour
{
    public StoredFloat? Setting;

    protected override void Update()
    {
        if (Setting is not null && GetComponent<CanvasScaler>() is { } scaler) scaler.Zoom = Setting.Value;
    }
}
