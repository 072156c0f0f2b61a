using System.Text.Json;

namespace Platform.Input;

/// <summary>
/// Writes bindings in the form <see cref="InputBindingsFile"/> reads: every axis with all its fields and every
/// button, so the file alone says what each control does. Written atomically, like the preferences.
/// </summary>
public static class InputBindingsWriter
{
    /// <summary>False (with a warning) when the file could not be written; the old file is then untouched.</summary>
    public static bool Save(string path, InputBindings bindings)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize(bindings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Input bindings could not be saved to '{0}': {1}", path, e.Message);
            return false;
        }
    }

    public static byte[] Serialize(InputBindings bindings)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("axes");
            foreach (var axis in bindings.Axes) WriteAxis(writer, axis);
            writer.WriteEndObject();
            writer.WriteStartObject("buttons");
            foreach (var button in bindings.Buttons) WriteKeys(writer, button.Name, button.Keys);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static void WriteAxis(Utf8JsonWriter writer, AxisBinding axis)
    {
        writer.WriteStartObject(axis.Name);
        WriteKeys(writer, "positive", axis.Positive);
        WriteKeys(writer, "negative", axis.Negative);
        writer.WriteStartArray("gamepad");
        foreach (var input in axis.Gamepad) writer.WriteStringValue((input.Scale < 0f ? "-" : "") + input.Axis);
        writer.WriteEndArray();
        writer.WriteNumber("sensitivity", axis.Sensitivity);
        writer.WriteNumber("gravity", axis.Gravity);
        writer.WriteNumber("deadZone", axis.DeadZone);
        writer.WriteBoolean("snap", axis.Snap);
        writer.WriteNumber("outerDeadZone", axis.OuterDeadZone);
        writer.WriteNumber("curve", axis.Curve);
        writer.WriteNumber("gain", axis.Gain);
        writer.WriteEndObject();
    }

    static void WriteKeys(Utf8JsonWriter writer, string name, KeyCode[] keys)
    {
        writer.WriteStartArray(name);
        foreach (var key in keys) writer.WriteStringValue(key.ToString());
        writer.WriteEndArray();
    }
}
