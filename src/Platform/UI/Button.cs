namespace Platform.UI;

/// <summary>Raises <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The way back of its panel: Escape or the gamepad's B clicks it while nothing covers it.</summary>
    public bool IsCancel;

    public event Action? OnClick;

    /// <summary>Any button was clicked (click sounds).</summary>
    public static event Action<Button>? Clicked;

    public virtual void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks it from code, as a pointer would: only while active and interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        Clicked?.Invoke(this);
        if (OnClick is null) return;
        foreach (var handler in OnClick.GetInvocationList())
        {
            // One broken handler must not keep the others from hearing the click.
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Error("[{0}] click handler failed: {1}", Name, e); }
        }
    }
}
