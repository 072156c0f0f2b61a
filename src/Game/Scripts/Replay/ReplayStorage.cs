using System.Runtime.InteropServices;
using Platform.Physics;
using Platform.Replay;
using Vexa.Content.Menus;

namespace Vexa;

/// <summary>A replay file in the replays folder, with what its header says for the list.</summary>
public sealed record StoredReplay(string Path, ReplayHeader Header);

/// <summary>
/// Saves the recording of a driving scene as a replay file and loads one back into the same scene: the bodies'
/// timeline, found again by their place in the scene, and the player car's readings.
/// </summary>
public static class ReplayStorage
{
    /// <summary>Where F8 saves and F9 looks: "replays" in the preferences folder.</summary>
    public static string Folder => Path.Combine(Preferences.Folder, "replays");

    /// <summary>Identifies the build: a replay of another build may not match its scene.</summary>
    public static ulong ContentHash
    {
        get
        {
            var game = typeof(ReplayStorage).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
            var engine = typeof(BodyTimeline).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
            return BitConverter.ToUInt64(game, 0) ^ BitConverter.ToUInt64(engine, 8);
        }
    }

    public static void Save(ReplayRecorder recorder, string path)
    {
        var player = recorder.CarOf(0);
        float seconds = recorder.Bodies.FirstSeekableStep < 0 ? 0f : (recorder.Bodies.LastStep - recorder.Bodies.FirstSeekableStep) * Time.FixedDeltaTime;
        var header = new ReplayHeader(ContentHash, Rng.Seed, SceneManager.ActiveScene.Name, DateTime.UtcNow,
            LevelName(), player is not null && EngineObject.Alive(player) ? player.Name : "", seconds);
        ReplayFile.Write(path, header, writer =>
        {
            recorder.Bodies.WriteTo(writer, body => PathOf(body.Transform));
            // The readings shown are the player's (the replay's display, the telemetry): the other cars go as bodies.
            int tracks = Math.Min(recorder.TrackCount, 1);
            writer.Write(tracks);
            for (int track = 0; track < tracks; track++)
            {
                var car = recorder.CarOf(track);
                writer.Write(car is not null && EngineObject.Alive(car) ? PathOf(car.Transform) : "");
                var samples = recorder.Samples(track);
                writer.Write(samples.FirstStep);
                writer.Write(samples.LastStep);
                // XORed with the step before, like the bodies' states: the file's compression then finds zeros.
                var previous = new VehicleSample[1];
                var current = new VehicleSample[1];
                for (int step = samples.FirstStep; step >= 0 && step <= samples.LastStep; step++)
                {
                    current[0] = samples[step];
                    var bytes = MemoryMarshal.AsBytes(current.AsSpan());
                    Xor(bytes, MemoryMarshal.AsBytes(previous.AsSpan()));
                    writer.Write(bytes);
                    previous[0] = samples[step];
                }
            }
        });
    }

    /// <summary>Loads a replay of the scene now running into <paramref name="recorder"/>; false with the reason otherwise.</summary>
    public static bool TryLoad(string path, ReplayRecorder recorder, out string error)
    {
        if (!ReplayFile.TryRead(path, out var header, out var recording, out error)) return false;
        if (header!.Scene != SceneManager.ActiveScene.Name)
        {
            error = $"it was recorded in '{header.Scene}'; open that level to watch it";
            return false;
        }
        if (header.ContentHash != ContentHash) Log.Warning("Replay '{0}' comes from another build; it may not match this one", path);

        var bodies = new Dictionary<string, Rigidbody>();
        foreach (var body in Physics.Bodies) bodies.TryAdd(PathOf(body.Transform), body);
        var cars = new Dictionary<string, CarController>();
        foreach (var car in GameObject.FindObjectsOfType<CarController>()) cars.TryAdd(PathOf(car.Transform), car);
        try
        {
            using var reader = new BinaryReader(new MemoryStream(recording));
            recorder.Bodies.ReadFrom(reader, name => bodies.GetValueOrDefault(name));
            int tracks = reader.ReadInt32();
            if (tracks < 0 || tracks > ReplayRecorder.MaxCars) throw new InvalidDataException($"{tracks} cars");
            var sample = new VehicleSample[1];
            var previous = new VehicleSample[1];
            for (int track = 0; track < tracks; track++)
            {
                string name = reader.ReadString();
                int first = reader.ReadInt32(), last = reader.ReadInt32();
                if (first >= 0 && (last < first || last - first >= ReplayRecorder.Steps)) throw new InvalidDataException($"car steps {first}..{last}");
                recorder.SetTrack(track, cars.GetValueOrDefault(name), clear: true);
                previous[0] = default;
                var samples = recorder.Samples(track);
                for (int step = first; first >= 0 && step <= last; step++)
                {
                    var bytes = MemoryMarshal.AsBytes(sample.AsSpan());
                    if (reader.Read(bytes) != bytes.Length) throw new EndOfStreamException();
                    Xor(bytes, MemoryMarshal.AsBytes(previous.AsSpan()));
                    samples.Add(step) = previous[0] = sample[0];
                }
            }
            recorder.LoadedFromFile(recorder.Bodies.LastStep);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            recorder.Bodies.Clear();
            error = "the recording inside is damaged (" + e.Message + ")";
            return false;
        }
    }

    static void Xor(Span<byte> bytes, ReadOnlySpan<byte> with)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= with[i];
    }

    /// <summary>The replay files in <see cref="Folder"/>, newest first; one that cannot be read is logged and left out.</summary>
    public static List<StoredReplay> List()
    {
        var replays = new List<StoredReplay>();
        try
        {
            if (!Directory.Exists(Folder)) return replays;
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension))
            {
                if (ReplayFile.TryReadHeader(file, out var header, out var error)) replays.Add(new StoredReplay(file, header!));
                else Log.Warning("Replay '{0}' left out of the list: {1}", file, error);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Replays folder cannot be read: {0}", e.Message);
        }
        replays.Sort(static (a, b) => b.Header.SavedUtc.CompareTo(a.Header.SavedUtc));
        return replays;
    }

    /// <summary>The level being played as the menu names it; the scene's name outside the city's layouts.</summary>
    static string LevelName()
    {
        if (GameObject.FindObjectOfType<GameManager>() is null) return SceneManager.ActiveScene.Name;
        int level = Preferences.GetInt(Manager.LevelKey, 0);
        return (uint)level < (uint)CityLevels.All.Length ? CityLevels.All[level].Title : SceneManager.ActiveScene.Name;
    }

    /// <summary>A body's place in its scene, with sibling indexes so two parts of one name stay apart.</summary>
    static string PathOf(Transform node)
    {
        var parts = new List<string>();
        for (var t = node; t is not null; t = t.Parent) parts.Add(t.GameObject.Name + "#" + t.GetSiblingIndex());
        parts.Reverse();
        return string.Join('/', parts);
    }
}
