using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Menus without a mouse: the arrow keys, the d-pad and the left stick move the focus to the nearest widget in
/// that direction, Enter or the gamepad's A (or Start) activates it, and Escape or the gamepad's B clicks the
/// uncovered cancel button (<see cref="Button.IsCancel"/>). Only widgets that the pointer could reach count, so
/// a panel shown over others keeps the focus to itself; nothing is focused until a navigation key is pressed.
/// </summary>
sealed class UiNavigation
{
    const float StickThreshold = 0.5f;

    readonly List<Selectable> candidates = new();
    Selectable? focused;
    Vector2 previousStick;

    public Selectable? Focused => focused;

    public void Update()
    {
        if (focused is not null && !Reachable(focused)) Focus(null);
        if (EventSystem.NavigationSuspended) return;
        if (Platform.Input.Input.GetMouseButtonDown(0)) Focus(null);
        if (ReadDirection() is NavigationDirection direction) Move(direction);
        if (Pressed(KeyCode.Return, KeyCode.KeypadEnter, KeyCode.GamepadA, KeyCode.GamepadStart)) Submit();
        if (Pressed(KeyCode.Escape, KeyCode.GamepadB)) Cancel();
    }

    public void Focus(Selectable? selectable)
    {
        if (ReferenceEquals(selectable, focused)) return;
        if (focused is not null && EngineObject.Alive(focused)) focused.SetFocused(false);
        focused = selectable;
        focused?.SetFocused(true);
    }

    void Move(NavigationDirection direction)
    {
        if (focused is INavigationHandler handler && handler.OnNavigate(direction)) return;
        Collect();
        if (candidates.Count == 0) return;
        if (focused is null)
        {
            Focus(TopLeftMost());
            return;
        }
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

    /// <summary>Where reading starts: the widget nearest the screen's top left corner, counting across plus down.</summary>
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
