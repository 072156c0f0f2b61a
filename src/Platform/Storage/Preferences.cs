using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Small key/value settings (ints, floats, strings) that survive restarts, kept in
/// &lt;ApplicationData&gt;/&lt;<see cref="Application.ProductName"/>&gt;/preferences.json (the folders are made
/// when missing). Loaded on first use. Every change is written through at once, atomically (temp file + rename),
/// so a crash or kill never loses or half-writes a setting; the file is tiny, and unchanged values are not
/// rewritten. A save merges: it reads the stored file again and applies only the keys this game changed, so a
/// second game running at the same time loses none of its changes either. A corrupt file reads as empty with one
/// warning and is kept as preferences.json.corrupt when first overwritten (the last five such copies are kept,
/// .corrupt.1 the one before); anything but a regular file there is left alone, and this run's changes are then
/// not saved. Reading a key as the wrong type gives the default.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>Settings are a few hundred bytes; a file far past that is no preferences file.</summary>
    public const int MaxBytes = 1024 * 1024;

    const int KeptCorruptCopies = 5;

    // A killed save leaves its temporary file behind; one this old belongs to no save still running.
    static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromSeconds(10);

    enum Kind : byte { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    static readonly object Gate = new();
    static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    // What this game changed since its last save (null: deleted), and whether it deleted everything first.
    static readonly Dictionary<string, Entry?> Changes = new(StringComparer.Ordinal);
    static bool clearedAll;
    // Set when something other than a regular file sits at the path: it is never read or replaced.
    static bool leaveAlone;
    static string? folderOverride;
    static bool loaded;
    static bool dirty;
    // Set when the file on disk could not be read, so the first save moves it aside instead of destroying it.
    static bool preserveExisting;
    // One warning per run of failed saves, not one per Set.
    static bool saveFailureReported;

    /// <summary>The folder holding the file: the override, or the user's config folder.</summary>
    public static string Folder
    {
        get
        {
            lock (Gate) return folderOverride ?? DefaultFolder();
        }
    }

    /// <summary>Points the store at another folder (null: back to the default) and drops what was loaded, so the
    /// next access reads that folder's file. Unsaved changes go to the old folder first.</summary>
    public static void UseFolder(string? path)
    {
        lock (Gate)
        {
            if (dirty) Flush();
            folderOverride = path is null ? null : Path.GetFullPath(path);
            Entries.Clear();
            Changes.Clear();
            clearedAll = false;
            leaveAlone = false;
            loaded = false;
            dirty = false;
            preserveExisting = false;
            saveFailureReported = false;
        }
        StoredSettings.Forget();
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return TryGet(key, Kind.Int, out var entry) ? entry.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
            return TryGet(key, Kind.Float, out var entry) ? entry.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return TryGet(key, Kind.String, out var entry) ? entry.String! : defaultValue;
    }

    /// <summary>False when the key is missing or holds another type.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        lock (Gate)
        {
            bool found = TryGet(key, Kind.Int, out var entry);
            value = entry.Int;
            return found;
        }
    }

    /// <summary>False when the key is missing or holds another type.</summary>
    public static bool TryGetFloat(string key, out float value)
    {
        lock (Gate)
        {
            bool found = TryGet(key, Kind.Float, out var entry);
            value = entry.Float;
            return found;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Entries.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (!Entries.Remove(key)) return;
            Changes[key] = null;
            dirty = true;
            Flush();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            Entries.Clear();
            Changes.Clear();
            clearedAll = true;
            dirty = true;
            Flush();
        }
    }

    /// <summary>Writes anything not yet on disk. Changes already save themselves; this retries after a failed
    /// write (full disk, read-only folder).</summary>
    public static void Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (dirty) Flush();
        }
    }

    static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return Entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Entries.TryGetValue(key, out var existing) && existing == entry) return;
            Entries[key] = entry;
            Changes[key] = entry;
            dirty = true;
            Flush();
        }
    }

    static string DefaultFolder()
    {
        // Not verified: on a fresh account the config folder may not exist yet, and the first save makes it.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // No home folder at all (some containers and services): a folder beside the executable, whose own name
        // the product name usually is.
        if (string.IsNullOrEmpty(root)) return Path.Combine(AppContext.BaseDirectory, "UserData");
        return Path.Combine(root, Application.ProductName);
    }

    static string FilePath => Path.Combine(folderOverride ?? DefaultFolder(), FileName);

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        string path = FilePath;
        RemoveStaleTemporaryFiles(path);
        try
        {
            if (ReadStored(path) is { } stored)
                foreach (var (key, entry) in stored) Entries[key] = entry;
        }
        catch (Exception e)
        {
            // Whatever went wrong, a settings file must never take the game down.
            Entries.Clear();
            Log.Warning(leaveAlone
                ? "Preferences file '{0}' could not be read ({1}); starting with empty preferences, which are not saved"
                : "Preferences file '{0}' could not be read ({1}); starting with empty preferences", path, e.Message);
        }
    }

    /// <summary>The stored entries, or null when there is no file. Throws when it cannot be read, and marks it to
    /// be kept aside (corrupt) or left alone (not a regular file).</summary>
    static Dictionary<string, Entry>? ReadStored(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = SmallFile.ReadAllBytes(path, MaxBytes); }
        catch (NotRegularFileException)
        {
            leaveAlone = true;
            throw;
        }
        catch
        {
            preserveExisting = true;
            throw;
        }
        var stored = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try { Parse(bytes, stored); }
        catch
        {
            preserveExisting = true;
            throw;
        }
        return stored;
    }

    static void RemoveStaleTemporaryFiles(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(folder)) return;
            var before = DateTime.UtcNow - StaleTemporaryAge;
            foreach (var temp in Directory.EnumerateFiles(folder, FileName + ".*.tmp"))
                if (File.GetLastWriteTimeUtc(temp) < before) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Applies this game's changes to what is stored now, which another game may have changed since.</summary>
    static void MergeWithStored(string path)
    {
        Dictionary<string, Entry>? stored;
        try { stored = ReadStored(path); }
        catch
        {
            return;   // kept aside or left alone as marked; what this game holds is all there is
        }
        if (stored is null) return;
        if (clearedAll) stored.Clear();
        foreach (var (key, change) in Changes)
        {
            if (change is { } entry) stored[key] = entry;
            else stored.Remove(key);
        }
        Entries.Clear();
        foreach (var (key, entry) in stored) Entries[key] = entry;
    }

    static void RotateCorruptCopies(string path)
    {
        string Copy(int age) => age == 0 ? path + ".corrupt" : $"{path}.corrupt.{age}";
        for (int age = KeptCorruptCopies - 1; age > 0; age--)
            if (File.Exists(Copy(age - 1))) File.Move(Copy(age - 1), Copy(age), overwrite: true);
    }

    // Layout: { "key": { "int": 3 }, "other": { "float": 0.5 }, "name": { "string": "x" } }.
    // Typed wrappers because JSON numbers alone cannot tell 1 from 1.0f.
    static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("top level is not an object");
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var wrapper = property.Value;
            if (wrapper.ValueKind != JsonValueKind.Object) throw new FormatException($"value of '{property.Name}' is not an object");
            using var members = wrapper.EnumerateObject();
            if (!members.MoveNext()) throw new FormatException($"value of '{property.Name}' is empty");
            var typed = members.Current;
            if (members.MoveNext()) throw new FormatException($"value of '{property.Name}' has more than one member");
            into[property.Name] = typed.Name switch
            {
                "int" when typed.Value.TryGetInt32(out int i) => new Entry(Kind.Int, i, 0f, null),
                "float" => new Entry(Kind.Float, 0, ReadFloat(typed.Value), null),
                "string" when typed.Value.ValueKind == JsonValueKind.String => new Entry(Kind.String, 0, 0f, typed.Value.GetString()),
                _ => throw new FormatException($"value of '{property.Name}' is not a valid int, float or string"),
            };
        }
    }

    static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f)) return f;
        // NaN and infinities have no JSON number form, so they are stored as strings.
        if (value.ValueKind == JsonValueKind.String
            && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)
            && !float.IsFinite(f))
            return f;
        throw new FormatException("not a float");
    }

    static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in Entries)
            {
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.Int: writer.WriteNumber("int", entry.Int); break;
                    case Kind.Float when float.IsFinite(entry.Float): writer.WriteNumber("float", entry.Float); break;
                    case Kind.Float: writer.WriteString("float", entry.Float.ToString(CultureInfo.InvariantCulture)); break;
                    default: writer.WriteString("string", entry.String); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // Caller holds the lock. Failures leave the store dirty so a later Save() retries.
    static void Flush()
    {
        string path = FilePath;
        if (leaveAlone) return;
        try
        {
            MergeWithStored(path);
            if (leaveAlone) return;
            if (preserveExisting) RotateCorruptCopies(path);
            AtomicFile.WriteAllBytes(path, Serialize(), preserveExisting ? path + ".corrupt" : null);
            preserveExisting = false;
            dirty = false;
            Changes.Clear();
            clearedAll = false;
            saveFailureReported = false;
        }
        catch (Exception e)
        {
            if (saveFailureReported) return;
            saveFailureReported = true;
            Log.Warning("Could not save preferences to '{0}': {1}", path, e.Message);
        }
    }
}
