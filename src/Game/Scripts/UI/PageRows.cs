using Platform.Input;
using Platform.UI;

namespace Vexa;

/// <summary>
/// A settings page's rows, of which <see cref="VisibleRows"/> show at a time: the mouse wheel over the page
/// scrolls them, and the navigation focus moved near the first or last shown rows brings the next two in
/// (not when the mouse moved it: the row stays under the pointer).
/// A bar on the right shows how far down the page is.
/// </summary>
public class PageRows : Behaviour
{
    public readonly List<RectTransform> Rows = new();
    public float RowHeight = 52f;
    public int VisibleRows = 7;
    public RectTransform? Thumb;

    int first;
    int laidOutFirst = -1;
    Selectable? lastFocused;

    public int FirstShown => first;

    protected override void OnEnable()
    {
        laidOutFirst = -1;
        Layout();
    }

    protected override void Update()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is not null && Input.MouseScrollDelta != 0f && rect.ContainsScreenPoint(Input.MousePosition))
            ScrollTo(first - MathF.Sign(Input.MouseScrollDelta));
        // Two rows kept in view beyond the focus, so the keys also reach a row past one without a control.
        bool moved = !ReferenceEquals(EventSystem.Focused, lastFocused);
        lastFocused = EventSystem.Focused;
        if (moved && !EventSystem.FocusedByPointer && FocusedRow() is int row)
        {
            if (row <= first + 1) ScrollTo(row - 2);
            else if (row >= first + VisibleRows - 2) ScrollTo(row - VisibleRows + 3);
        }
        Layout();
    }

    public void ScrollTo(int row) => first = Math.Clamp(row, 0, Math.Max(0, Rows.Count - VisibleRows));

    int? FocusedRow()
    {
        if (EventSystem.Focused is not { } focused) return null;
        for (int i = 0; i < Rows.Count; i++)
            if (focused.Transform.IsChildOf(Rows[i].Transform)) return i;
        return null;
    }

    void Layout()
    {
        if (laidOutFirst == first) return;
        laidOutFirst = first;
        for (int i = 0; i < Rows.Count; i++)
        {
            bool shown = i >= first && i < first + VisibleRows;
            Rows[i].GameObject.SetActive(shown);
            if (shown) Rows[i].AnchoredPosition = new Vector2(0f, -(i - first) * RowHeight);
        }
        if (Thumb is null) return;
        bool scrolls = Rows.Count > VisibleRows;
        Thumb.GameObject.SetActive(scrolls);
        if (!scrolls) return;
        float track = VisibleRows * RowHeight;
        float length = track * VisibleRows / Rows.Count;
        Thumb.SizeDelta = new Vector2(Thumb.SizeDelta.X, length);
        Thumb.AnchoredPosition = new Vector2(Thumb.AnchoredPosition.X, -(track - length) * first / (Rows.Count - VisibleRows));
    }
}
