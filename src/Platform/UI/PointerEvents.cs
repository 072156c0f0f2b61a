using System.Numerics;

namespace Platform.UI;

/// <summary>One pointer (the mouse, id -1, or a finger) as the widgets see it.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object the pointer is over, if any.</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press, until it is released.</summary>
    public GameObject? PointerPress { get; internal set; }
    public bool Dragging { get; internal set; }

    internal GameObject? PressedOn;
    internal GameObject? ClickTarget;
    internal GameObject? DragTarget;
    internal readonly List<GameObject> Hovered = new();
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Down and up on the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
