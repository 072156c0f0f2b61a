using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Physics;

namespace Platform.Replay;

/// <summary>
/// The recent past of every rigid body, one frame per fixed step, in a ring of fixed size that overwrites the
/// oldest frames. Every <see cref="KeyframeInterval"/>-th step is a keyframe holding every body; the steps between
/// hold only the bodies that were awake. Any recorded step can be put back by applying its keyframe and the
/// frames after it, so playback, scrubbing and rewind all go through <see cref="Apply"/>.
/// </summary>
public sealed class BodyTimeline
{
    public const int KeyframeInterval = 50;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct Entry
    {
        public ushort Slot;
        public BodyState State;
    }

    static readonly int EntrySize = Unsafe.SizeOf<Entry>();
    static readonly int StateSize = Unsafe.SizeOf<BodyState>();

    readonly byte[] data;
    readonly int[] frameOffsets;
    readonly int[] frameCounts;
    readonly List<Rigidbody?> tracks = new();
    readonly Dictionary<Rigidbody, int> slots = new();
    int writeOffset;

    /// <param name="maxSteps">Frames kept at most (10 minutes of 50 Hz steps is 30,000).</param>
    /// <param name="capacityBytes">Bytes of body states kept; the oldest frames go when either limit is reached.</param>
    public BodyTimeline(int maxSteps, int capacityBytes)
    {
        if (maxSteps < KeyframeInterval * 2) throw new ArgumentOutOfRangeException(nameof(maxSteps));
        data = new byte[Math.Max(capacityBytes, EntrySize * 64)];
        frameOffsets = new int[maxSteps];
        frameCounts = new int[maxSteps];
        Clear();
    }

    /// <summary>Oldest step still held, or -1 when empty.</summary>
    public int FirstStep { get; private set; }
    /// <summary>Newest step recorded, or -1 when empty.</summary>
    public int LastStep { get; private set; }
    /// <summary>Oldest step that can be put back: the first keyframe still held.</summary>
    public int FirstSeekableStep => FirstStep < 0 ? -1 : RoundUpToKeyframe(FirstStep);
    public int BodyCount => tracks.Count;
    public int MaxSteps => frameOffsets.Length;
    public int CapacityBytes => data.Length;

    public void Clear()
    {
        FirstStep = LastStep = -1;
        writeOffset = 0;
        tracks.Clear();
        slots.Clear();
    }

