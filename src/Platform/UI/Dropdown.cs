/*
 * Builds the option list when it opens and destroys it when it closes; openList holds the root of
 * that tree, and a non-null openList is what counts as expanded. Show hangs a transparent blocker
 * over the whole canvas, a panel on it and one button per option. An item's click hides the list
 * and then sets Value, while the blocker's click only hides it. Indices set from code or by a
 * click pass through Choose, which clamps them, refreshes the caption and raises the event.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Shows the chosen option in <see cref="CaptionText"/>; a click opens the list of <see cref="Options"/> below it
/// (above when there is no room), on top of everything in its canvas. Choosing an option sets <see cref="Value"/>;
/// a click anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public List<string> Options = new();
    public Text? CaptionText;
    public float ItemHeight = 30f;
    public int ItemFontSize = 16;
    public Color ListColor = new(0.12f, 0.12f, 0.14f, 0.96f);
    public Color ItemColor = new(0.2f, 0.2f, 0.24f, 1f);
    public Color SelectedItemColor = new(0.3f, 0.45f, 0.75f, 1f);
    public Color ItemTextColor = Color.White;

    [SerializeField] int value;
    GameObject? openList;

    public event Action<int>? OnValueChanged;

    /// <summary>Index of the chosen option, kept inside the options; a change raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => value;
        set => Choose(value, notify: true);
    }

    public bool IsExpanded => openList is not null;

    public void SetValueWithoutNotify(int index) => Choose(index, notify: false);

    /// <summary>
    /// Call after editing Options in place, since nothing here notices the edit. An index left past
    /// the end shows an empty caption.
    /// </summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null) CaptionText.Value = value < Options.Count ? Options[value] : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var canvasRect = canvas.RectTransform;
        var screen = RectTransform.ScreenRect;
        canvasRect.ScreenToLocal(screen.Min, out var min);
        canvasRect.ScreenToLocal(screen.Max, out var max);
        float height = ItemHeight * Options.Count;
        // With a canvas bottom at -300, a lower edge at -200 and five options of 30, the list
        // would reach -350, so it opens above.
        bool below = min.Y - height >= canvasRect.Rect.YMin;

        openList = Widget("Dropdown List", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The pointer hits a graphic by its RaycastTarget, not its colour, so a clear image still
        // catches clicks outside the panel.
        var blocker = openList.AddComponent<Image>();
        blocker.Color = Color.Clear;
        openList.AddComponent<Button>().OnClick += Hide;

        var panel = Widget("Options", openList.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, below ? 1f : 0f),
            new Vector2(max.X - min.X, height));
        panel.GetComponent<RectTransform>()!.AnchoredPosition = below ? min : new Vector2(min.X, max.Y);
        panel.AddComponent<Image>().Color = ListColor;

        for (int i = 0; i < Options.Count; i++)
        {
            // The lambda needs its own copy: the loop variable is shared, and by click time it
            // would equal Options.Count.
            int index = i;
            var item = Widget("Item " + i, panel.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, ItemHeight));
            item.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -ItemHeight * i);
            item.AddComponent<Image>().Color = i == value ? SelectedItemColor : ItemColor;
            item.AddComponent<Button>().OnClick += () =>
            {
                // Closed first, so value handlers already see IsExpanded as false and may open the
                // list again.
                Hide();
                Value = index;
            };
            var label = Widget("Label", item.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-16f, 0f)).AddComponent<Text>();
            label.Value = Options[i];
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            // The label lies over the item's image and would otherwise take the hit meant for the
            // button.
            label.RaycastTarget = false;
        }
    }

    public void Hide()
    {
        if (openList is null) return;
        Destroy(openList);
        openList = null;
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable()
    {
        base.OnDisable();
        // The list hangs under the canvas, not under this object, so it would stay on screen.
        Hide();
    }

    void Choose(int index, bool notify)
    {
        // Of three options, index 7 becomes 2 and -1 becomes 0; an empty list gives 0.
        index = Options.Count == 0 ? 0 : Mathf.Clamp(index, 0, Options.Count - 1);
        bool changed = index != value;
        value = index;
        RefreshShownValue();
        if (!changed || !notify || OnValueChanged is null) return;
        // Handlers run one by one, so one that throws is logged and the rest still hear the
        // change.
        foreach (var handler in OnValueChanged.GetInvocationList())
        {
            try { ((Action<int>)handler)(index); }
            catch (Exception e) { Log.Error("[{0}] value change handler failed: {1}", Name, e); }
        }
    }

    static GameObject Widget(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        return go;
    }

    RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
