using Platform.Rendering;
using Platform.UI;

namespace Vexa.Content.Player;

/// <summary>Small helpers that build interface objects: canvases, placed rectangles, images, labels and buttons.</summary>
public static class UiBuilder
{
    /// <summary>The layout is drawn for this screen and scaled to the real one.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 RightMiddle = new(1f, 0.5f);

    /// <summary>A screen overlay that keeps the reference layout on any window size.</summary>
    public static Canvas Canvas(GameObject go, int sortingOrder)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// A rectangle of <paramref name="size"/> whose <paramref name="anchor"/> point (also its pivot) sits
    /// <paramref name="position"/> units from the same point of the parent.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        => Rect(name, parent, anchor, anchor, position, size);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A centred rectangle <paramref name="position"/> units from its parent's centre.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size)
        => Rect(name, parent, Center, position, size);

    /// <summary>A tinted picture that lets the pointer through (display only).</summary>
    public static Image Image(RectTransform rect, Texture2D? sprite, Color color, bool raycastTarget = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Text Label(RectTransform rect, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Font = bold ? Font.Bold : Font.Default;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button of type <typeparamref name="T"/> on a rounded plate with a centred caption.</summary>
    public static T Button<T>(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        int fontSize = 18) where T : Button, new()
    {
        var rect = Rect(name, parent, anchor, position, size);
        var plate = Image(rect, HudArt.Rounded((int)size.X, (int)size.Y, 16f), Palette.ButtonPlate, raycastTarget: true);
        var outline = Centered("Outline", rect.Transform, Vector2.Zero, size);
        Image(outline, HudArt.RoundedOutline((int)size.X, (int)size.Y, 16f, 2f), Palette.ButtonOutline);
        if (caption.Length > 0) Label(Centered("Caption", rect.Transform, Vector2.Zero, size), caption, fontSize, Palette.Text, bold: true);
        var button = rect.GameObject.AddComponent<T>();
        button.TargetGraphic = plate;
        button.Colors = ButtonTints;
        return button;
    }

    /// <summary>A dark plate turns a clear blue under the pointer or the focus, and brighter still while pressed.</summary>
    public static readonly ColorBlock ButtonTints = new(Color.White, new Color(2.4f, 3f, 3.8f, 1.25f), new Color(4.2f, 6.2f, 8.5f, 1.35f),
        new Color(0.6f, 0.6f, 0.6f, 0.5f));
}
