namespace Vexa;

/// <summary>A checkpoint across the road: a car passes it by crossing its line forwards within its half-width.</summary>
public readonly record struct Gate(Vector3 Position, Vector3 Direction, float HalfWidth)
{
    /// <summary>True when the move from <paramref name="from"/> to <paramref name="to"/> crosses the line forwards.</summary>
    public bool Crossed(Vector3 from, Vector3 to)
    {
        float before = Vector3.Dot((from - Position).ZeroHeight(), Direction);
        float after = Vector3.Dot((to - Position).ZeroHeight(), Direction);
        if (before >= 0f || after < 0f) return false;
        var at = Vector3.Lerp(from, to, before / (before - after));
        var side = new Vector3(Direction.Z, 0f, -Direction.X);
        return MathF.Abs(Vector3.Dot((at - Position).ZeroHeight(), side)) <= HalfWidth;
    }

    /// <summary>Heading of the gate, degrees, 0 along +Z, positive turning right.</summary>
    public float Yaw => MathF.Atan2(Direction.X, Direction.Z) * Mathf.Rad2Deg;
}

/// <summary>
/// A circuit: its gates in driving order (gate 0 is the start and finish line) and the course line through them,
/// a closed polyline the cars should keep near and drive along.
/// </summary>
public sealed class CheckpointCourse
{
    public IReadOnlyList<Gate> Gates { get; }
    public IReadOnlyList<Vector3> Line { get; }

    public CheckpointCourse(IReadOnlyList<Gate> gates, IReadOnlyList<Vector3> line)
    {
        if (gates.Count < 2) throw new ArgumentException("a course needs at least two gates", nameof(gates));
        Gates = gates;
        Line = line;
    }

    /// <summary>Horizontal distance to the course line and the line's direction at the nearest point.</summary>
    public float DistanceToLine(Vector3 point, out Vector3 direction)
    {
        direction = Gates[0].Direction;
        if (Line.Count < 2) return 0f;
        float best = float.MaxValue;
        var p = point.ZeroHeight();
        for (int i = 0; i < Line.Count; i++)
        {
            var a = Line[i].ZeroHeight();
            var b = Line[(i + 1) % Line.Count].ZeroHeight();
            var ab = b - a;
            float lengthSq = ab.LengthSquared();
            if (lengthSq < 1e-6f) continue;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSq, 0f, 1f);
            float d = Vector3.DistanceSquared(p, a + ab * t);
            if (d >= best) continue;
            best = d;
            direction = ab / MathF.Sqrt(lengthSq);
        }
        return MathF.Sqrt(best);
    }
}
