using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Menus without a mouse: the arrow keys, the d-pad and the left stick move the focus to the nearest widget in
/// that direction, Enter, Space or the gamepad's A (or Start) activates it, and Escape or the gamepad's B clicks
/// the uncovered cancel button (<see cref="Button.IsCancel"/>). Only widgets that the pointer could reach count,
/// so a panel shown over others keeps the focus to itself. A panel that opens takes the focus at once, on its
/// <see cref="Selectable.FocusFirst"/> widget or else its top-left one; one that closes hands it back to the
/// widget that had it before; the mouse moves it to the widget it moves over or presses, so one widget shows
/// highlighted and Enter presses that one.
/// </summary>
sealed class UiNavigation
{
    const float StickThreshold = 0.5f;
    /// <summary>
    /// Seconds after the focus lands by itself in which the activate keys do nothing to it: Space and A are also
    /// the hand brake, and a tap meant for the car as a panel opens must not press the panel's button.
    /// </summary>
    const float SubmitGrace = 0.3f;

    readonly List<Selectable> candidates = new();
    /// <summary>Widgets whose panel was covered or closed while they had the focus, latest last.</summary>
    readonly List<Selectable> earlier = new();
    Selectable? focused;
    /// <summary>Where the focus last landed by itself, and when.</summary>
    Selectable? landed;
    float landedAt;
    Vector2 previousStick;
    /// <summary>Where the mouse was last frame; none before the first, so a pointer resting somewhere moves nothing.</summary>
    Vector2? previousMouse;

    public Selectable? Focused => focused;

    /// <summary>The mouse, not the keys, put the focus where it is.</summary>
    public bool FocusedByPointer { get; private set; }

    public void Update()
    {
        bool lost = focused is not null && !Reachable(focused);
        if (lost) Lose();
        if (EventSystem.NavigationSuspended) return;
        if (focused is null) Land(lost);
        var mouse = Platform.Input.Input.MousePosition;
        bool mouseMoved = previousMouse is { } before && mouse != before;
        if (!Application.IsMobilePlatform && (mouseMoved || Platform.Input.Input.GetMouseButtonDown(0))) FocusPointed(mouse);
        previousMouse = mouse;
        if (ReadDirection() is NavigationDirection direction) Move(direction);
        if (Pressed(KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space, KeyCode.GamepadA, KeyCode.GamepadStart)) Submit();
        if (Pressed(KeyCode.Escape, KeyCode.GamepadB)) Cancel();
    }

    public void Focus(Selectable? selectable, bool quietly = false)
    {
        FocusedByPointer = false;
        if (ReferenceEquals(selectable, focused)) return;
        if (focused is not null && EngineObject.Alive(focused)) focused.SetFocused(false);
        focused = selectable;
        focused?.SetFocused(true, quietly);
    }

    /// <summary>Remembers the focused widget, unless it is gone for good, for when its panel shows again.</summary>
    void Lose()
    {
        var widget = focused!;
        Focus(null);
        if (!EngineObject.Alive(widget)) return;
        earlier.Remove(widget);
        earlier.Add(widget);
    }

    /// <summary>
    /// Gives the focus to the panel now in front: back to where it was when a panel over it has just closed,
    /// otherwise to the panel's first widget.
    /// </summary>
    void Land(bool justLost)
    {
        for (int i = earlier.Count - 1; i >= 0; i--)
        {
            var widget = earlier[i];
            if (!EngineObject.Alive(widget)) earlier.RemoveAt(i);
            else if (justLost && Reachable(widget))
            {
                earlier.RemoveAt(i);
                LandOn(widget);
                return;
            }
        }
        Collect();
        if (candidates.Count > 0) LandOn(First());
    }

    void LandOn(Selectable widget)
    {
        Focus(widget, quietly: true);
        landed = widget;
        landedAt = Time.UnscaledTime;
    }

    /// <summary>The widget the mouse is over or presses (or whose part it is) takes the focus; elsewhere it stays.</summary>
    void FocusPointed(Vector2 mouse)
    {
        for (var t = EventSystem.RaycastTop(mouse)?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Selectable>() is { } widget && Reachable(widget))
            {
                if (ReferenceEquals(widget, focused)) return;
                // Quietly: the pointer coming over it already sounded.
                Focus(widget, quietly: true);
                FocusedByPointer = true;
                return;
            }
    }

