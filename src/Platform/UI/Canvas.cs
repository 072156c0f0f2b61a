using System.Numerics;

namespace Platform.UI;

public enum RenderMode
{
    /// <summary>Covers the window; the pointer reaches its widgets.</summary>
    ScreenSpaceOverlay,
    /// <summary>A rectangle placed in the scene by its own Transform (labels over the road), seen through the main
    /// camera and drawn over the 3D frame; the pointer passes through it.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a user interface. An overlay's rectangle covers the window, in units of <see cref="ScaleFactor"/>
/// pixels, and its children's Transforms end up in screen pixels (origin bottom left); a world-space canvas keeps
/// its authored Transform and size. Canvases draw after the 3D scene, lower <see cref="SortingOrder"/> first, and
/// within one canvas in hierarchy order, later siblings on top. A canvas belongs on a root object.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> active = new();

    public int SortingOrder;
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Screen pixels per canvas unit, from the <see cref="CanvasScaler"/> (1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Enabled canvases in drawing order.</summary>
    public static IReadOnlyList<Canvas> Active => active;

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        int i = 0;
        while (i < active.Count && active[i].SortingOrder <= SortingOrder) i++;
        active.Insert(i, this);
        FitScreen();
        EventSystem.EnsureSystem();
    }

    protected override void OnDisable() => active.Remove(this);

    /// <summary>Re-fits every canvas to the screen and moves every rectangle with its anchors.</summary>
    public static void ForceUpdateCanvases()
    {
        SortBySortingOrder();
        foreach (var canvas in active)
        {
            canvas.FitScreen();
            SyncTree(canvas.Transform);
        }
    }

    internal void FitScreen()
    {
        if (RenderMode == RenderMode.WorldSpace)
        {
            ScaleFactor = 1f;
            return;
        }
        float scale = GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ComputeScaleFactor() : 1f;
        ScaleFactor = scale;
        var screen = new Vector2(Screen.Width, Screen.Height);
        RectTransform.FitRoot(screen / scale);
        // Only real changes: a write marks every widget's matrix stale.
        var center = new Vector3(screen * 0.5f, 0f);
        var scale3 = new Vector3(scale, scale, 1f);
        if (Transform.LocalPosition != center) Transform.LocalPosition = center;
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
        if (Transform.LocalScale != scale3) Transform.LocalScale = scale3;
    }

    /// <summary>Every drawable, enabled graphic of every canvas (or of the overlays only), in drawing order (back to
    /// front).</summary>
    public static void CollectGraphics(List<Graphic> into, bool overlaysOnly = false)
    {
        into.Clear();
        foreach (var canvas in active)
            if (!overlaysOnly || canvas.RenderMode == RenderMode.ScreenSpaceOverlay) Collect(canvas.GameObject, into);
    }

    /// <summary>This canvas's drawable graphics in drawing order, added to <paramref name="into"/>.</summary>
    public void CollectOwnGraphics(List<Graphic> into) => Collect(GameObject, into);

    static void Collect(GameObject node, List<Graphic> into)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) into.Add(g);
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    static void SyncTree(Transform node)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponent<RectTransform>()?.Sync();
            SyncTree(children[i]);
        }
    }

    // A sorting order changed while enabled keeps its slot until re-sorted here.
    static void SortBySortingOrder()
    {
        for (int i = 1; i < active.Count; i++)
        {
            var c = active[i];
            int j = i - 1;
            while (j >= 0 && active[j].SortingOrder > c.SortingOrder)
            {
                active[j + 1] = active[j];
                j--;
            }
            active[j + 1] = c;
        }
    }

    internal static void ResetAll() => active.Clear();
}
