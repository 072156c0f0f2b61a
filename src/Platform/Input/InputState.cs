using System.Numerics;

namespace Platform.Input;

/// <summary>
/// What the devices report right now: keys, mouse, the first gamepad and the fingers on the screen. The device
/// backend writes it every frame; headless tests write it through <see cref="Input.Simulate"/>. Changes become
/// visible to <see cref="Input"/> at the start of the next frame, the way a real device is sampled.
/// </summary>
public sealed class InputState
{
    internal sealed class Contact
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 LastPosition;
        public bool Seen;
        public bool Released;
        public bool Canceled;
        /// <summary>Reported its end; dropped after this frame's sample.</summary>
        public bool Done;
    }

    internal readonly bool[] Keys = new bool[KeyCodes.Count];
    /// <summary>Went down since the last sample, even if already up again: such a tap still shows for one frame.</summary>
    internal readonly bool[] PressedSinceSample = new bool[KeyCodes.Count];
    internal readonly float[] GamepadAxes = new float[KeyCodes.GamepadAxisCount];
    internal readonly List<Contact> Contacts = new();
    internal readonly Dictionary<string, float> AxisOverrides = new();
    internal Vector2 MousePosition;
    internal float PendingScroll;

    public void SetKey(KeyCode key, bool down)
    {
        if ((uint)key >= KeyCodes.Count) return;
        Keys[(int)key] = down;
        if (down) PressedSinceSample[(int)key] = true;
    }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button <= 2) SetKey(KeyCode.Mouse0 + button, down);
    }

    /// <summary>Pointer position in pixels, origin bottom left.</summary>
    public void SetMouse(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y)) MousePosition = position;
    }

    public void SetMouse(Vector2 position, bool leftButtonDown)
    {
        SetMouse(position);
        SetMouseButton(0, leftButtonDown);
    }

    /// <summary>Wheel movement since the last frame, in notches; it adds up until the next frame reads it.</summary>
    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches)) PendingScroll += notches;
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= KeyCodes.GamepadAxisCount) return;
        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        GamepadAxes[(int)axis] = float.IsFinite(value) ? Mathf.Clamp(value, min, 1f) : 0f;
    }

    public void SetGamepadButton(KeyCode button, bool down)
    {
        if (!KeyCodes.IsGamepadButton(button)) throw new ArgumentException($"{button} is not a gamepad button", nameof(button));
        SetKey(button, down);
    }

    /// <summary>Forces a named axis to a value (raw and smoothed alike) until <see cref="ClearAxisValue"/>.</summary>
    public void SetAxisValue(string axis, float value) => AxisOverrides[axis] = float.IsFinite(value) ? Mathf.Clamp(value, -1f, 1f) : 0f;

    public void ClearAxisValue(string axis) => AxisOverrides.Remove(axis);

    /// <summary>Puts a finger down, or moves it if it is already down.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        var contact = Find(fingerId);
        if (contact is null || contact.Released)
        {
            contact = new Contact { FingerId = fingerId };
            Contacts.Add(contact);
        }
        contact.Position = position;
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        var contact = Find(fingerId);
        if (contact is not null && !contact.Released) contact.Position = position;
    }

    /// <summary>Lifts a finger; it reports Ended (or Canceled) in the next frame, after a Began if it never showed.</summary>
    public void EndTouch(int fingerId, bool canceled = false)
    {
        var contact = Find(fingerId);
        if (contact is null || contact.Released) return;
        contact.Released = true;
        contact.Canceled = canceled;
    }

    /// <summary>Everything up, centred nothing, no fingers, no forced axes.</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PressedSinceSample);
        Array.Clear(GamepadAxes);
        Contacts.Clear();
        AxisOverrides.Clear();
        MousePosition = Vector2.Zero;
        PendingScroll = 0f;
    }

    Contact? Find(int fingerId)
    {
        for (int i = Contacts.Count - 1; i >= 0; i--)
            if (Contacts[i].FingerId == fingerId) return Contacts[i];
        return null;
    }
}
