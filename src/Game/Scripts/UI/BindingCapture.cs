using Platform.Input;
using Platform.UI;

namespace Vexa;

/// <summary>
/// The controls page's rebinding: clicking an entry waits for the next key (or gamepad button, or for the pad
/// column of an axis a stick or trigger pushed past half way) and binds it. A key another action holds is
/// refused with a note; pressing it once more swaps the two. Escape gives up. Each change is applied at once
/// and written to the bindings file (see <see cref="BindingsStore"/>).
/// </summary>
public class BindingCapture : Behaviour
{
    const float AnalogueThreshold = 0.6f;

    /// <summary>The caption of every entry, by slot and column, refreshed after each change.</summary>
    public readonly Dictionary<(BindingSlot Slot, int Column), Text> Captions = new();
    public SettingsBook? Book;

    BindingSlot slot;
    int column = -1;
    int startFrame;
    KeyCode conflicting = KeyCode.None;

    public bool IsWaiting => column >= 0;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Stop();

    /// <summary>Starts waiting for the entry's key.</summary>
    public void Begin(BindingSlot target, int targetColumn)
    {
        Stop();
        slot = target;
        column = targetColumn;
        startFrame = Time.FrameCount;
        EventSystem.NavigationSuspended = true;
        if (Captions.TryGetValue((slot, column), out var caption)) caption.Value = "...";
        Book?.Say($"{ControlActions.LabelOf(slot)}: press a {(column == InputRebinding.PadColumn ? "gamepad button" : "key")}, Escape to keep it");
    }

    public void ResetToDefaults()
    {
        Stop();
        Apply(Input.DefaultBindings);
        Book?.Say("Every control is back to its default");
    }

    protected override void Update()
    {
        // The press that started the wait is no answer to it.
        if (!IsWaiting || Time.FrameCount == startFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Stop();
            Book?.Say("Kept as it was");
            return;
        }
        if (PressedKey() is KeyCode key) Offer(key);
        else if (column == InputRebinding.PadColumn && slot.Side != BindingSide.Button && PushedAnalogue() is (GamepadAxis axis, float moved))
        {
            Apply(InputRebinding.BindAnalogue(Input.Bindings, slot, axis, moved));
            Done();
        }
    }

    void Offer(KeyCode key)
    {
        if (ControlActions.IsReserved(key))
        {
            Book?.Say($"{BindingNames.Of(key)} is kept for the game's own commands: press another key");
            return;
        }
        var result = InputRebinding.Bind(Input.Bindings, ControlActions.Slots, slot, column, key, swap: key == conflicting);
        if (result.Outcome == RebindOutcome.Conflict)
        {
            conflicting = key;
            Book?.Say($"{BindingNames.Of(key)} is already {ControlActions.LabelOf(result.Other!.Value)}: press it again to swap, or another key");
            return;
        }
        Apply(result.Bindings);
        var swapped = result.Other is { } other && other != slot ? $" (swapped with {ControlActions.LabelOf(other)})" : "";
        Done(swapped);
    }

    void Done(string note = "")
    {
        var label = ControlActions.LabelOf(slot);
        Stop();
        Book?.Say(label + " is bound" + note);
    }

    void Stop()
    {
        column = -1;
        conflicting = KeyCode.None;
        EventSystem.NavigationSuspended = false;
        Refresh();
    }

    void Apply(InputBindings bindings)
    {
        BindingsStore.Apply(bindings);
        Refresh();
    }

    void Refresh()
    {
        var bindings = Input.Bindings;
        foreach (var ((target, index), caption) in Captions)
            caption.Value = index == InputRebinding.PadColumn ? BindingNames.PadOf(bindings, target) : BindingNames.Of(InputRebinding.KeyAt(bindings, target, index));
    }

    /// <summary>A key of the column's kind that went down this frame.</summary>
    KeyCode? PressedKey()
    {
        bool pad = column == InputRebinding.PadColumn;
        for (var key = KeyCode.A; (int)key < KeyCodes.Count; key++)
            if (KeyCodes.IsGamepadButton(key) == pad && !KeyCodes.IsMouseButton(key) && Input.GetKeyDown(key)) return key;
        return null;
    }

    static (GamepadAxis, float)? PushedAnalogue()
    {
        for (var axis = GamepadAxis.LeftStickX; (int)axis < KeyCodes.GamepadAxisCount; axis++)
        {
            float value = Input.GetGamepadAxis(axis);
            if (MathF.Abs(value) >= AnalogueThreshold) return (axis, MathF.Sign(value));
        }
        return null;
    }
}
