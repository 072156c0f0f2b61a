namespace Platform.Rendering;

public enum AnimatorConditionKind { If, IfNot, Greater, Less, Trigger }

/// <summary>One test on a parameter; all conditions of a transition must hold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, int Parameter, float Threshold = 0f)
{
    public static AnimatorCondition If(string bool_) => new(AnimatorConditionKind.If, Animator.StringToHash(bool_));
    public static AnimatorCondition IfNot(string bool_) => new(AnimatorConditionKind.IfNot, Animator.StringToHash(bool_));
    public static AnimatorCondition Greater(string float_, float threshold) => new(AnimatorConditionKind.Greater, Animator.StringToHash(float_), threshold);
    public static AnimatorCondition Less(string float_, float threshold) => new(AnimatorConditionKind.Less, Animator.StringToHash(float_), threshold);
    public static AnimatorCondition Trigger(string trigger) => new(AnimatorConditionKind.Trigger, Animator.StringToHash(trigger));

    public override string ToString() => $"{Kind} {Animator.NameOf(Parameter)} {Threshold}";
}

/// <summary>A move from one state (or any state when <see cref="From"/> is null) to another.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition[] Conditions);

/// <summary>
/// States, transitions and bool defaults shared by every animator that uses it. Transitions are tried in the order
/// they were added; a transition into the current state is ignored.
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    readonly List<AnimatorTransition> transitions = new();
    readonly Dictionary<string, Action<Animator>?> states = new(StringComparer.Ordinal);
    readonly Dictionary<int, bool> boolDefaults = new();

    public string Name { get; set; } = "Controller";

    /// <summary>The first state added.</summary>
    public string? DefaultState { get; private set; }

    public AnimatorController AddState(string name, Action<Animator>? onEnter = null)
    {
        states[name] = onEnter;
        DefaultState ??= name;
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue)
    {
        boolDefaults[Animator.StringToHash(name)] = defaultValue;
        return this;
    }

    /// <summary>Adds a transition; <paramref name="from"/> null means from any state.</summary>
    public AnimatorController AddTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        if (!states.ContainsKey(to) || (from is not null && !states.ContainsKey(from)))
        {
            Log.Error("Animator controller '{0}': transition {1} -> {2} names an unknown state", Name, from ?? "any", to);
            return this;
        }
        transitions.Add(new AnimatorTransition(from, to, conditions));
        return this;
    }

    internal bool? DefaultBool(int id) => boolDefaults.TryGetValue(id, out bool value) ? value : null;

    internal Action<Animator>? EnterCallback(string state) => states.TryGetValue(state, out var callback) ? callback : null;

    internal AnimatorTransition? FindTransition(string? current, Animator animator)
    {
        foreach (var t in transitions)
        {
            if (t.To == current || (t.From is not null && t.From != current)) continue;
            bool all = true;
            foreach (var condition in t.Conditions)
                if (!animator.Holds(condition)) { all = false; break; }
            if (all) return t;
        }
        return null;
    }
}
