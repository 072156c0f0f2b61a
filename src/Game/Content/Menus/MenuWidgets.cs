using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>The shell's building blocks on top of <see cref="UiBuilder"/>: full-screen panels, glass cards and buttons bound to an action.</summary>
internal static class MenuWidgets
{
    /// <summary>A panel object covering its parent, drawing nothing itself.</summary>
    public static GameObject Panel(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        go.SetActive(active);
        return go;
    }

    /// <summary>A full-screen panel dimming what lies behind it and catching the pointer.</summary>
    public static GameObject Overlay(string name, Transform parent, Color shade, bool active = false)
    {
        var go = Panel(name, parent, active);
        UiBuilder.Image(go.GetComponent<RectTransform>()!, null, shade, raycastTarget: true);
        return go;
    }

    /// <summary>A rounded glass plate with a faint rim.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiBuilder.Rect(name, parent, anchor, position, size);
        UiBuilder.Image(rect, HudArt.Rounded((int)size.X, (int)size.Y, 22f), MenuStyle.Card, raycastTarget: true);
        UiBuilder.Image(UiBuilder.Centered("Rim", rect.Transform, Vector2.Zero, size), HudArt.RoundedOutline((int)size.X, (int)size.Y, 22f, 2f), MenuStyle.CardRim);
        return rect;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Action onClick, int fontSize = 20)
    {
        var button = UiBuilder.Button<Button>(name, parent, anchor, position, size, caption, fontSize);
        button.OnClick += onClick;
        return button;
    }

    /// <summary>A button drawn in the accent colour, for the one action a panel is about.</summary>
    public static Button AccentButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Action onClick, int fontSize = 20)
    {
        var button = Button(name, parent, anchor, position, size, caption, onClick, fontSize);
        button.TargetGraphic!.Color = MenuStyle.Accent.WithAlpha(0.9f);
        button.GetComponentInChildren<Text>(includeInactive: true)!.Color = MenuStyle.Studio;
        return button;
    }

    /// <summary>
    /// A choice control filling <paramref name="rect"/>: the value between two arrow buttons on a plate that
    /// takes the focus (the arrows themselves are for the pointer only).
    /// </summary>
    public static Stepper Stepper(RectTransform rect, IReadOnlyList<string> options, bool wraps)
    {
        var size = rect.SizeDelta;
        var plate = UiBuilder.Image(rect, HudArt.Rounded((int)size.X, (int)size.Y, 16f), Palette.ButtonPlate, raycastTarget: true);
        UiBuilder.Image(UiBuilder.Centered("Outline", rect.Transform, Vector2.Zero, size), HudArt.RoundedOutline((int)size.X, (int)size.Y, 16f, 2f),
            Palette.ButtonOutline);
        var value = Label("Value", rect.Transform, UiBuilder.Center, Vector2.Zero, size - new Vector2(2f * size.Y, 0f), "", 17, Palette.Text,
            TextAnchor.MiddleCenter, bold: true);
        var stepper = rect.GameObject.AddComponent<Stepper>();
        stepper.TargetGraphic = plate;
        stepper.Colors = UiBuilder.ButtonTints;
        stepper.Options = options;
        stepper.Wraps = wraps;
        stepper.ValueText = value;
        StepArrow(rect.Transform, size, pointsRight: false, () => stepper.Step(-1));
        StepArrow(rect.Transform, size, pointsRight: true, () => stepper.Step(1));
        return stepper;
    }

    static void StepArrow(Transform parent, Vector2 size, bool pointsRight, Action onClick)
    {
        var square = new Vector2(size.Y, size.Y);
        var anchor = pointsRight ? UiBuilder.RightMiddle : new Vector2(0f, 0.5f);
        var rect = UiBuilder.Rect(pointsRight ? "Next" : "Previous", parent, anchor, Vector2.Zero, square);
        var hit = UiBuilder.Image(rect, HudArt.Disc(64), Color.White.WithAlpha(0.06f), raycastTarget: true);
        UiBuilder.Image(UiBuilder.Centered("Arrow", rect.Transform, Vector2.Zero, square * 0.42f), HudArt.Arrow(36, pointsRight), MenuStyle.Accent);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.Colors = new ColorBlock(Color.White, new Color(3f, 3f, 3f), new Color(5f, 5f, 5f), Color.White.WithAlpha(0.3f));
        button.Navigable = false;
        button.OnClick += onClick;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
        => UiBuilder.Label(UiBuilder.Rect(name, parent, anchor, position, size), value, fontSize, color, alignment, bold);

    /// <summary>The frame counter in the top right corner of a canvas, shown while the player has it on.</summary>
    public static void FrameCounter(GameObject canvas)
    {
        var label = Label("FPS", canvas.Transform, UiBuilder.TopRight, new Vector2(-12f, -8f), new Vector2(120f, 24f), "", 16, Palette.Text,
            TextAnchor.MiddleRight, bold: true);
        label.GameObject.AddComponent<FPSCounter>();
        label.GameObject.SetActive(false);
        var shown = canvas.AddComponent<ShownBySetting>();
        shown.Setting = PlayerSettings.ShowFps;
        shown.Target = label.GameObject;
    }

    /// <summary>A thin accent bar under a heading.</summary>
    public static void Underline(Transform parent, Vector2 anchor, Vector2 position, float width)
        => UiBuilder.Image(UiBuilder.Rect("Underline", parent, anchor, position, new Vector2(width, 4f)), HudArt.Rounded((int)width, 4, 2f), MenuStyle.Accent);
}
