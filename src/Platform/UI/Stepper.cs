namespace Platform.UI;

/// <summary>
/// A choice among <see cref="Options"/> stepped one at a time, by its arrow buttons or, while focused, by the
/// left and right navigation keys; <see cref="ValueText"/> shows the chosen option. With <see cref="Wraps"/> a
/// step past the end comes round to the start (choices and toggles); without it the ends hold (numbers).
/// </summary>
public sealed class Stepper : Selectable, INavigationHandler
{
    public IReadOnlyList<string> Options = [];
    public Text? ValueText;
    public bool Wraps = true;
    /// <summary>Reads the value in force each time the stepper comes on screen, so a change made elsewhere shows.</summary>
    public Func<int>? Source;

    int value;

    public event Action<int>? OnValueChanged;

    public int Value
    {
        get => value;
        set => Choose(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Choose(index, notify: false);

    public void Step(int delta)
    {
        if (!Interactable || Options.Count == 0) return;
        int next = value + delta;
        next = Wraps ? (next % Options.Count + Options.Count) % Options.Count : Math.Clamp(next, 0, Options.Count - 1);
        Value = next;
    }

    public bool OnNavigate(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Left or NavigationDirection.Right)) return false;
        Step(direction == NavigationDirection.Right ? 1 : -1);
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Source is not null) SetValueWithoutNotify(Source());
        else Refresh();
    }

    void Choose(int index, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        bool changed = clamped != value;
        value = clamped;
        Refresh();
        if (notify && changed) OnValueChanged?.Invoke(value);
    }

    void Refresh()
    {
        if (ValueText is not null) ValueText.Value = value < Options.Count ? Options[value] : "";
    }
}
