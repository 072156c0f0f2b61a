using System.Text.Json;

namespace Platform.Input;

/// <summary>
/// Reads the user's bindings file. Every axis or button named in it replaces or adds that binding; unnamed ones keep
/// their defaults, and an axis entry may give only the fields it changes:
/// <code>
/// { "axes": { "Horizontal": { "positive": ["L"], "negative": ["J"], "gamepad": ["LeftStickX"], "sensitivity": 4 } },
///   "buttons": { "HandBrake": ["Space", "GamepadB"] } }
/// </code>
/// "gravity", "deadZone", "snap", "outerDeadZone", "curve" and "gain" are the other axis fields (see
/// <see cref="AxisBinding.Response"/>); a "-" before a gamepad axis inverts it.
/// A file that cannot be read or understood is ignored as a whole with one warning.
/// </summary>
public static class InputBindingsFile
{
    public const string FileName = "input.json";

    /// <summary>Far more than every control with a handful of keys each; a bigger file is no bindings file.</summary>
    public const int MaxBytes = 256 * 1024;

    // Exact names only: the enum parser would also take "32" or "Space, A" and quietly turn them into another key.
    static readonly Dictionary<string, KeyCode> KeyNames = Names<KeyCode>(k => k != KeyCode.None);
    static readonly Dictionary<string, GamepadAxis> GamepadAxisNames = Names<GamepadAxis>(_ => true);

    public static InputBindings Load(string path, InputBindings defaults)
    {
        if (!File.Exists(path)) return defaults;
        try
        {
            return Parse(System.Text.Encoding.UTF8.GetString(SmallFile.ReadAllBytes(path, MaxBytes)), defaults);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Input bindings '{0}' ignored, using defaults: {1}", path, e.Message);
            return defaults;
        }
    }

    /// <summary>Applies the overrides in <paramref name="json"/>; throws <see cref="FormatException"/> or
    /// <see cref="JsonException"/> on anything it does not understand.</summary>
    public static InputBindings Parse(string json, InputBindings defaults)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one object");

        var axes = new NamedList<AxisBinding>(defaults.Axes, a => a.Name);
        var buttons = new NamedList<ButtonBinding>(defaults.Buttons, b => b.Name);
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "axes":
                    foreach (var entry in Object(section.Value, "axes").EnumerateObject())
                        axes.Set(ParseAxis(entry.Name, entry.Value, axes.Find(entry.Name)));
                    break;
                case "buttons":
                    foreach (var entry in Object(section.Value, "buttons").EnumerateObject())
                        buttons.Set(new ButtonBinding(entry.Name, Keys(entry.Value, entry.Name)));
                    break;
                default:
                    throw new FormatException($"unknown section '{section.Name}'");
            }
        }
        return new InputBindings(axes.Items, buttons.Items);
    }

    /// <summary>Bindings in their order, found by name in constant time, so a long file costs linear work.</summary>
    sealed class NamedList<T> where T : class
    {
        readonly Func<T, string> name;
        readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

        public NamedList(IEnumerable<T> items, Func<T, string> name)
        {
            this.name = name;
            foreach (var item in items) Set(item);
        }

        public List<T> Items { get; } = new();

        public T? Find(string key) => index.TryGetValue(key, out int i) ? Items[i] : null;

        public void Set(T item)
        {
            if (index.TryGetValue(name(item), out int i)) Items[i] = item;
            else
            {
                index[name(item)] = Items.Count;
                Items.Add(item);
            }
        }
    }

    static Dictionary<string, T> Names<T>(Func<T, bool> usable) where T : struct, Enum
    {
        var names = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var value in Enum.GetValues<T>())
            if (usable(value)) names.TryAdd(value.ToString(), value);
        return names;
    }

    static AxisBinding ParseAxis(string name, JsonElement value, AxisBinding? fallback)
    {
        var axis = fallback ?? new AxisBinding(name, [], [], []);
        foreach (var field in Object(value, name).EnumerateObject())
        {
            string where = $"{name}.{field.Name}";
            axis = field.Name switch
            {
                "positive" => axis with { Positive = Keys(field.Value, where) },
                "negative" => axis with { Negative = Keys(field.Value, where) },
                "gamepad" => axis with { Gamepad = GamepadAxes(field.Value, where) },
                "sensitivity" => axis with { Sensitivity = Number(field.Value, where, 0f, 1000f) },
                "gravity" => axis with { Gravity = Number(field.Value, where, 0f, 1000f) },
                "deadZone" => axis with { DeadZone = Number(field.Value, where, 0f, 0.95f) },
                "outerDeadZone" => axis with { OuterDeadZone = Number(field.Value, where, 0f, 0.5f) },
                "curve" => axis with { Curve = Number(field.Value, where, 0.2f, 5f) },
                "gain" => axis with { Gain = Number(field.Value, where, 0.1f, 5f) },
                "snap" => axis with
                {
                    Snap = field.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException($"{where} must be true or false"),
                    }
                },
                _ => throw new FormatException($"unknown axis field '{where}'"),
            };
        }
        return axis;
    }

    static JsonElement Object(JsonElement e, string where)
        => e.ValueKind == JsonValueKind.Object ? e : throw new FormatException($"'{where}' must be an object");

    static KeyCode[] Keys(JsonElement e, string where)
        => Strings(e, where, s => KeyNames.TryGetValue(s, out var k) ? k : throw new FormatException($"unknown key '{s}' in {where}"));

    static GamepadAxisInput[] GamepadAxes(JsonElement e, string where) => Strings(e, where, s =>
    {
        bool inverted = s.StartsWith('-');
        string axisName = inverted ? s[1..] : s;
        if (!GamepadAxisNames.TryGetValue(axisName, out var axis)) throw new FormatException($"unknown gamepad axis '{s}' in {where}");
        return new GamepadAxisInput(axis, inverted ? -1f : 1f);
    });

    static T[] Strings<T>(JsonElement e, string where, Func<string, T> convert)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"{where} must be a list of names");
        var result = new T[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw new FormatException($"{where} must be a list of names");
            result[i++] = convert(item.GetString()!);
        }
        return result;
    }

    static float Number(JsonElement e, string where, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v) || v < min || v > max)
            throw new FormatException($"{where} must be a number in {min}..{max}");
        return v;
    }
}
