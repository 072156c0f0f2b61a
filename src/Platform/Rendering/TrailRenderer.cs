using System.Numerics;

namespace Platform.Rendering;

public enum TrailAlignment { View, TransformZ }

/// <summary>
/// A ribbon behind a moving object (skid marks, light streaks). While emitting it drops a point whenever the object
/// has moved <see cref="MinVertexDistance"/>; each point lives <see cref="Time"/> seconds of game time, fading from
/// the start to the end width and colour.
/// </summary>
public sealed class TrailRenderer : Behaviour, IRegistered
{
    public readonly record struct Point(Vector3 Position, float BirthTime);

    /// <summary>Lifetime of a point in seconds.</summary>
    public float Time = 5f;
    public float StartWidth = 1f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);
    public bool Emitting = true;
    public float MinVertexDistance = 0.1f;
    /// <summary>View: the ribbon turns to the camera. TransformZ: it lies across the object's forward axis
    /// (skid marks flat on the road when that axis points up).</summary>
    public TrailAlignment Alignment = TrailAlignment.View;
    public Material? SharedMaterial;

    // Runtime state: a ring of points, oldest first.
    Point[] points = new Point[16];
    int first;
    int count;
    /// <summary>Most points kept; 0 while the ring may grow.</summary>
    int limit;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Stored points, oldest first (the live head at the object is drawn in addition).</summary>
    public int PositionCount => count;

    public Point GetPoint(int index) => points[(first + index) % points.Length];

    public Vector3 GetPosition(int index) => GetPoint(index).Position;

    /// <summary>Points the ring holds before it grows or, once reserved, drops its oldest.</summary>
    public int Capacity => points.Length;

    /// <summary>
    /// Makes room for <paramref name="capacity"/> points now and keeps at most that many from then on (a full
    /// trail drops its oldest point), and keeps its place among the drawn trails, so a pooled trail never allocates
    /// while it draws or as it is switched on and off.
    /// </summary>
    public void Reserve(int capacity)
    {
        if (limit == 0) RenderWorld.Trails.KeepRoom();
        var ring = new Point[Math.Max(2, capacity)];
        int kept = Math.Min(count, ring.Length);
        for (int i = 0; i < kept; i++) ring[i] = GetPoint(count - kept + i);
        points = ring;
        first = 0;
        count = kept;
        limit = ring.Length;
    }

    /// <summary>Removes every point at once.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    /// <summary>Drops expired points and adds one at the object if it moved far enough.</summary>
    internal void Sample(float now)
    {
        float lifetime = MathF.Max(0f, Time);
        while (count > 0 && now - points[first].BirthTime >= lifetime)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(GetPosition(count - 1), position) < MinVertexDistance * MinVertexDistance) return;
        if (!float.IsFinite(position.X + position.Y + position.Z)) return;
        Push(new Point(position, now));
    }

    void Push(Point point)
    {
        if (count == points.Length && limit > 0)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        else if (count == points.Length)
        {
            var grown = new Point[points.Length * 2];
            for (int i = 0; i < count; i++) grown[i] = GetPoint(i);
            points = grown;
            first = 0;
        }
        points[(first + count) % points.Length] = point;
        count++;
    }

    /// <summary>0 for a point born now, 1 for one about to expire.</summary>
    public float NormalizedAge(int index, float now) => Time > 0f ? Math.Clamp((now - GetPoint(index).BirthTime) / Time, 0f, 1f) : 1f;

    protected override void OnEnable()
    {
        RenderWorld.EnsureSystem();
        RenderWorld.Trails.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Trails.Remove(this);

    protected override void OnDestroy()
    {
        if (limit > 0) RenderWorld.Trails.ReleaseRoom();
    }
}
