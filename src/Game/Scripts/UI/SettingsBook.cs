using Platform.UI;

namespace Vexa;

/// <summary>
/// The settings panel's pages behind a row of tabs: one page shows at a time, its tab lit in the accent colour.
/// The status line under the pages tells what a control is waiting for or what it just did.
/// </summary>
public class SettingsBook : Behaviour
{
    public readonly List<GameObject> Pages = new();
    public readonly List<Button> Tabs = new();
    public Text? Status;
    public Color TabColor = Color.White;
    public Color ActiveTabColor = Color.White;

    public int Current { get; private set; }

    protected override void OnEnable()
    {
        Show(Current);
        Say("");
    }

    public void Show(int page)
    {
        Current = Math.Clamp(page, 0, Math.Max(0, Pages.Count - 1));
        for (int i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == Current);
        for (int i = 0; i < Tabs.Count; i++)
            if (Tabs[i].TargetGraphic is { } plate) plate.Color = i == Current ? ActiveTabColor : TabColor;
    }

    public void Say(string message)
    {
        if (Status is not null) Status.Value = message;
    }
}
