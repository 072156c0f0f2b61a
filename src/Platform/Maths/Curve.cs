namespace Platform;

/// <summary>
/// Designer float curve: cubic Hermite between keys, constant beyond the first and last key. Usually built once
/// as content and shared; changing it changes it for every user. Keys are always sorted by time.
/// </summary>
public sealed class Curve : ISharedAsset
{
    Keyframe[] keys;

    public Curve() => keys = [];

    /// <summary>Takes the keys as given, tangents included, sorted by time.</summary>
    public Curve(params ReadOnlySpan<Keyframe> keys)
    {
        this.keys = keys.ToArray();
        SortByTime(this.keys);
    }

    /// <summary>
    /// Passes through the points with smooth automatic tangents: each interior key takes the slope between its
    /// neighbours (Catmull-Rom style); the first and last keys are flat.
    /// </summary>
    public Curve(params ReadOnlySpan<(float Time, float Value)> points)
    {
        keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].Time, points[i].Value);
        SortByTime(keys);
        for (int i = 1; i < keys.Length - 1; i++)
        {
            float span = keys[i + 1].Time - keys[i - 1].Time;
            float slope = span > 0f ? (keys[i + 1].Value - keys[i - 1].Value) / span : 0f;
            keys[i] = keys[i] with { InTangent = slope, OutTangent = slope };
        }
    }

    /// <summary>A straight line between two keys, held constant outside them.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new Curve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>The same value everywhere, with keys at the given start and end.</summary>
    public static Curve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>An S-shaped ease between two keys (flat tangents at both ends).</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Number of keys.</summary>
    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>A copy of the keys; assigning replaces them all (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = (Keyframe[])value.Clone();
            SortByTime(copy);
            keys = copy;
        }
    }

    /// <summary>Time of the first key, 0 with no keys.</summary>
    public float StartTime => keys.Length > 0 ? keys[0].Time : 0f;

    /// <summary>Time of the last key, 0 with no keys.</summary>
    public float EndTime => keys.Length > 0 ? keys[^1].Time : 0f;

    /// <summary>Inserts the key in time order and returns its index; -1 (and no change) if a key already sits at
    /// that exact time.</summary>
    public int AddKey(Keyframe key) => HasKeyAt(key.Time) ? -1 : Insert(key);

    /// <summary>Adds a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, shrunk, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>Replaces the key at index, keeping the keys sorted, and returns its new index. If another key
    /// already sits at the new time, the replaced key's old time is kept.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        float oldTime = keys[index].Time;
        RemoveKey(index);
        if (HasKeyAt(key.Time)) key = key with { Time = oldTime };
        return Insert(key);
    }

    /// <summary>Value at time t. No keys → 0; one key → its value.</summary>
    public float Evaluate(float t)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (!(t > k[0].Time)) return k[0].Value; // also catches NaN
        if (t >= k[n - 1].Time) return k[n - 1].Value;

        // Binary search for the segment with k[lo].Time <= t < k[lo + 1].Time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid;
            else hi = mid;
        }

        ref readonly Keyframe left = ref k[lo];
        ref readonly Keyframe right = ref k[lo + 1];
        float dt = right.Time - left.Time;
        if (!float.IsFinite(left.OutTangent) || !float.IsFinite(right.InTangent)) return left.Value;

        float s = (t - left.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * left.Value + h10 * dt * left.OutTangent + h01 * right.Value + h11 * dt * right.InTangent;
    }

    bool HasKeyAt(float time)
    {
        foreach (var k in keys)
            if (k.Time == time) return true;
        return false;
    }

    // Goes after any keys with the same time so authored order is kept.
    int Insert(Keyframe key)
    {
        int index = 0;
        while (index < keys.Length && keys[index].Time <= key.Time) index++;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, index);
        grown[index] = key;
        Array.Copy(keys, index, grown, index + 1, keys.Length - index);
        keys = grown;
        return index;
    }

    // Stable insertion sort: curves are short, and equal times must keep their authored order.
    static void SortByTime(Keyframe[] array)
    {
        for (int i = 1; i < array.Length; i++)
        {
            var key = array[i];
            int j = i - 1;
            while (j >= 0 && array[j].Time > key.Time)
            {
                array[j + 1] = array[j];
                j--;
            }
            array[j + 1] = key;
        }
    }
}
