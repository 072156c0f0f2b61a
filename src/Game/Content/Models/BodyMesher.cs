namespace Vexa.Content.Models;

/// <summary>
/// Turns a <see cref="BodyShape"/> into panel meshes in car space: the lower body is lofted from cross-sections
/// taken every few centimetres along z, the greenhouse likewise from the belt to the roof, and every quad of the
/// two grids is handed to the panel its position and its part of the section belong to.
/// </summary>
public static class BodyMesher
{
    /// <summary>Part of a cross-section a segment lies on.</summary>
    enum Span { Underside, Sill, Side, Shoulder, Top }

    readonly record struct SectionPoint(Vector2 Position, Span Arriving);

    /// <summary>Station spacing along curving lines, along straight ones, and the arches' steps round their half circle.</summary>
    const float Step = 0.05f, LongStep = 0.15f;
    const int ArchSteps = 16;
    const float MinGap = 0.006f;
    /// <summary>Metres a surface may stray from its lines where stations are left out: well under a pixel near by.</summary>
    const float Flatness = 0.0015f;

    public static Dictionary<BodyPanel, MeshDraft> Build(BodyShape shape)
    {
        var panels = new Dictionary<BodyPanel, MeshDraft>();
        LoftLowerBody(shape, panels);
        LoftGreenhouse(shape, panels);
        return panels;
    }

    static MeshDraft Draft(Dictionary<BodyPanel, MeshDraft> panels, BodyPanel panel)
    {
        if (!panels.TryGetValue(panel, out var draft)) panels[panel] = draft = new MeshDraft();
        return draft;
    }

    // Lower body ---------------------------------------------------------------------------------------------

    static void LoftLowerBody(BodyShape shape, Dictionary<BodyPanel, MeshDraft> panels)
    {
        var stations = LowerStations(shape);
        var rings = new Vector3[stations.Count][];
        var spans = Array.Empty<Span>();
        for (int k = 0; k < stations.Count; k++)
        {
            var half = LowerHalfSection(shape, stations[k]);
            (rings[k], spans) = Ring(half, stations[k]);
        }
        EmitGrid(rings, spans, closed: true, surface: 0, panels,
            (zMid, span, x) => ClassifyLower(shape, zMid, span, x),
            k => new Vector3(0f, (shape.Bottom(stations[k]) + shape.Top(stations[k])) * 0.5f, stations[k]));
        Cap(rings[^1], Draft(panels, BodyPanel.Shell), Vector3.UnitZ);
        Cap(rings[0], Draft(panels, shape.TailgateOnRearFace ? BodyPanel.Trunk : BodyPanel.Shell), -Vector3.UnitZ);
    }

    /// <summary>
    /// Stations from rear to front: every panel edge, the arches evenly round their half circle, and in between
    /// every few centimetres where the lines bend, wider apart (still close enough for dents) where they run straight.
    /// </summary>
    static List<float> LowerStations(BodyShape s)
    {
        var edges = new List<float> { s.RearZ, s.FrontZ, s.HoodFrontZ, s.WindshieldBaseZ, s.RearWindowBaseZ };
        if (float.IsFinite(s.TrunkFrontZ)) edges.Add(s.TrunkFrontZ);
        if (float.IsFinite(s.BedFrontZ)) edges.Add(s.BedFrontZ);
        foreach (var door in s.Doors)
        {
            edges.Add(door.FrontZ);
            edges.Add(door.RearZ);
        }
        var axles = new[] { s.FrontAxleZ, s.RearAxleZ };
        // The ends of each half circle fall on the sill, so the step up into the arch stands upright.
        foreach (float axle in axles)
            for (int i = 0; i <= ArchSteps; i++) edges.Add(axle - s.ArchRadius * MathF.Cos(MathF.PI * i / ArchSteps));
        var between = new List<float>();
        for (float v = s.RearZ; v < s.FrontZ; v += Step)
            if (MathF.Abs(v - axles[0]) > s.ArchRadius && MathF.Abs(v - axles[1]) > s.ArchRadius) between.Add(v);
        return Stations(edges, between, s.RearZ, s.FrontZ, z => new Vector3(s.HalfWidth.Evaluate(z), s.Bottom(z), s.Top(z)));
    }

