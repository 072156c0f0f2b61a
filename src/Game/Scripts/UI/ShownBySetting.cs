namespace Vexa;

/// <summary>Shows <see cref="Target"/> while a stored on/off setting is on (the frame counter), following changes at once.</summary>
public class ShownBySetting : Behaviour
{
    public StoredBool? Setting;
    public GameObject? Target;

    protected override void Update()
    {
        if (Setting is null || Target is null) return;
        bool on = Setting.Value;
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }
}
