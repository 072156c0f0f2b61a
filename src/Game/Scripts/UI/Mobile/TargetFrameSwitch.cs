/*
 * Start sets the cap to 60 whatever it was before, and each click flips it; both then redraw the
 * label from Application.TargetFrameRate, which holds the only state.
 */
using System.Globalization;
using Platform.UI;

namespace Vexa;

/// <summary>A label that switches the frame-rate cap between 60 and 30 on each click.</summary>
public class TargetFrameSwitch : Behaviour, IPointerClickHandler
{
    const int HighRate = 60;
    const int LowRate = 30;

    public Text? CurrentFpsText;

    protected override void Start()
    {
        Application.TargetFrameRate = HighRate;
        RefreshLabel();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Any cap other than 60, say 120, goes to 60 first; the next click gives 30.
        Application.TargetFrameRate = Application.TargetFrameRate == HighRate ? LowRate : HighRate;
        RefreshLabel();
    }

    void RefreshLabel()
    {
        if (CurrentFpsText is not null)
            CurrentFpsText.Value = string.Format(CultureInfo.InvariantCulture, "Max FPS: {0}", Application.TargetFrameRate);
    }
}
