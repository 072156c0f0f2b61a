using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The game's view of its input devices, sampled once at the start of every frame: named axes and buttons from
/// <see cref="Bindings"/>, raw keys, the mouse and the fingers on the screen. The mouse's left button also acts
/// as finger 0 whenever no real finger is down, so touch-driven code works with a mouse.
/// </summary>
public static class Input
{
    static readonly InputState state = new();
    static readonly bool[] keys = new bool[KeyCodes.Count];
    static readonly bool[] previousKeys = new bool[KeyCodes.Count];
    static readonly float[] gamepadAxes = new float[KeyCodes.GamepadAxisCount];
    static readonly List<InputState.Contact> mouseFinger = new();
    static readonly List<Touch> touches = new();
    static readonly HashSet<string> reportedNames = new();
    static readonly Dictionary<string, int> axisIndex = new();
    static readonly Dictionary<string, int> buttonIndex = new();

    static InputBindings defaultBindings = InputBindings.None;
    static InputBindings bindings = InputBindings.None;
    static float[] axisValues = [];
    static bool[] buttonHeld = [], previousButtonHeld = [];
    static Vector2 mousePosition;
    static float scroll;
    static InputSystem? system;

    /// <summary>The device state the next frame will sample; tests drive input through it.</summary>
    public static InputState Simulate
    {
        get
        {
            EnsureSystem();
            return state;
        }
    }

    public static InputBindings Bindings
    {
        get => bindings;
        set
        {
            EnsureSystem();
            ApplyBindings(value);
        }
    }

    /// <summary>
    /// The game's own bindings, which the user's file overrides: a game sets them when it registers its content,
    /// and they are in force from then on. A runtime reset goes back to <see cref="InputBindings.None"/>.
    /// </summary>
    public static InputBindings DefaultBindings
    {
        get => defaultBindings;
        set
        {
            defaultBindings = value;
            Bindings = value;
        }
    }

    /// <summary>Replaces the bindings with <see cref="DefaultBindings"/> overridden by the user's file, if there is one.</summary>
    public static void LoadBindings(string path) => Bindings = InputBindingsFile.Load(path, defaultBindings);

    // Named axes and buttons ---------------------------------------------

    /// <summary>The smoothed value in -1..1; 0 for a name that is not bound.</summary>
    public static float GetAxis(string name)
    {
        EnsureSystem();
        if (state.AxisOverrides.TryGetValue(name, out float forced)) return forced;
        return AxisIndex(name) is int i ? Combine(axisValues[i], GamepadValue(bindings.Axes[i])) : 0f;
    }

    /// <summary>-1, 0 or 1 from keys, or the gamepad's value past its dead zone, whichever is larger.</summary>
    public static float GetAxisRaw(string name)
    {
        EnsureSystem();
        if (state.AxisOverrides.TryGetValue(name, out float forced)) return forced;
        if (AxisIndex(name) is not int i) return 0f;
        var axis = bindings.Axes[i];
        return Combine(KeyTarget(axis), GamepadValue(axis));
    }

    public static bool GetButton(string name) => ButtonIndex(name) is int i && buttonHeld[i];

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetButtonDown(string name) => ButtonIndex(name) is int i && buttonHeld[i] && !previousButtonHeld[i];

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetButtonUp(string name) => ButtonIndex(name) is int i && !buttonHeld[i] && previousButtonHeld[i];

    // Raw keys and mouse -------------------------------------------------

    /// <summary>The gamepad control as the device reports it: -1..1 for sticks, 0..1 for triggers.</summary>
    public static float GetGamepadAxis(GamepadAxis axis)
    {
        EnsureSystem();
        return (uint)axis < (uint)gamepadAxes.Length ? gamepadAxes[(int)axis] : 0f;
    }

    public static bool GetKey(KeyCode key) => Valid(key) && keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => Valid(key) && keys[(int)key] && !previousKeys[(int)key];
    public static bool GetKeyUp(KeyCode key) => Valid(key) && !keys[(int)key] && previousKeys[(int)key];

    /// <summary>Pixels, origin at the bottom left, y up.</summary>
    public static Vector2 MousePosition
    {
        get { EnsureSystem(); return mousePosition; }
    }

    /// <summary>Wheel notches turned since the last frame.</summary>
    public static float MouseScrollDelta => scroll;

    public static bool GetMouseButton(int button) => (uint)button <= 2 && GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => (uint)button <= 2 && GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => (uint)button <= 2 && GetKeyUp(KeyCode.Mouse0 + button);

    public static bool MousePresent => !Application.IsMobilePlatform;

    // Touches ----------------------------------------------------------------

    public static bool TouchSupported => Application.IsMobilePlatform;

