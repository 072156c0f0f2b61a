using System.Numerics;

namespace Platform.Traffic;

/// <summary>
/// The center line of a lane or of a turn through a junction: a polyline on the ground measured by its length.
/// Queries never allocate; distances outside 0..<see cref="Length"/> are clamped to the ends.
/// </summary>
public sealed class TrafficPath
{
    readonly Vector3[] points;
    /// <summary>Distance from the start to each point.</summary>
    readonly float[] walked;

    public float Length { get; }
    public Vector3 Start => points[0];
    public Vector3 End => points[^1];
    public int PointCount => points.Length;

    public TrafficPath(Vector3[] points)
    {
        if (points.Length < 2) throw new ArgumentException("A path needs two points at least", nameof(points));
        this.points = points;
        walked = new float[points.Length];
        for (int i = 1; i < points.Length; i++) walked[i] = walked[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = walked[^1];
    }

    public Vector3 Point(int index) => points[index];

    public static TrafficPath Straight(Vector3 from, Vector3 to) => new([from, to]);

    /// <summary>
    /// From <paramref name="from"/> along <paramref name="entryDirection"/>, round a circular arc of
    /// <paramref name="radius"/> and on to <paramref name="to"/> along <paramref name="exitDirection"/> (both level,
    /// at right angles). The arc is cut in pieces of about a metre.
    /// </summary>
    public static TrafficPath Turn(Vector3 from, Vector3 entryDirection, Vector3 to, Vector3 exitDirection, float radius)
    {
        // The two straight lines meet at the corner; the arc leaves the entry line one radius before it and joins
        // the exit line one radius after it.
        var corner = from + entryDirection * Vector3.Dot(to - from, entryDirection);
        var arcStart = corner - entryDirection * radius;
        var arcEnd = corner + exitDirection * radius;
        var center = arcStart + exitDirection * radius;
        const float sweep = MathF.PI * 0.5f;
        int pieces = Math.Max(3, (int)MathF.Ceiling(radius * sweep));
        var list = new List<Vector3>(pieces + 3) { from };
        if (Vector3.DistanceSquared(from, arcStart) > 1e-4f) list.Add(arcStart);
        for (int i = 1; i < pieces; i++)
        {
            float a = sweep * i / pieces;
            list.Add(center - exitDirection * (radius * MathF.Cos(a)) + entryDirection * (radius * MathF.Sin(a)));
        }
        list.Add(arcEnd);
        if (Vector3.DistanceSquared(arcEnd, to) > 1e-4f) list.Add(to);
        return new TrafficPath([.. list]);
    }

    /// <summary>The point and the unit direction of travel <paramref name="distance"/> meters from the start.</summary>
    public Vector3 Sample(float distance, out Vector3 direction)
    {
        int i = Segment(distance);
        var a = points[i];
        var b = points[i + 1];
        float span = walked[i + 1] - walked[i];
        direction = span > 1e-6f ? (b - a) / span : Vector3.UnitZ;
        float t = span > 1e-6f ? Math.Clamp((distance - walked[i]) / span, 0f, 1f) : 0f;
        return a + (b - a) * t;
    }

    public Vector3 Sample(float distance) => Sample(distance, out _);

    /// <summary>
    /// The nearest point of the path to <paramref name="point"/> seen from above: how far along it lies and how far to
    /// the right of the direction of travel (negative to the left).
    /// </summary>
    public void Project(Vector3 point, out float along, out float lateral)
    {
        along = 0f;
        lateral = 0f;
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float span = walked[i + 1] - walked[i];
            if (span < 1e-6f) continue;
            var dir = new Vector2(ab.X, ab.Z) / span;
            var ap = new Vector2(point.X - a.X, point.Z - a.Z);
            float t = Math.Clamp(Vector2.Dot(ap, dir), 0f, span);
            var off = ap - dir * t;
            float d = off.LengthSquared();
            if (d >= best) continue;
            best = d;
            along = walked[i] + t;
            // Right of a heading (x, z) is (z, -x).
            lateral = off.X * dir.Y - off.Y * dir.X;
        }
        // Beyond either end the distance keeps counting along the end's direction.
        if (along <= 0f) along = Vector2.Dot(new Vector2(point.X - points[0].X, point.Z - points[0].Z), Heading(0));
        else if (along >= Length) along = Length + Vector2.Dot(new Vector2(point.X - points[^1].X, point.Z - points[^1].Z), Heading(points.Length - 2));
    }

