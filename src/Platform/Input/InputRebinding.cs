namespace Platform.Input;

/// <summary>Which part of a binding a control drives: a whole button, or one direction of an axis.</summary>
public enum BindingSide { Button, Positive, Negative }

/// <summary>One thing the player can bind keys to: a named button, or one direction of a named axis.</summary>
public readonly record struct BindingSlot(string Name, BindingSide Side = BindingSide.Button);

public enum RebindOutcome { Bound, Conflict }

/// <summary>The bindings after a rebind, and the other slot that held the key (the conflict, or the one swapped).</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, InputBindings Bindings, BindingSlot? Other);

/// <summary>
/// Rebinding in columns: each slot has <see cref="KeyboardColumns"/> keyboard keys and one gamepad column
/// (<see cref="PadColumn"/>), a gamepad button or, for an axis, the analogue controls that drive it. A key may
/// serve only one of the slots being edited: binding a key another slot holds is refused, or with a swap that
/// slot takes the key this column held before (or just loses it).
/// </summary>
public static class InputRebinding
{
    public const int KeyboardColumns = 2;
    public const int PadColumn = KeyboardColumns;

    /// <summary>The key in a column, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode KeyAt(InputBindings bindings, BindingSlot slot, int column)
    {
        var keys = KeysOf(bindings, slot);
        bool pad = column == PadColumn;
        int seen = 0;
        foreach (var key in keys)
        {
            if (KeyCodes.IsGamepadButton(key) != pad) continue;
            if (pad || seen++ == column) return key;
        }
        return KeyCode.None;
    }

    /// <summary>The analogue controls that drive this side of an axis (a stick drives both of its sides).</summary>
    public static IEnumerable<GamepadAxisInput> AnaloguesOf(InputBindings bindings, BindingSlot slot)
    {
        if (slot.Side == BindingSide.Button || bindings.FindAxis(slot.Name) is not { } axis) yield break;
        foreach (var input in axis.Gamepad)
            if (Serves(input, slot.Side)) yield return input;
    }

    /// <summary>The first of <paramref name="slots"/> holding <paramref name="key"/>.</summary>
    public static BindingSlot? UserOf(InputBindings bindings, KeyCode key, IReadOnlyList<BindingSlot> slots)
    {
        foreach (var slot in slots)
            if (Array.IndexOf(KeysOf(bindings, slot), key) >= 0) return slot;
        return null;
    }

    /// <summary>Puts <paramref name="key"/> (a keyboard key for columns 0 and 1, a gamepad button for the pad column) in a column.</summary>
    public static RebindResult Bind(InputBindings bindings, IReadOnlyList<BindingSlot> slots, BindingSlot slot, int column, KeyCode key, bool swap)
    {
        if (column is < 0 or > PadColumn || key == KeyCode.None || KeyCodes.IsGamepadButton(key) != (column == PadColumn))
            throw new ArgumentException($"{key} does not belong in column {column}", nameof(key));
        var old = KeyAt(bindings, slot, column);
        if (old == key) return new RebindResult(RebindOutcome.Bound, bindings, null);
        var other = UserOf(bindings, key, slots);
        if (other is { } holder)
        {
            if (!swap) return new RebindResult(RebindOutcome.Conflict, bindings, holder);
            var theirs = KeysOf(bindings, holder);
            // The slot's own other column: the two keys change places.
            if (holder == slot && old != KeyCode.None)
                return new RebindResult(RebindOutcome.Bound, WithKeys(bindings, slot, Array.ConvertAll(theirs, k => k == key ? old : k == old ? key : k)), holder);
            if (holder != slot)
                bindings = WithKeys(bindings, holder, old == KeyCode.None || Array.IndexOf(theirs, old) >= 0 ? Without(theirs, key) : Replace(theirs, key, old));
        }
        bindings = WithKeys(bindings, slot, Placed(KeysOf(bindings, slot), column, key));
        return new RebindResult(RebindOutcome.Bound, bindings, other);
    }

