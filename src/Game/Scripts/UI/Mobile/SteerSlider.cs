using Platform.UI;

namespace Vexa;

/// <summary>
/// A steering strip under the thumb: held, it steers by how far from its middle the finger is (-1 at the left
/// end, 1 at the right); let go, it centres. The knob follows the finger.
/// </summary>
public class SteerSlider : Selectable
{
    public RectTransform? Knob;

    PointerEventData? pointer;

    public float Value { get; private set; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        pointer = eventData;
    }

    protected override void Update()
    {
        var rect = GetComponent<RectTransform>();
        Value = IsPressed && pointer is not null && rect is not null && rect.ScreenToLocal(pointer.Position, out var local)
            ? Mathf.Clamp((local.X - rect.Rect.Center.X) / (rect.Rect.Width * 0.5f), -1f, 1f)
            : 0f;
        if (!IsPressed) pointer = null;
        if (Knob is not null && rect is not null) Knob.AnchoredPosition = new Vector2(Value * rect.Rect.Width * 0.5f, 0f);
    }
}