    Vector2 Heading(int segment)
    {
        var d = points[segment + 1] - points[segment];
        var flat = new Vector2(d.X, d.Z);
        float length = flat.Length();
        return length > 1e-6f ? flat / length : Vector2.UnitY;
    }

    int Segment(float distance)
    {
        int last = points.Length - 2;
        if (distance <= 0f) return 0;
        if (distance >= Length) return last;
        int lo = 0, hi = last;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (walked[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>True when the two paths cross or touch seen from above (within <paramref name="clearance"/> meters).</summary>
    public bool Meets(TrafficPath other, float clearance, out float alongThis)
    {
        alongThis = 0f;
        float clearanceSq = clearance * clearance;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            for (int j = 0; j + 1 < other.points.Length; j++)
            {
                if (SegmentDistanceSq(points[i], points[i + 1], other.points[j], other.points[j + 1], out float t) > clearanceSq) continue;
                alongThis = walked[i] + (walked[i + 1] - walked[i]) * t;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Where, walking this path on from <paramref name="from"/>, it is first more than <paramref name="clearance"/>
    /// meters from <paramref name="other"/> seen from above; false when it stays that near to its end (the two merge).
    /// </summary>
    public bool Leaves(TrafficPath other, float clearance, float from, out float along)
    {
        const float step = 0.25f;
        float clearanceSq = clearance * clearance;
        for (along = MathF.Max(0f, from); along <= Length; along += step)
            if (other.DistanceSq(Sample(along)) > clearanceSq) return true;
        along = Length;
        return false;
    }

    /// <summary>Squared level distance from <paramref name="point"/> to the nearest point of the path.</summary>
    float DistanceSq(Vector3 point)
    {
        var flat = new Vector2(point.X, point.Z);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var b = new Vector2(points[i + 1].X, points[i + 1].Z);
            best = MathF.Min(best, PointSegmentSq(flat, a, b - a, out _));
        }
        return best;
    }

    /// <summary>Least squared distance between two level segments; <paramref name="t"/> is where on the first.</summary>
    static float SegmentDistanceSq(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out float t)
    {
        var p = new Vector2(a0.X, a0.Z);
        var r = new Vector2(a1.X - a0.X, a1.Z - a0.Z);
        var q = new Vector2(b0.X, b0.Z);
        var s = new Vector2(b1.X - b0.X, b1.Z - b0.Z);
        float cross = r.X * s.Y - r.Y * s.X;
        var qp = q - p;
        if (MathF.Abs(cross) > 1e-9f)
        {
            float u = (qp.X * s.Y - qp.Y * s.X) / cross;
            float v = (qp.X * r.Y - qp.Y * r.X) / cross;
            if (u is >= 0f and <= 1f && v is >= 0f and <= 1f)
            {
                t = u;
                return 0f;
            }
        }
        // No crossing: the nearest of the four end points to the other segment.
        t = 0f;
        float best = PointSegmentSq(p, q, s, out _);
        float d = PointSegmentSq(p + r, q, s, out _);
        if (d < best) { best = d; t = 1f; }
        d = PointSegmentSq(q, p, r, out float tq);
        if (d < best) { best = d; t = tq; }
        d = PointSegmentSq(q + s, p, r, out tq);
        if (d < best) { best = d; t = tq; }
        return best;
    }

    static float PointSegmentSq(Vector2 point, Vector2 start, Vector2 span, out float t)
    {
        float lengthSq = span.LengthSquared();
        t = lengthSq > 1e-12f ? Math.Clamp(Vector2.Dot(point - start, span) / lengthSq, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(point, start + span * t);
    }
}
