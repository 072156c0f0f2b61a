namespace Vexa;

/// <summary>Shows the phone's steering control the player chose (arrow buttons or slider; none for tilt) and keeps the emulated tilt turning.</summary>
public class TouchLayout : Behaviour
{
    public MobileUI? Ui;

    protected override void Update()
    {
        if (Ui is null) return;
        int mode = PlayerSettings.TouchSteering.Value;
        SetShown(Ui.LeftButton?.GameObject, mode == 0);
        SetShown(Ui.RightButton?.GameObject, mode == 0);
        SetShown(Ui.Slider?.GameObject, mode == 1);
        if (mode == 2) TiltSteering.Emulate(Time.UnscaledDeltaTime);
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
