namespace Platform;

/// <summary>
/// A setting kept in <see cref="Preferences"/> under <see cref="Key"/>, with its default and valid range. A stored
/// value of the wrong type, out of range or not finite reads as the default, with one warning per run; a missing
/// one is the default without a word. Reads go to the store each time, so a change anywhere shows at once.
/// </summary>
public sealed class StoredFloat(string key, float defaultValue, float min, float max)
{
    public string Key { get; } = key;
    public float Default { get; } = defaultValue;
    public float Min { get; } = min;
    public float Max { get; } = max;

    public float Value
    {
        get
        {
            if (!Preferences.HasKey(Key)) return Default;
            if (Preferences.TryGetFloat(Key, out float v) && float.IsFinite(v) && v >= Min && v <= Max) return v;
            StoredSettings.ReportBad(Key, Default);
            return Default;
        }
        set => Preferences.SetFloat(Key, float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default);
    }
}

/// <summary>A whole-number setting; see <see cref="StoredFloat"/>.</summary>
public sealed class StoredInt(string key, int defaultValue, int min, int max)
{
    public string Key { get; } = key;
    public int Default { get; } = defaultValue;
    public int Min { get; } = min;
    public int Max { get; } = max;

    public int Value
    {
        get
        {
            if (!Preferences.HasKey(Key)) return Default;
            if (Preferences.TryGetInt(Key, out int v) && v >= Min && v <= Max) return v;
            StoredSettings.ReportBad(Key, Default);
            return Default;
        }
        set => Preferences.SetInt(Key, Math.Clamp(value, Min, Max));
    }
}

/// <summary>An on/off setting, stored as 0 or 1; see <see cref="StoredFloat"/>.</summary>
public sealed class StoredBool(string key, bool defaultValue)
{
    readonly StoredInt stored = new(key, defaultValue ? 1 : 0, 0, 1);

    public string Key => stored.Key;
    public bool Default => stored.Default == 1;

    public bool Value
    {
        get => stored.Value == 1;
        set => stored.Value = value ? 1 : 0;
    }
}

static class StoredSettings
{
    static readonly HashSet<string> reported = new();

    /// <summary>Another store, another set of values to warn about.</summary>
    public static void Forget()
    {
        lock (reported) reported.Clear();
    }

    public static void ReportBad(string key, object fallback)
    {
        lock (reported)
            if (!reported.Add(key)) return;
        Log.Warning("Setting '{0}' has a bad stored value; using {1}", key, fallback);
    }
}