    /// <summary>
    /// The <paramref name="edges"/> within [min, max] and the stations <paramref name="between"/> them, less those
    /// where the section's <paramref name="lines"/> (its widths and heights at z) run so straight that leaving one
    /// out moves the surface by less than <see cref="Flatness"/>, up to <see cref="LongStep"/> apart.
    /// </summary>
    static List<float> Stations(List<float> edges, List<float> between, float min, float max, Func<float, Vector3> lines)
    {
        var fixedAt = Clean(edges, min, max);
        var all = new List<float>(fixedAt);
        foreach (float v in between)
            if (!Near(fixedAt, v)) all.Add(v);
        all = Clean(all, min, max);
        var kept = new List<float> { all[0] };
        for (int i = 1; i < all.Count; i++)
            if (i == all.Count - 1 || Near(fixedAt, all[i]) || !Straight(kept[^1], all[i + 1], lines)) kept.Add(all[i]);
        return kept;
    }

    static List<float> Clean(List<float> z, float min, float max)
    {
        z.Sort();
        var result = new List<float>();
        foreach (float v in z)
        {
            if (v < min - 1e-4f || v > max + 1e-4f) continue;
            if (result.Count > 0 && v - result[^1] < MinGap) continue;
            result.Add(v);
        }
        return result;
    }

    static bool Near(List<float> stations, float z)
    {
        foreach (float v in stations)
            if (MathF.Abs(v - z) < MinGap) return true;
        return false;
    }

    /// <summary>Whether the lines run straight enough from <paramref name="a"/> to <paramref name="b"/> for one
    /// quad to span them.</summary>
    static bool Straight(float a, float b, Func<float, Vector3> lines)
    {
        if (b - a > LongStep) return false;
        var from = lines(a);
        var to = lines(b);
        for (int i = 1; i < 8; i++)
        {
            float u = i / 8f;
            var off = Vector3.Abs(lines(a + (b - a) * u) - Vector3.Lerp(from, to, u));
            if (MathF.Max(off.X, MathF.Max(off.Y, off.Z)) > Flatness) return false;
        }
        return true;
    }

    /// <summary>Right half of a lower-body section, from the bottom centre to the top centre.</summary>
    static List<SectionPoint> LowerHalfSection(BodyShape s, float z)
    {
        float w = s.HalfWidth.Evaluate(z);
        float b = s.Bottom(z);
        float t = s.Top(z);
        float h = t - b;
        float rs = MathF.Min(s.SillRadius, 0.3f * h);
        float rt = MathF.Min(s.ShoulderRadius, MathF.Min(0.45f * h, 0.4f * w));
        float tumble = s.Tumblehome;
        // The underside is flat: one quad across each half.
        var half = new List<SectionPoint> { new(new Vector2(0f, b), Span.Underside) };
        half.Add(new(new Vector2(w - rs, b), Span.Underside));
        Arc(half, new Vector2(w - rs, b + rs), rs, -90f, 0f, 3, Span.Sill);
        float sideBottom = b + rs, sideTop = t - rt;
        for (int i = 1; i <= 4; i++)
        {
            float u = i / 4f;
            half.Add(new(new Vector2(w - tumble * u * u, sideBottom + (sideTop - sideBottom) * u), Span.Side));
        }
        Arc(half, new Vector2(w - tumble - rt, t - rt), rt, 0f, 90f, 4, Span.Shoulder);
        float x0 = w - tumble - rt;
        for (int i = 1; i <= 3; i++)
        {
            float x = x0 * (1f - i / 3f);
            half.Add(new(new Vector2(x, t + s.Crown * (1f - x * x / (x0 * x0))), Span.Top));
        }
        return half;
    }

