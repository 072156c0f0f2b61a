/*
 * Keeps one record per pointer and, each frame, brings it up to date in a fixed order: movement,
 * then press, then release. Move finds the object under the pointer and sends hover and drag
 * events; Press relies on that hit to pick the targets, which stay in the record until Release
 * clears them. Handlers are looked up through the parents by HandlerFor and called through Send.
 * Keyboard and gamepad navigation runs last.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Turns this frame's mouse or touches into pointer events, right after input is sampled and before any update,
/// so a button's held state is current when game code reads it. An event goes to the first object, from the hit
/// one up through its parents, that handles it.
/// </summary>
sealed class UiEventSystem : EngineSystem
{
    const int MouseId = -1;
    /// <summary>Pixels a pressed pointer moves before it counts as a drag.</summary>
    const float DragThreshold = 10f;

    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<int> lifted = new();
    readonly List<GameObject> chain = new();

    public override int Order => InputSystem.SampleOrder + 100;

    public UiNavigation Navigation { get; } = new();

    public override void BeginFrame()
    {
        if (Application.IsMobilePlatform) RouteTouches();
        else RouteMouse();
        // Runs after the pointers, so a panel that a click has just opened or closed is already
        // taken into account when the focus is checked.
        Navigation.Update();
    }

    public override void Shutdown() => EventSystem.Reset();

    void RouteMouse()
    {
        var data = Pointer(MouseId, Platform.Input.Input.MousePosition);
        Move(data, Platform.Input.Input.MousePosition);
        if (Platform.Input.Input.GetMouseButtonDown(0)) Press(data);
        if (Platform.Input.Input.GetMouseButtonUp(0)) Release(data);
    }

    void RouteTouches()
    {
        lifted.Clear();
        // Each known id counts as lifted until a touch reports it below. The copy is also needed
        // because Lift removes entries from the dictionary.
        foreach (var id in pointers.Keys) lifted.Add(id);
        for (int i = 0; i < Platform.Input.Input.TouchCount; i++)
        {
            var touch = Platform.Input.Input.GetTouch(i);
            var data = Pointer(touch.FingerId, touch.Position);
            lifted.Remove(touch.FingerId);
            Move(data, touch.Position);
            if (touch.Phase == TouchPhase.Began) Press(data);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) Lift(data);
        }
        // Fingers that vanished without an end (a switch of platform, a reset) let go too.
        foreach (var id in lifted) Lift(pointers[id]);
    }

    PointerEventData Pointer(int id, Vector2 position)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            // Starting at the current position makes the first Delta zero instead of a jump from
            // (0, 0).
            data = new PointerEventData { PointerId = id, Position = position };
            pointers[id] = data;
        }
        return data;
    }

    void Lift(PointerEventData data)
    {
        // Must come before the hover is cleared: Release compares PointerEnter with the click
        // target, so a null there would lose the tap's click.
        Release(data);
        Hover(data, null);
        pointers.Remove(data.PointerId);
    }

    void Move(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        Hover(data, EventSystem.RaycastTop(position));
        if (data.DragTarget is null || data.PointerPress is null && data.PressedOn is null) return;
        // Measured from the press point, not per frame: at 4 pixels a frame in a straight line the
        // drag begins on the third frame, at 12, and that frame's OnDrag carries a Delta of 4.
        if (!data.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Send<IBeginDragHandler>(data.DragTarget, data, static (h, d) => h.OnBeginDrag(d));
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Send<IDragHandler>(data.DragTarget, data, static (h, d) => h.OnDrag(d));
    }

    void Press(PointerEventData data)
    {
        var hit = data.PointerEnter;
        data.PressPosition = data.Position;
        data.PressedOn = hit;
        // Press, click and drag are looked up separately, so a child can take the press while a
        // parent takes the drag.
        var down = HandlerFor<IPointerDownHandler>(hit);
        data.ClickTarget = HandlerFor<IPointerClickHandler>(hit);
        data.DragTarget = HandlerFor<IDragHandler>(hit);
        data.Dragging = false;
        data.PointerPress = down ?? data.ClickTarget;
        Send<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
    }

    void Release(PointerEventData data)
    {
        if (data.PressedOn is null && data.PointerPress is null) return;
        // Goes to the object that took the press even if the pointer has slid off it, which is how
        // a Selectable stops being pressed.
        Send<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickNow = HandlerFor<IPointerClickHandler>(data.PointerEnter);
        // Handlers are compared, not hit objects: pressing a button's label and releasing on its
        // icon still clicks the button. Dragging is still set here, so a handler can read it.
        if (data.ClickTarget is not null && clickNow == data.ClickTarget)
            Send<IPointerClickHandler>(clickNow, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging) Send<IEndDragHandler>(data.DragTarget, data, static (h, d) => h.OnEndDrag(d));
        data.PointerPress = data.PressedOn = data.ClickTarget = data.DragTarget = null;
        data.Dragging = false;
    }

    /// <summary>Exits what the pointer left and enters what it is over now, the hit object and its parents.</summary>
    void Hover(PointerEventData data, GameObject? hit)
    {
        data.PointerEnter = hit;
        chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        // Hovered runs from child to parent, so exits go innermost first, while enters below go
        // outermost first. Moving between two buttons of one panel sends the panel neither.
        for (int i = 0; i < data.Hovered.Count; i++)
            if (!chain.Contains(data.Hovered[i])) Send<IPointerExitHandler>(data.Hovered[i], data, static (h, d) => h.OnPointerExit(d));
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!data.Hovered.Contains(chain[i])) Send<IPointerEnterHandler>(chain[i], data, static (h, d) => h.OnPointerEnter(d));
        data.Hovered.Clear();
        data.Hovered.AddRange(chain);
    }

    static GameObject? HandlerFor<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        var components = go.Components;
        // A disabled behaviour does not count, so the search goes on to the parent.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i] is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }

    static void Send<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        // Targets are kept across frames and may have been destroyed or deactivated since the
        // press.
        if (!EngineObject.Alive(target) || !target!.ActiveInHierarchy) return;
        foreach (var handler in target.GetComponents<T>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
            // A handler that throws is logged, so the remaining handlers and the caller's clearing
            // of state still run.
            try { call(handler, data); }
            catch (Exception e) { Log.Error("[{0}] {1} failed: {2}", target.Name, typeof(T).Name, e); }
        }
    }
}
