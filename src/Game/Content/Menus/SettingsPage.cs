using System.Globalization;
using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// One page of the settings panel, built row by row: a label with a hint on the left and its control on the
/// right. Rows scroll when there are more than fit (see <see cref="PageRows"/>), so a page takes any number.
/// </summary>
internal sealed class SettingsPage
{
    public const float RowHeight = 52f;
    public static readonly Vector2 ControlSize = new(300f, 42f);
    const float LabelX = 40f;
    const float ControlRight = -56f;

    readonly PageRows rows;
    readonly float width;

    public string Title { get; }
    public GameObject GameObject => rows.GameObject;
    /// <summary>Where controls tell the player what they wait for or did.</summary>
    public SettingsBook Book { get; }

    public SettingsPage(string title, Transform card, Vector2 position, float width, int visibleRows, SettingsBook book)
    {
        Title = title;
        Book = book;
        this.width = width;
        var rect = UiBuilder.Rect("Page " + title, card, UiBuilder.TopLeft, position, new Vector2(width, visibleRows * RowHeight));
        rows = rect.GameObject.AddComponent<PageRows>();
        rows.RowHeight = RowHeight;
        rows.VisibleRows = visibleRows;
        var thumb = UiBuilder.Rect("Scroll", rect.Transform, UiBuilder.TopRight, new Vector2(-24f, 0f), new Vector2(6f, RowHeight));
        UiBuilder.Image(thumb, HudArt.Rounded(6, 64, 3f), MenuStyle.Accent.WithAlpha(0.6f));
        rows.Thumb = thumb;
    }

    public bool IsEmpty => rows.Rows.Count == 0;

    /// <summary>A row with its label and hint; the caller puts its control at <see cref="ControlAt"/>.</summary>
    public Transform Row(string label, string hint)
    {
        var row = UiBuilder.Rect(label, rows.Transform, UiBuilder.TopLeft, Vector2.Zero, new Vector2(width, RowHeight));
        rows.Rows.Add(row);
        MenuWidgets.Label("Label", row.Transform, UiBuilder.TopLeft, new Vector2(LabelX, -2f), new Vector2(width * 0.5f, 26f), label, 18, Palette.Text, bold: true);
        if (hint.Length > 0)
            MenuWidgets.Label("Hint", row.Transform, UiBuilder.TopLeft, new Vector2(LabelX, -27f), new Vector2(width * 0.55f, 20f), hint, 13, Palette.DimText);
        return row.Transform;
    }

    /// <summary>Where a row's control of <paramref name="size"/> sits, <paramref name="fromRight"/> more to the left.</summary>
    public static RectTransform ControlAt(Transform row, string name, Vector2 size, float fromRight = 0f)
        => UiBuilder.Rect(name, row, UiBuilder.TopRight, new Vector2(ControlRight - fromRight, -(RowHeight - size.Y) * 0.5f), size);

    public Button Action(string label, string hint, string caption, Action onClick)
    {
        var row = Row(label, hint);
        var at = ControlAt(row, "Action", ControlSize);
        var button = MenuWidgets.Button(caption, at.Transform, UiBuilder.Center, Vector2.Zero, ControlSize, caption, onClick, 17);
        return button;
    }

    /// <summary>One of <paramref name="options"/>, stepped with its arrows; <paramref name="read"/> gives the one in force.</summary>
    public Stepper Choice(string label, string hint, IReadOnlyList<string> options, Func<int> read, Action<int> apply, bool wraps = true)
    {
        var row = Row(label, hint);
        var stepper = MenuWidgets.Stepper(ControlAt(row, "Choice", ControlSize), options, wraps);
        stepper.Source = read;
        stepper.SetValueWithoutNotify(read());
        stepper.OnValueChanged += apply;
        return stepper;
    }

    public Stepper Toggle(string label, string hint, Func<bool> read, Action<bool> apply)
        => Choice(label, hint, ["OFF", "ON"], () => read() ? 1 : 0, v => apply(v == 1));

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/> in steps of <paramref name="step"/>.</summary>
    public Stepper Number(string label, string hint, float min, float max, float step, Func<float, string> format, Func<float> read, Action<float> apply)
    {
        int count = Math.Max(1, (int)MathF.Round((max - min) / step) + 1);
        var values = new float[count];
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = min + i * step;
            names[i] = format(values[i]);
        }
        int Nearest(float v) => Math.Clamp((int)MathF.Round((v - min) / step), 0, count - 1);
        return Choice(label, hint, names, () => Nearest(read()), i => apply(values[i]), wraps: false);
    }

    public static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";

    public static string Decimal(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
