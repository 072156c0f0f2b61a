using Platform.UI;

namespace Vexa;

/// <summary>An on-screen button read as held or released every frame.</summary>
public class CustomButton : Button
{
    public bool IsPointerInside { get; private set; }

    /// <summary>Held by a pointer that went down on it, even after sliding off, while active and interactable.</summary>
    public bool Pressed => IsPressed;

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        IsPointerInside = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        IsPointerInside = false;
    }
}