    /// <summary>Appends the state of <paramref name="bodies"/> after the step numbered <paramref name="step"/>.</summary>
    /// <remarks>Steps must follow each other; a gap (or going back) starts the timeline afresh.</remarks>
    public void Record(int step, IReadOnlyList<Rigidbody> bodies)
    {
        if (LastStep >= 0 && step != LastStep + 1) Clear();
        bool keyframe = step % KeyframeInterval == 0;
        int needed = 4 + bodies.Count * EntrySize;
        if (needed > data.Length) { Log.Error("Replay buffer too small for {0} bodies", bodies.Count); return; }
        if (writeOffset + needed > data.Length) writeOffset = 0;
        EvictOverlapping(writeOffset, needed);
        if (LastStep >= 0 && step - FirstStep + 1 > MaxSteps) DropOldest();

        int start = writeOffset, count = 0, at = start + 4;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!keyframe && body.IsSleeping()) continue;
            if (!body.TryGetState(out var state)) continue;
            var entry = new Entry { Slot = SlotOf(body), State = state };
            MemoryMarshal.Write(data.AsSpan(at, EntrySize), in entry);
            at += EntrySize;
            count++;
        }
        MemoryMarshal.Write(data.AsSpan(start, 4), in count);
        int ring = step % MaxSteps;
        frameOffsets[ring] = start;
        frameCounts[ring] = count;
        writeOffset = at;
        if (FirstStep < 0) FirstStep = step;
        LastStep = step;
    }

    /// <summary>Forgets the steps after <paramref name="step"/>: the world goes on from there (after a rewind).</summary>
    public void TruncateAfter(int step)
    {
        if (LastStep < 0 || step >= LastStep) return;
        if (step < FirstStep) { Clear(); return; }
        LastStep = step;
        var last = Frame(step);
        writeOffset = frameOffsets[step % MaxSteps] + last.Length;
    }

    /// <summary>Puts every tracked body that still exists where it was after <paramref name="step"/>.</summary>
    /// <returns>False when the step is not held (or cannot be reached from a keyframe).</returns>
    public bool Apply(int step)
    {
        if (FirstStep < 0 || step > LastStep || step < FirstSeekableStep) return false;
        for (int s = step - step % KeyframeInterval; s <= step; s++) ApplyFrame(s);
        return true;
    }

    /// <summary>The state of one body after a step, as recorded (false when the body was not recorded then).</summary>
    public bool TryGetState(int step, Rigidbody body, out BodyState state)
    {
        state = default;
        if (!slots.TryGetValue(body, out int slot) || FirstStep < 0 || step > LastStep || step < FirstSeekableStep) return false;
        bool found = false;
        for (int s = step - step % KeyframeInterval; s <= step; s++)
        {
            var frame = Frame(s);
            for (int at = 4; at < frame.Length; at += EntrySize)
            {
                var entry = MemoryMarshal.Read<Entry>(frame.Slice(at, EntrySize));
                if (entry.Slot != slot) continue;
                state = entry.State;
                found = true;
            }
        }
        return found;
    }

    void ApplyFrame(int step)
    {
        var frame = Frame(step);
        for (int at = 4; at < frame.Length; at += EntrySize)
        {
            var entry = MemoryMarshal.Read<Entry>(frame.Slice(at, EntrySize));
            var body = tracks[entry.Slot];
            if (body is not null && EngineObject.Alive(body)) body.SetState(entry.State);
        }
    }

    ReadOnlySpan<byte> Frame(int step)
    {
        int ring = step % MaxSteps;
        return data.AsSpan(frameOffsets[ring], 4 + frameCounts[ring] * EntrySize);
    }

    ushort SlotOf(Rigidbody body)
    {
        if (slots.TryGetValue(body, out int slot)) return (ushort)slot;
        if (tracks.Count >= ushort.MaxValue) PruneDeadTracks();
        slot = tracks.Count;
        tracks.Add(body);
        slots.Add(body, slot);
        return (ushort)slot;
    }

    /// <summary>Sixty-five thousand bodies seen: start over rather than let slots collide.</summary>
    void PruneDeadTracks()
    {
        Log.Warning("Replay timeline restarted: too many bodies came and went");
        Clear();
    }

    void EvictOverlapping(int start, int length)
    {
        while (FirstStep >= 0 && FirstStep <= LastStep)
        {
            int ring = FirstStep % MaxSteps;
            int offset = frameOffsets[ring], end = offset + 4 + frameCounts[ring] * EntrySize;
            if (end <= start || offset >= start + length) return;
            DropOldest();
        }
    }

    void DropOldest()
    {
        if (FirstStep == LastStep) { FirstStep = LastStep = -1; return; }
        FirstStep++;
    }

    /// <summary>
    /// Writes the seekable steps: the name of every tracked body (null for one gone), then each step's states.
    /// Names are how <see cref="ReadFrom"/> finds the bodies again in a freshly loaded scene.
    /// </summary>
    public void WriteTo(BinaryWriter writer, Func<Rigidbody, string?> name)
    {
        writer.Write(tracks.Count);
        foreach (var body in tracks) writer.Write(body is not null && EngineObject.Alive(body) ? name(body) ?? "" : "");
        int first = FirstSeekableStep, last = first < 0 ? -1 : LastStep;
        writer.Write(first);
        writer.Write(last);
        // Each state goes out XORed with the same body's state before it: from one step to the next most bits
        // stay, so the file's compression finds long runs of zeros.
        var previous = new byte[tracks.Count * StateSize];
        var buffer = new byte[data.Length];
        for (int step = first; first >= 0 && step <= last; step++)
        {
            var frame = Frame(step);
            var output = buffer.AsSpan(0, frame.Length);
            frame.CopyTo(output);
            XorStates(output, previous, encode: true);
            writer.Write(frame.Length);
            writer.Write(output);
        }
    }

    /// <summary>XORs each entry's state with its body's previous one; the previous ones become this frame's states.</summary>
    static void XorStates(Span<byte> frame, byte[] previous, bool encode)
    {
        for (int at = 4; at + EntrySize <= frame.Length; at += EntrySize)
        {
            int slot = MemoryMarshal.Read<ushort>(frame.Slice(at, 2));
            var state = frame.Slice(at + 2, StateSize);
            var last = previous.AsSpan(slot * StateSize, StateSize);
            for (int b = 0; b < StateSize; b++)
            {
                byte plain = encode ? state[b] : (byte)(state[b] ^ last[b]);
                state[b] ^= last[b];
                if (!encode) state[b] = plain;
                last[b] = plain;
            }
        }
    }

    /// <summary>Replaces the timeline by one written with <see cref="WriteTo"/>; bodies not found stay unmoved.</summary>
    /// <exception cref="InvalidDataException">The data does not hold a timeline this one can take.</exception>
    public void ReadFrom(BinaryReader reader, Func<string, Rigidbody?> find)
    {
        Clear();
        int count = reader.ReadInt32();
        if (count < 0 || count > ushort.MaxValue) throw new InvalidDataException($"{count} bodies");
        for (int i = 0; i < count; i++)
        {
            string name = reader.ReadString();
            var body = name.Length > 0 ? find(name) : null;
            tracks.Add(body);
            if (body is not null) slots.TryAdd(body, i);
        }
        int first = reader.ReadInt32(), last = reader.ReadInt32();
        if (first < 0 && last < 0) return;
        var previous = new byte[count * StateSize];
        if (first < 0 || last < first || first % KeyframeInterval != 0 || last - first + 1 > MaxSteps)
            throw new InvalidDataException($"steps {first}..{last}");
        for (int step = first; step <= last; step++)
        {
            int length = reader.ReadInt32();
            if (length < 4 || (length - 4) % EntrySize != 0 || length > data.Length) throw new InvalidDataException($"frame of {length} bytes");
            if (writeOffset + length > data.Length) writeOffset = 0;
            EvictOverlapping(writeOffset, length);
            var frame = data.AsSpan(writeOffset, length);
            if (reader.Read(frame) != length) throw new EndOfStreamException();
            int entries = MemoryMarshal.Read<int>(frame);
            if (entries != (length - 4) / EntrySize) throw new InvalidDataException("frame length");
            for (int at = 4; at < length; at += EntrySize)
                if (MemoryMarshal.Read<ushort>(frame.Slice(at, 2)) >= count) throw new InvalidDataException("body slot");
            XorStates(frame, previous, encode: false);
            int ring = step % MaxSteps;
            frameOffsets[ring] = writeOffset;
            frameCounts[ring] = entries;
            writeOffset += length;
            if (FirstStep < 0) FirstStep = step;
            LastStep = step;
        }
    }

    static int RoundUpToKeyframe(int step) => (step + KeyframeInterval - 1) / KeyframeInterval * KeyframeInterval;
}