    /// <summary>Moves the focus on from where it is; with nothing focused there is nothing on screen to move to.</summary>
    void Move(NavigationDirection direction)
    {
        if (focused is null) return;
        if (focused is INavigationHandler handler && handler.OnNavigate(direction)) return;
        Collect();
        var from = Center(focused);
        var towards = direction switch
        {
            NavigationDirection.Up => Vector2.UnitY,
            NavigationDirection.Down => -Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (ReferenceEquals(candidate, focused)) continue;
            var offset = Center(candidate) - from;
            float along = Vector2.Dot(offset, towards);
            if (along <= 1f) continue;
            // Straight ahead beats nearer but off to the side.
            float score = along + 2f * MathF.Abs(offset.X * towards.Y - offset.Y * towards.X);
            if (score < bestScore) (best, bestScore) = (candidate, score);
        }
        if (best is not null) Focus(best);
    }

    void Submit()
    {
        if (ReferenceEquals(focused, landed) && Time.UnscaledTime - landedAt < SubmitGrace) return;
        switch (focused)
        {
            case Button button: button.Click(); break;
            case ISubmitHandler handler: handler.OnSubmit(); break;
        }
    }

    void Cancel()
    {
        foreach (var selectable in Selectable.AllEnabled)
            if (selectable is Button { IsCancel: true } button && Uncovered(button))
            {
                button.Click();
                return;
            }
    }

    /// <summary>Where a panel starts: its <see cref="Selectable.FocusFirst"/> widget, otherwise where reading starts.</summary>
    Selectable First()
    {
        foreach (var candidate in candidates)
            if (candidate.FocusFirst) return candidate;
        return TopLeftMost();
    }

    /// <summary>The widget nearest the screen's top left corner, counting across plus down.</summary>
    Selectable TopLeftMost()
    {
        Selectable best = candidates[0];
        float bestDistance = float.MaxValue;
        foreach (var candidate in candidates)
        {
            var c = Center(candidate);
            float distance = c.X + (Screen.Height - c.Y);
            if (distance < bestDistance) (best, bestDistance) = (candidate, distance);
        }
        return best;
    }

    void Collect()
    {
        candidates.Clear();
        foreach (var selectable in Selectable.AllEnabled)
            if (Reachable(selectable)) candidates.Add(selectable);
    }

    static bool Reachable(Selectable selectable)
        => EngineObject.Alive(selectable) && selectable.IsActiveAndEnabled && selectable.Interactable && selectable.Navigable && Uncovered(selectable);

    /// <summary>The pointer at its centre would land on it (or on one of its children).</summary>
    static bool Uncovered(Selectable selectable)
    {
        for (var t = EventSystem.RaycastTop(Center(selectable))?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, selectable.GameObject)) return true;
        return false;
    }

    static Vector2 Center(Selectable selectable) => selectable.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;

    NavigationDirection? ReadDirection()
    {
        var stick = new Vector2(Platform.Input.Input.GetGamepadAxis(GamepadAxis.LeftStickX), Platform.Input.Input.GetGamepadAxis(GamepadAxis.LeftStickY));
        var previous = previousStick;
        previousStick = stick;
        if (Pressed(KeyCode.UpArrow, KeyCode.GamepadDpadUp) || Tilted(stick.Y, previous.Y)) return NavigationDirection.Up;
        if (Pressed(KeyCode.DownArrow, KeyCode.GamepadDpadDown) || Tilted(-stick.Y, -previous.Y)) return NavigationDirection.Down;
        if (Pressed(KeyCode.LeftArrow, KeyCode.GamepadDpadLeft) || Tilted(-stick.X, -previous.X)) return NavigationDirection.Left;
        if (Pressed(KeyCode.RightArrow, KeyCode.GamepadDpadRight) || Tilted(stick.X, previous.X)) return NavigationDirection.Right;
        return null;
    }

    static bool Tilted(float now, float before) => now >= StickThreshold && before < StickThreshold;

    static bool Pressed(params ReadOnlySpan<KeyCode> keys)
    {
        foreach (var key in keys)
            if (Platform.Input.Input.GetKeyDown(key)) return true;
        return false;
    }
}
