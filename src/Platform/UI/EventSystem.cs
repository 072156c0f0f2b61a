using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Finds the user-interface objects of the overlay canvases under a screen point and routes the pointers to them:
/// the mouse (id -1) on desktops, the fingers on a phone (<see cref="Application.IsMobilePlatform"/>).
/// </summary>
public static class EventSystem
{
    static readonly List<Graphic> graphics = new();
    static UiEventSystem? system;

    /// <summary>The objects of every hit graphic under the point, top-most first.</summary>
    public static List<GameObject> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<GameObject>();
        RaycastAll(screenPoint, hits);
        return hits;
    }

    /// <summary>Fills <paramref name="hits"/> (cleared first) without allocating.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<GameObject> hits)
    {
        hits.Clear();
        Raycast(screenPoint, hits);
    }

    /// <summary>The top-most object under the point, or null.</summary>
    public static GameObject? RaycastTop(Vector2 screenPoint) => Raycast(screenPoint, null);

    /// <summary>Collects every hit into <paramref name="hits"/>, or stops at the first when it is null.</summary>
    static GameObject? Raycast(Vector2 screenPoint, List<GameObject>? hits)
    {
        Canvas.ForceUpdateCanvases();
        Canvas.CollectGraphics(graphics, overlaysOnly: true);
        GameObject? top = null;
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.RaycastTarget || !g.RectTransform.ContainsScreenPoint(screenPoint)) continue;
            top ??= g.GameObject;
            if (hits is null) break;
            hits.Add(g.GameObject);
        }
        graphics.Clear();
        return top;
    }

    /// <summary>The widget the navigation keys focused, if any.</summary>
    public static Selectable? Focused => system?.Navigation.Focused;

    /// <summary>The mouse moved the focus there (over or pressing it), not the keys.</summary>
    public static bool FocusedByPointer => system?.Navigation.FocusedByPointer ?? false;

    /// <summary>While set the navigation keys do nothing: a key being captured for a binding is no menu key.</summary>
    public static bool NavigationSuspended { get; set; }

    /// <summary>Moves the navigation focus (null: none), as the arrow keys would.</summary>
    public static void Focus(Selectable? selectable)
    {
        EnsureSystem();
        system!.Navigation.Focus(selectable);
    }

    public static bool IsPointerOverUIObject(Vector2 screenPoint) => RaycastTop(screenPoint) is not null;

    internal static void EnsureSystem()
    {
        if (system is not null) return;
        // Input first: registering it later, from inside the frame's system loop, would shift that loop.
        Platform.Input.Input.EnsureSystem();
        system = new UiEventSystem();
        Runtime.AddSystem(system);
    }

    internal static void Reset()
    {
        system = null;
        NavigationSuspended = false;
        Selectable.AllEnabled.Clear();
        Text.SizeScale = 1f;
        Canvas.ResetAll();
    }
}
