using Platform.Input;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// The controls page: every action with two keyboard keys and its gamepad control, each an entry that rebinds
/// when clicked (see <see cref="BindingCapture"/>), and a row that puts every control back to its default.
/// </summary>
internal static class ControlsPage
{
    static readonly Vector2 EntrySize = new(180f, 40f);
    const float Gap = 10f;

    public static void Fill(SettingsPage page)
    {
        var capture = page.GameObject.AddComponent<BindingCapture>();
        capture.Book = page.Book;
        page.Action("All controls", "Click an entry, then press the key or button it should be", "DEFAULTS", capture.ResetToDefaults);
        foreach (var action in ControlActions.All)
        {
            var row = page.Row(action.Label, "");
            for (int column = 0; column <= InputRebinding.PadColumn; column++)
                Entry(row, capture, action.Slot, column);
        }
    }

    static void Entry(Transform row, BindingCapture capture, BindingSlot slot, int column)
    {
        float fromRight = (InputRebinding.PadColumn - column) * (EntrySize.X + Gap);
        var at = SettingsPage.ControlAt(row, "Column " + column, EntrySize, fromRight);
        var button = MenuWidgets.Button("Entry", at.Transform, UiBuilder.Center, Vector2.Zero, EntrySize, "-", () => capture.Begin(slot, column), 15);
        capture.Captions[(slot, column)] = button.GetComponentInChildren<Platform.UI.Text>(includeInactive: true)!;
    }
}
