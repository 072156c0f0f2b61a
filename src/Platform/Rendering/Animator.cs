/*
 * Keeps one object's parameter values and current state, and moves that state through the
 * transitions of a shared controller. Each setter stores its value and then runs Evaluate at once,
 * so callbacks and events happen inside the setter call. Evaluate asks the controller for the
 * first transition whose conditions pass Holds, uses up its triggers and calls Enter, repeating
 * until nothing matches or the limit is reached. Parameter names become integer ids in a static
 * table common to all animators.
 */
namespace Platform.Rendering;

/// <summary>
/// A small state holder driven by named parameters (bools, floats, triggers). With an
/// <see cref="AnimatorController"/> it also moves between states when a parameter change satisfies a transition,
/// calling the state's enter callback (a lamp glowing when "LightIsOn" turns true).
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Bounds conditions that form a cycle: if A to B and B to A both hold, a change made in A
    /// makes eight moves, ends in A and logs a warning.
    /// </summary>
    const int MaxTransitionsPerChange = 8;
    static readonly Dictionary<string, int> hashes = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    public AnimatorController? Controller;

    // Runtime state: parameter values and the current state.
    readonly Dictionary<int, bool> bools = new();
    readonly Dictionary<int, float> floats = new();
    readonly HashSet<int> triggers = new();
    string? state;

    /// <summary>Raised with the state's name whenever a state is entered.</summary>
    public event Action<Animator, string>? StateEntered;

    /// <summary>The same id for the same parameter name for the whole run.</summary>
    public static int StringToHash(string name)
    {
        lock (hashes)
        {
            if (!hashes.TryGetValue(name, out int id))
            {
                // An id is the name's index in the list, so the first name gets 0 and the next 1;
                // both collections must grow together under the lock.
                hashes[name] = id = names.Count;
                names.Add(name);
            }
            return id;
        }
    }

    internal static string NameOf(int id)
    {
        // The unsigned cast turns a negative id into a huge number, so one comparison rejects both
        // ends of the range; -1 gives "#-1".
        lock (hashes) return (uint)id < (uint)names.Count ? names[id] : $"#{id}";
    }

    public string? CurrentState
    {
        get
        {
            // The first read with a controller fixes its default as the state; a controller
            // assigned later does not replace it.
            if (state is null && Controller?.DefaultState is { } start) state = start;
            return state;
        }
    }

    public bool IsInState(string name) => CurrentState == name;

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => bools.TryGetValue(id, out bool value) ? value : Controller?.DefaultBool(id) ?? false;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        bools[id] = value;
        Evaluate();
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => floats.TryGetValue(id, out float value) ? value : 0f;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        floats[id] = value;
        Evaluate();
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Set until a transition uses it up.</summary>
    public void SetTrigger(int id)
    {
        triggers.Add(id);
        Evaluate();
    }

    /// <summary>
    /// Needs no Evaluate, since clearing a trigger can only make conditions fail.
    /// </summary>
    public void ResetTrigger(string name) => triggers.Remove(StringToHash(name));
    public bool GetTrigger(string name) => triggers.Contains(StringToHash(name));

    void Evaluate()
    {
        var controller = Controller;
        if (controller is null) return;
        for (int step = 0; step < MaxTransitionsPerChange; step++)
        {
            var transition = controller.FindTransition(CurrentState, this);
            if (transition is null) return;
            // Triggers go before Enter, so one set again by a callback is kept.
            foreach (var condition in transition.Conditions)
                if (condition.Kind == AnimatorConditionKind.Trigger) triggers.Remove(condition.Parameter);
            Enter(transition.To);
        }
        Log.Warning("[{0}] animator kept changing state; stopped after {1} transitions in one change", Name, MaxTransitionsPerChange);
    }

    void Enter(string next)
    {
        // Set before the callbacks, because a setter called there runs a nested Evaluate that must
        // start from the new state.
        state = next;
        Controller?.EnterCallback(next)?.Invoke(this);
        StateEntered?.Invoke(this, next);
    }

    /// <summary>
    /// Both float comparisons are strict, so a value equal to the threshold satisfies neither.
    /// </summary>
    internal bool Holds(in AnimatorCondition condition) => condition.Kind switch
    {
        AnimatorConditionKind.If => GetBool(condition.Parameter),
        AnimatorConditionKind.IfNot => !GetBool(condition.Parameter),
        AnimatorConditionKind.Greater => GetFloat(condition.Parameter) > condition.Threshold,
        AnimatorConditionKind.Less => GetFloat(condition.Parameter) < condition.Threshold,
        AnimatorConditionKind.Trigger => triggers.Contains(condition.Parameter),
        _ => false,
    };

    protected override void Start()
    {
        if (CurrentState is { } start) Controller?.EnterCallback(start)?.Invoke(this);
        // Default values may already satisfy a transition before any setter is called.
        Evaluate();
    }
}