    static void Arc(List<SectionPoint> into, Vector2 center, float radius, float fromDeg, float toDeg, int steps, Span span)
    {
        for (int i = 1; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Mathf.Deg2Rad;
            into.Add(new(center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), span));
        }
    }

    /// <summary>The closed section: the right half, then the left half mirrored back to the bottom centre.</summary>
    static (Vector3[] Points, Span[] Spans) Ring(List<SectionPoint> half, float z)
    {
        int last = half.Count - 1;
        var points = new List<Vector3>();
        var spans = new List<Span>();
        for (int i = 0; i <= last; i++)
        {
            points.Add(new Vector3(half[i].Position, z));
            if (i < last) spans.Add(half[i + 1].Arriving);
        }
        spans.Add(half[last].Arriving);
        for (int i = last - 1; i >= 1; i--)
        {
            points.Add(new Vector3(-half[i].Position.X, half[i].Position.Y, z));
            spans.Add(half[i].Arriving);
        }
        return (points.ToArray(), spans.ToArray());
    }

    static BodyPanel ClassifyLower(BodyShape s, float z, Span span, float x)
    {
        if (span == Span.Underside) return BodyPanel.Underbody;
        bool right = x > 0f;
        if (span is Span.Side or Span.Shoulder)
            for (int i = 0; i < s.Doors.Length && i < 2; i++)
                if (z < s.Doors[i].FrontZ && z > s.Doors[i].RearZ) return Door(i, right);
        if (span == Span.Top)
        {
            if (s.HasGreenhouse(z)) return BodyPanel.CabinTrim;
            if (z > s.WindshieldBaseZ && z < s.HoodFrontZ) return BodyPanel.Hood;
            if (float.IsFinite(s.TrunkFrontZ) && z < s.TrunkFrontZ) return BodyPanel.Trunk;
            if (float.IsFinite(s.BedFrontZ) && z < s.BedFrontZ) return BodyPanel.BedFloor;
        }
        return BodyPanel.Shell;
    }

    static BodyPanel Door(int index, bool right) => (index, right) switch
    {
        (0, false) => BodyPanel.DoorFrontLeft,
        (0, true) => BodyPanel.DoorFrontRight,
        (_, false) => BodyPanel.DoorRearLeft,
        _ => BodyPanel.DoorRearRight,
    };

    // Greenhouse ---------------------------------------------------------------------------------------------

    static void LoftGreenhouse(BodyShape shape, Dictionary<BodyPanel, MeshDraft> panels)
    {
        var stations = GreenhouseStations(shape);
        if (stations.Count < 2) return;
        var rings = new Vector3[stations.Count][];
        var spans = Array.Empty<Span>();
        for (int k = 0; k < stations.Count; k++)
            (rings[k], spans) = Strip(GreenhouseHalfSection(shape, stations[k]), stations[k]);
        float middle = (shape.WindshieldBaseZ + shape.RearWindowBaseZ) * 0.5f;
        EmitGrid(rings, spans, closed: false, surface: 1, panels,
            (zMid, span, x) => ClassifyGreenhouse(shape, zMid, span, x),
            k => new Vector3(0f, shape.Top(stations[k]), middle));
    }

    static List<float> GreenhouseStations(BodyShape s)
    {
        var edges = new List<float> { s.RearWindowBaseZ, s.WindshieldBaseZ, s.WindshieldTopZ, s.RoofRearZ, s.SideGlassRearZ };
        foreach (var door in s.Doors)
        {
            edges.Add(door.FrontZ);
            edges.Add(door.RearZ);
            edges.Add(door.RearZ - s.PillarHalfWidth);
            edges.Add(door.RearZ + s.PillarHalfWidth);
        }
        var between = new List<float>();
        for (float v = s.RearWindowBaseZ; v < s.WindshieldBaseZ; v += Step) between.Add(v);
        return Stations(edges, between, s.RearWindowBaseZ, s.WindshieldBaseZ, z => new Vector3(s.HalfWidth.Evaluate(z), s.Top(z), s.RoofLine.Evaluate(z)));
    }

    /// <summary>Right half of a greenhouse section, from the belt up the side glass to the roof centre.</summary>
    static List<SectionPoint> GreenhouseHalfSection(BodyShape s, float z)
    {
        float w = s.HalfWidth.Evaluate(z);
        float belt = s.Top(z);
        float h = s.Top(z) - s.Bottom(z);
        float rt = MathF.Min(s.ShoulderRadius, MathF.Min(0.45f * h, 0.4f * w));
        float x0 = w - s.Tumblehome - rt;
        float wb = x0 - s.GreenhouseInset;
        // Sits just into the crowned top of the lower body so no seam shows.
        float baseY = belt + s.Crown * (1f - wb * wb / (x0 * x0)) - 0.005f;
        float roof = MathF.Max(s.RoofLine.Evaluate(z), baseY);
        float height = roof - baseY;
        float rr = MathF.Min(s.RoofRadius, 0.5f * height);
        float wr = wb - s.GreenhouseTumble * MathF.Min(1f, height / 0.35f) - rr;
        var half = new List<SectionPoint> { new(new Vector2(wb, baseY), Span.Side) };
        for (int i = 1; i <= 3; i++)
        {
            float u = i / 3f;
            half.Add(new(Vector2.Lerp(new Vector2(wb, baseY), new Vector2(wr + rr, roof - rr), u), Span.Side));
        }
        Arc(half, new Vector2(wr, roof - rr), rr, 0f, 90f, 3, Span.Shoulder);
        for (int i = 1; i <= 3; i++)
        {
            float x = wr * (1f - i / 3f);
            half.Add(new(new Vector2(x, roof + 0.4f * s.Crown * (1f - x * x / (wr * wr + 1e-6f))), Span.Top));
        }
        return half;
    }

    /// <summary>The open section: left belt, over the roof, down to the right belt.</summary>
    static (Vector3[] Points, Span[] Spans) Strip(List<SectionPoint> half, float z)
    {
        int last = half.Count - 1;
        var points = new List<Vector3>();
        var spans = new List<Span>();
        for (int i = 0; i < last; i++)
        {
            points.Add(new Vector3(-half[i].Position.X, half[i].Position.Y, z));
            spans.Add(half[i + 1].Arriving);
        }
        for (int i = last; i >= 0; i--)
        {
            points.Add(new Vector3(half[i].Position, z));
            if (i > 0) spans.Add(half[i].Arriving);
        }
        return (points.ToArray(), spans.ToArray());
    }

    static BodyPanel ClassifyGreenhouse(BodyShape s, float z, Span span, float x)
    {
        bool right = x > 0f;
        if (span == Span.Top)
        {
            if (z > s.WindshieldTopZ) return BodyPanel.Windshield;
            if (z < s.RoofRearZ) return BodyPanel.RearWindow;
            return BodyPanel.Shell;
        }
        if (span == Span.Shoulder) return BodyPanel.Shell;
        if (z < s.SideGlassRearZ) return BodyPanel.Shell;
        for (int i = 0; i < s.Doors.Length && i < 2; i++)
        {
            var door = s.Doors[i];
            bool glassBehind = door.RearZ > s.SideGlassRearZ + s.PillarHalfWidth;
            if (glassBehind && MathF.Abs(z - door.RearZ) < s.PillarHalfWidth) return BodyPanel.Trim;
            if (z < door.FrontZ && z > door.RearZ) return Window(i, right);
        }
        return right ? BodyPanel.QuarterGlassRight : BodyPanel.QuarterGlassLeft;
    }

    static BodyPanel Window(int index, bool right) => (index, right) switch
    {
        (0, false) => BodyPanel.WindowFrontLeft,
        (0, true) => BodyPanel.WindowFrontRight,
        (_, false) => BodyPanel.WindowRearLeft,
        _ => BodyPanel.WindowRearRight,
    };

    // Emission -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Emits the quads between consecutive rings. Vertices are keyed by ring and point so they are shared inside
    /// one panel (smooth) and duplicated across panels (a crisp panel line).
    /// </summary>
    static void EmitGrid(Vector3[][] rings, Span[] spans, bool closed, int surface, Dictionary<BodyPanel, MeshDraft> panels,
        Func<float, Span, float, BodyPanel> classify, Func<int, Vector3> centerOf)
    {
        int count = rings[0].Length;
        int segments = closed ? count : count - 1;
        for (int k = 0; k + 1 < rings.Length; k++)
        {
            float zMid = (rings[k][0].Z + rings[k + 1][0].Z) * 0.5f;
            var center = (centerOf(k) + centerOf(k + 1)) * 0.5f;
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % count;
                var a = rings[k][j];
                var b = rings[k][j1];
                var c = rings[k + 1][j1];
                var d = rings[k + 1][j];
                var quadCenter = (a + b + c + d) * 0.25f;
                var draft = Draft(panels, classify(zMid, spans[j], quadCenter.X));
                draft.Quad(
                    draft.Vertex(Key(surface, k, j), a),
                    draft.Vertex(Key(surface, k, j1), b),
                    draft.Vertex(Key(surface, k + 1, j1), c),
                    draft.Vertex(Key(surface, k + 1, j), d),
                    quadCenter - center);
            }
        }
    }

    static long Key(int surface, int ring, int point) => ((long)surface << 40) | ((long)ring << 16) | (uint)point;

    /// <summary>Closes an end of the lower body with a fan (its own vertices: a hard edge).</summary>
    static void Cap(Vector3[] ring, MeshDraft draft, Vector3 outward)
    {
        var center = Vector3.Zero;
        foreach (var p in ring) center += p;
        center /= ring.Length;
        int hub = draft.Vertex(center);
        int first = draft.Vertex(ring[0]);
        int previous = first;
        for (int i = 1; i <= ring.Length; i++)
        {
            int next = i < ring.Length ? draft.Vertex(ring[i]) : first;
            draft.Triangle(hub, previous, next, outward);
            previous = next;
        }
    }
}