    /// <summary>
    /// Makes an analogue control drive this side of an axis, moved the way the player moved it (<paramref name="moved"/>
    /// +1 or -1). It replaces what drove this side; another axis that used the control loses it.
    /// </summary>
    public static InputBindings BindAnalogue(InputBindings bindings, BindingSlot slot, GamepadAxis control, float moved)
    {
        if (slot.Side == BindingSide.Button || bindings.FindAxis(slot.Name) is not { } axis)
            throw new ArgumentException($"{slot.Name} is no axis side", nameof(slot));
        float sign = slot.Side == BindingSide.Positive ? 1f : -1f;
        var input = new GamepadAxisInput(control, IsTrigger(control) ? sign : sign * MathF.Sign(moved == 0f ? 1f : moved));
        foreach (var otherAxis in bindings.Axes)
            if (otherAxis.Name != axis.Name && Array.Exists(otherAxis.Gamepad, g => g.Axis == control))
                bindings = With(bindings, otherAxis with { Gamepad = Array.FindAll(otherAxis.Gamepad, g => g.Axis != control) });
        var kept = Array.FindAll(axis.Gamepad, g => g.Axis != control && !Serves(g, slot.Side));
        return With(bindings, axis with { Gamepad = [.. kept, input] });
    }

    public static bool IsTrigger(GamepadAxis axis) => axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;

    static bool Serves(GamepadAxisInput input, BindingSide side)
        => !IsTrigger(input.Axis) || input.Scale > 0f == (side == BindingSide.Positive);

    static KeyCode[] KeysOf(InputBindings bindings, BindingSlot slot) => slot.Side switch
    {
        BindingSide.Button => bindings.FindButton(slot.Name)?.Keys ?? [],
        BindingSide.Positive => bindings.FindAxis(slot.Name)?.Positive ?? [],
        _ => bindings.FindAxis(slot.Name)?.Negative ?? [],
    };

    /// <summary>The keys with <paramref name="key"/> in the column: keyboard keys first, in column order, then the gamepad's.</summary>
    static KeyCode[] Placed(KeyCode[] keys, int column, KeyCode key)
    {
        var keyboard = new List<KeyCode>();
        var pad = new List<KeyCode>();
        foreach (var k in keys)
            if (k != key) (KeyCodes.IsGamepadButton(k) ? pad : keyboard).Add(k);
        if (column == PadColumn)
        {
            if (pad.Count > 0) pad[0] = key; else pad.Add(key);
        }
        else if (column < keyboard.Count) keyboard[column] = key;
        else keyboard.Add(key);
        return [.. keyboard, .. pad];
    }

    static KeyCode[] Without(KeyCode[] keys, KeyCode key) => Array.FindAll(keys, k => k != key);

    static KeyCode[] Replace(KeyCode[] keys, KeyCode key, KeyCode by) => Array.ConvertAll(keys, k => k == key ? by : k);

    static InputBindings WithKeys(InputBindings bindings, BindingSlot slot, KeyCode[] keys)
    {
        if (slot.Side == BindingSide.Button)
        {
            var buttons = new List<ButtonBinding>(bindings.Buttons);
            int i = buttons.FindIndex(b => b.Name == slot.Name);
            if (i >= 0) buttons[i] = buttons[i] with { Keys = keys };
            else buttons.Add(new ButtonBinding(slot.Name, keys));
            return new InputBindings(bindings.Axes, buttons);
        }
        var axis = bindings.FindAxis(slot.Name) ?? new AxisBinding(slot.Name, [], [], []);
        return With(bindings, slot.Side == BindingSide.Positive ? axis with { Positive = keys } : axis with { Negative = keys });
    }

    /// <summary>The bindings with <paramref name="axis"/> in place of the axis of its name (or added).</summary>
    public static InputBindings With(InputBindings bindings, AxisBinding axis)
    {
        var axes = new List<AxisBinding>(bindings.Axes);
        int i = axes.FindIndex(a => a.Name == axis.Name);
        if (i >= 0) axes[i] = axis; else axes.Add(axis);
        return new InputBindings(axes, bindings.Buttons);
    }
}
