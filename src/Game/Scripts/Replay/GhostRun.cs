using Platform.Replay;

namespace Vexa;

/// <summary>
/// One run of a time trial as a ghost: the car's pose at every fixed step from "GO", and the clock at each gate.
/// Kept in preallocated arrays (recording a step allocates nothing) and stored as a replay file per level.
/// </summary>
public sealed class GhostRun
{
    public const int MaxSteps = ReplayRecorder.Steps;
    public const int MaxGates = 256;

    readonly Vector3[] positions = new Vector3[MaxSteps];
    readonly Quaternion[] rotations = new Quaternion[MaxSteps];
    readonly float[] gateTimes = new float[MaxGates];

    public int Count { get; private set; }
    public int GateCount { get; private set; }
    /// <summary>Seconds from "GO" to the finish, NaN until the run has finished.</summary>
    public float FinishTime { get; private set; } = float.NaN;

    public void Clear()
    {
        Count = GateCount = 0;
        FinishTime = float.NaN;
    }

    public void Add(Vector3 position, Quaternion rotation)
    {
        if (Count >= MaxSteps) return;
        positions[Count] = position;
        rotations[Count] = rotation;
        Count++;
    }

    public void PassGate(float clock)
    {
        if (GateCount < MaxGates) gateTimes[GateCount++] = clock;
    }

    public void Finish(float clock) => FinishTime = clock;

    /// <summary>The clock when gate number <paramref name="index"/> (counting from 0) was passed, or NaN.</summary>
    public float GateTime(int index) => (uint)index < GateCount ? gateTimes[index] : float.NaN;

    /// <summary>The pose at <paramref name="seconds"/> after "GO", between the two steps around it.</summary>
    public bool TryPose(float seconds, float step, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (Count == 0 || !(seconds >= 0f) || seconds > (Count - 1) * step) return false;
        float at = seconds / step;
        int i = Math.Min((int)at, Count - 1), j = Math.Min(i + 1, Count - 1);
        float t = at - i;
        position = Vector3.Lerp(positions[i], positions[j], t);
        rotation = Quaternion.Slerp(rotations[i], rotations[j], t);
        return true;
    }

    public void Save(string path, int level)
    {
        var header = new ReplayHeader(ReplayStorage.ContentHash, Rng.Seed, SceneName(level), DateTime.UtcNow);
        ReplayFile.Write(path, header, writer =>
        {
            writer.Write(FinishTime);
            writer.Write(GateCount);
            for (int i = 0; i < GateCount; i++) writer.Write(gateTimes[i]);
            writer.Write(Count);
            for (int i = 0; i < Count; i++)
            {
                var p = positions[i];
                var q = rotations[i];
                writer.Write(p.X); writer.Write(p.Y); writer.Write(p.Z);
                writer.Write(q.X); writer.Write(q.Y); writer.Write(q.Z); writer.Write(q.W);
            }
        });
    }

    /// <summary>Reads a ghost of <paramref name="level"/>; null (and a warning) when the file is damaged or of another level.</summary>
    public static GhostRun? Load(string path, int level)
    {
        if (!File.Exists(path)) return null;
        if (!ReplayFile.TryRead(path, out var header, out var recording, out var error) || header!.Scene != SceneName(level))
        {
            Log.Warning("Ghost '{0}' ignored: {1}", path, error.Length > 0 ? error : "it belongs to another level");
            return null;
        }
        var run = new GhostRun();
        try
        {
            using var reader = new BinaryReader(new MemoryStream(recording));
            run.FinishTime = reader.ReadSingle();
            int gates = reader.ReadInt32();
            if (gates < 0 || gates > MaxGates) throw new InvalidDataException($"{gates} gates");
            for (int i = 0; i < gates; i++) run.PassGate(reader.ReadSingle());
            int count = reader.ReadInt32();
            if (count < 0 || count > MaxSteps) throw new InvalidDataException($"{count} steps");
            for (int i = 0; i < count; i++)
            {
                var p = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                var q = new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                if (!float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W)) throw new InvalidDataException("pose not finite");
                run.Add(p, q);
            }
            if (!(run.FinishTime > 0f)) throw new InvalidDataException("no finish time");
            return run;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            Log.Warning("Ghost '{0}' ignored: {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>Where the best run of a level is kept.</summary>
    public static string PathFor(int level) => Path.Combine(Preferences.Folder, "ghosts", $"level-{level}{ReplayFile.Extension}");

    static string SceneName(int level) => $"ghost:level-{level}";
}
