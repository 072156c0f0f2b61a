using Platform.Rendering;
using Platform.UI;

namespace Vexa;

/// <summary>
/// The event's display: a row of boxes (caption over value) the event fills, the countdown, short messages and a
/// warning line in the middle, an arrow toward the next checkpoint while it is off screen, and the results panel
/// at the finish. Texts are rebuilt only when what they show changes.
/// </summary>
public class EventHud : Behaviour
{
    static readonly string[] CountdownTexts = ["GO!", "1", "2", "3"];

    public GameEvent? Event;
    public GameObject[] Boxes = [];
    public Text[] Captions = [];
    public Text[] Values = [];
    public Text? Countdown;
    public Text? Message;
    public Text? Warning;
    public GameObject? TargetArrow;
    public Transform? TargetArrowPivot;
    public ResultsView? Results;

    /// <summary>Letters of a value that fit a box at the value's own size ("SEARCHING" does not).</summary>
    const int FittingLetters = 7;

    long[] keys = [];
    string?[] shownCaptions = [];
    int[] valueSizes = [];

    protected override void Start()
    {
        valueSizes = new int[Values.Length];
        for (int i = 0; i < Values.Length; i++) valueSizes[i] = Values[i].FontSize;
        keys = new long[Values.Length];
        Array.Fill(keys, long.MinValue);
        shownCaptions = new string?[Values.Length];
        if (Event is not null) Event.Finished += OnFinished;
        Results?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Event is not null) Event.Finished -= OnFinished;
    }

    void OnFinished(EventResult result) => Results?.Show(result);

    protected override void Update()
    {
        if (Event is null) return;
        int used = Event.ShowOn(this);
        for (int i = 0; i < Boxes.Length; i++) Boxes[i].SetActive(i < used);

        bool counting = Event.Phase == EventPhase.Countdown && Event.UsesCountdown;
        Set(Countdown, counting ? CountdownTexts[Math.Clamp((int)MathF.Ceiling(Event.CountdownLeft), 0, 3)] : Event.LiveMessage == "GO!" ? "GO!" : "");
        Set(Message, Event.LiveMessage == "GO!" ? "" : Event.LiveMessage);
        Set(Warning, Event.Warning);
        UpdateArrow();
    }

    static void Set(Text? text, string value)
    {
        if (text is not null && !ReferenceEquals(text.Value, value) && text.Value != value) text.Value = value;
    }

    /// <summary>Box <paramref name="i"/> shows a clock, "m:ss.t".</summary>
    public void Time(int i, string caption, float seconds)
    {
        if (Changed(i, caption, float.IsFinite(seconds) ? (long)(seconds * 10f) : long.MaxValue)) Values[i].Value = EventFormat.Time(seconds);
    }

    /// <summary>Box <paramref name="i"/> shows "n/of".</summary>
    public void Count(int i, string caption, int n, int of)
    {
        if (Changed(i, caption, (long)n << 32 | (uint)of)) Values[i].Value = EventFormat.Count(n, of);
    }

    /// <summary>Box <paramref name="i"/> shows whole points.</summary>
    public void Score(int i, string caption, float points)
    {
        if (Changed(i, caption, (long)points)) Values[i].Value = EventFormat.Score((long)points);
    }

    /// <summary>Box <paramref name="i"/> shows points being earned, "+n".</summary>
    public void Gain(int i, string caption, float points)
    {
        if (Changed(i, caption, (long)points)) Values[i].Value = EventFormat.Gain((long)points);
    }

    /// <summary>Box <paramref name="i"/> shows a multiplier to one decimal, "x1.5".</summary>
    public void Multiplier(int i, string caption, float factor)
    {
        long tenths = (long)MathF.Round(factor * 10f);
        if (Changed(i, caption, tenths)) Values[i].Value = EventFormat.Multiplier(tenths);
    }

    /// <summary>Box <paramref name="i"/> shows a fixed text (a literal); a word too long for the box is drawn smaller.</summary>
    public void Label(int i, string caption, string value)
    {
        if ((uint)i >= (uint)Values.Length) return;
        SetCaption(i, caption);
        if (!ReferenceEquals(Values[i].Value, value))
        {
            Values[i].FontSize = value.Length <= FittingLetters ? valueSizes[i] : valueSizes[i] * FittingLetters / value.Length;
            Set(Values[i], value);
        }
        keys[i] = long.MinValue;
    }

    bool Changed(int i, string caption, long key)
    {
        if ((uint)i >= (uint)Values.Length) return false;
        SetCaption(i, caption);
        if (keys[i] == key) return false;
        keys[i] = key;
        Values[i].FontSize = valueSizes[i];
        return true;
    }

    void SetCaption(int i, string caption)
    {
        if (ReferenceEquals(shownCaptions[i], caption)) return;
        shownCaptions[i] = caption;
        Captions[i].Value = caption;
        keys[i] = long.MinValue;
    }

    /// <summary>Points from the screen's top toward the next checkpoint, as seen from the player's car, while it is off screen.</summary>
    void UpdateArrow()
    {
        if (TargetArrow is null || TargetArrowPivot is null) return;
        var car = GameEvent.PlayerCar;
        bool show = Event!.Phase == EventPhase.Running && car is not null && Event.TryGetTarget(out var target) && !OnScreen(target);
        if (TargetArrow.ActiveSelf != show) TargetArrow.SetActive(show);
        if (!show) return;
        Event.TryGetTarget(out var point);
        var local = car!.Transform.InverseTransformPoint(point);
        float bearing = MathF.Atan2(local.X, local.Z);
        TargetArrowPivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -bearing);
    }

    static bool OnScreen(Vector3 point)
    {
        if (Camera.Main is not { } camera) return false;
        var p = camera.WorldToScreenPoint(point + Vector3.UnitY * 3f);
        return p.Z > 0f && p.X >= 0f && p.X <= Screen.Width && p.Y >= 0f && p.Y <= Screen.Height;
    }
}