    public static int TouchCount
    {
        get { EnsureSystem(); return touches.Count; }
    }

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {touches.Count} touches");
        return touches[index];
    }

    // Frame sampling ---------------------------------------------------------

    internal static void EnsureSystem()
    {
        if (system is not null) return;
        system = new InputSystem();
        Runtime.AddSystem(system);
    }

    /// <summary>Takes this frame's sample of the device state; <paramref name="deltaTime"/> drives the smoothing.</summary>
    internal static void BeginFrame(float deltaTime)
    {
        Array.Copy(keys, previousKeys, keys.Length);
        for (int i = 0; i < keys.Length; i++) keys[i] = state.Keys[i] || state.PressedSinceSample[i];
        Array.Clear(state.PressedSinceSample);
        Array.Copy(state.GamepadAxes, gamepadAxes, gamepadAxes.Length);
        mousePosition = state.MousePosition;
        scroll = state.PendingScroll;
        state.PendingScroll = 0f;

        Array.Copy(buttonHeld, previousButtonHeld, buttonHeld.Length);
        for (int i = 0; i < buttonHeld.Length; i++) buttonHeld[i] = AnyDown(bindings.Buttons[i].Keys);
        for (int i = 0; i < axisValues.Length; i++) axisValues[i] = Smooth(bindings.Axes[i], axisValues[i], deltaTime);

        UpdateMouseFinger();
        touches.Clear();
        SampleContacts(state.Contacts);
        SampleContacts(mouseFinger);
    }

    internal static void Reset()
    {
        state.Clear();
        Array.Clear(keys);
        Array.Clear(previousKeys);
        Array.Clear(gamepadAxes);
        mouseFinger.Clear();
        touches.Clear();
        reportedNames.Clear();
        mousePosition = Vector2.Zero;
        scroll = 0f;
        defaultBindings = InputBindings.None;
        ApplyBindings(InputBindings.None);
        system = null;
    }

    static void ApplyBindings(InputBindings value)
    {
        bindings = value;
        axisIndex.Clear();
        buttonIndex.Clear();
        for (int i = 0; i < value.Axes.Count; i++) axisIndex[value.Axes[i].Name] = i;
        for (int i = 0; i < value.Buttons.Count; i++) buttonIndex[value.Buttons[i].Name] = i;
        axisValues = new float[value.Axes.Count];
        buttonHeld = new bool[value.Buttons.Count];
        previousButtonHeld = new bool[value.Buttons.Count];
    }

    static float Smooth(AxisBinding axis, float value, float deltaTime)
    {
        float target = KeyTarget(axis);
        if (target == 0f) return Mathf.MoveTowards(value, 0f, axis.Gravity * deltaTime);
        if (axis.Snap && value * target < 0f) value = 0f;
        return Mathf.MoveTowards(value, target, axis.Sensitivity * deltaTime);
    }

    static float KeyTarget(AxisBinding axis)
        => (AnyDown(axis.Positive) ? 1f : 0f) - (AnyDown(axis.Negative) ? 1f : 0f);

    static float GamepadValue(AxisBinding axis)
    {
        float sum = 0f;
        foreach (var input in axis.Gamepad) sum += axis.Response(gamepadAxes[(int)input.Axis]) * input.Scale;
        return Mathf.Clamp(sum, -1f, 1f);
    }

    static float Combine(float keys, float gamepad) => MathF.Abs(gamepad) > MathF.Abs(keys) ? gamepad : keys;

    static bool AnyDown(KeyCode[] codes)
    {
        foreach (var k in codes)
            if (keys[(int)k]) return true;
        return false;
    }

    static void UpdateMouseFinger()
    {
        bool down = keys[(int)KeyCode.Mouse0];
        var finger = mouseFinger.Count > 0 ? mouseFinger[0] : null;
        if (finger is null)
        {
            if (down && !previousKeys[(int)KeyCode.Mouse0] && state.Contacts.Count == 0)
                mouseFinger.Add(new InputState.Contact { FingerId = 0, Position = mousePosition });
        }
        else if (!finger.Released)
        {
            finger.Position = mousePosition;
            finger.Released = !down;
        }
    }

    static void SampleContacts(List<InputState.Contact> contacts)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            TouchPhase phase;
            var delta = c.Seen ? c.Position - c.LastPosition : Vector2.Zero;
            if (!c.Seen) phase = TouchPhase.Began;
            else if (c.Released) phase = c.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            else phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            c.Seen = true;
            c.LastPosition = c.Position;
            c.Done = phase is TouchPhase.Ended or TouchPhase.Canceled;
            touches.Add(new Touch(c.FingerId, c.Position, delta, phase));
        }
        contacts.RemoveAll(static c => c.Done);
    }

    static bool Valid(KeyCode key)
    {
        EnsureSystem();
        return (uint)key < KeyCodes.Count;
    }

    static int? AxisIndex(string name) => Lookup(axisIndex, name, "axis");

    static int? ButtonIndex(string name)
    {
        EnsureSystem();
        return Lookup(buttonIndex, name, "button");
    }

    static int? Lookup(Dictionary<string, int> index, string name, string kind)
    {
        if (index.TryGetValue(name, out int i)) return i;
        if (reportedNames.Add(kind + name)) Log.Warning("Input {0} '{1}' is not bound; it reads as idle", kind, name);
        return null;
    }
}
