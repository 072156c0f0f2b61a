namespace Vexa.Content.Levels;

/// <summary>
/// What makes the test track a place: barriers along the runway, its center line, edge lines and threshold bars, a
/// skidpad circle and a start line on the pad, cones marking the ramp and the pad's corners, a hangar, pit garages
/// and a control tower west of the runway, groves around the field and hills on the horizon. Everything stands
/// beside the driving surfaces, never on them: the pad, runway, lanes, hill, ramp and terrain stay open, and so does
/// the field east of the pad, where the demo loop wanders off to.
/// </summary>
public static class TestTrackDressing
{
    /// <summary>Runway barriers stand this far from its center line, between its edge (12 m) and the grass lane (25 m).</summary>
    public const float BarrierOffset = 18.5f;
    /// <summary>Runway barriers run from here to <see cref="BarrierEnd"/>, leaving the pad's north edge open.</summary>
    public const float BarrierStart = 112f;
    public const float BarrierEnd = 1390f;

    static readonly Color White = new(0.92f, 0.92f, 0.9f);
    static readonly Color Yellow = new(0.95f, 0.75f, 0.15f);

    public static void Build(Transform parent)
    {
        var dressing = new TrackDressing(parent, "Dressing");
        Runway(dressing);
        Pad(dressing);
        Buildings(dressing);
        Groves(dressing);
        dressing.Horizon(new Vector3(0f, 0f, 450f), 1080f, seed: 3);
        dressing.Finish();
    }

    static void Runway(TrackDressing d)
    {
        d.Barrier(new Vector3(-BarrierOffset, 0f, BarrierStart), new Vector3(-BarrierOffset, 0f, BarrierEnd));
        d.Barrier(new Vector3(BarrierOffset, 0f, BarrierStart), new Vector3(BarrierOffset, 0f, BarrierEnd));
        d.Dashes(new Vector3(0f, 0f, 130f), new Vector3(0f, 0f, 1380f), 0.4f, 8f, White);
        d.Line(new Vector3(-11.4f, 0f, 100f), new Vector3(-11.4f, 0f, 1400f), 0.3f, White);
        d.Line(new Vector3(11.4f, 0f, 100f), new Vector3(11.4f, 0f, 1400f), 0.3f, White);
        // Threshold bars across the runway's start, clear of the center.
        for (int i = 0; i < 4; i++)
        {
            float x = 2f + i * 2.3f;
            d.Line(new Vector3(x, 0f, 104f), new Vector3(x, 0f, 122f), 1.2f, White);
            d.Line(new Vector3(-x, 0f, 104f), new Vector3(-x, 0f, 122f), 1.2f, White);
        }
        // Distance boards every 200 m behind the west barrier.
        for (float z = 300f; z < BarrierEnd; z += 200f)
            d.Building(new Vector3(-BarrierOffset - 2f, 0f, z), new Vector3(0.3f, 2.2f, 1.6f), White, new Color(0.15f, 0.15f, 0.15f));
    }

    static void Pad(TrackDressing d)
    {
        var center = TestTrack.Spots.PadCenter;
        d.Ring(center, 30f, 0.3f, 48, Yellow);
        d.Ring(center, 1.5f, 0.3f, 6, Yellow);
        // Start line and grid boxes in front of the runway start.
        var start = TestTrack.Spots.RunwayStart;
        d.Line(start + new Vector3(-6f, 0f, 5f), start + new Vector3(6f, 0f, 5f), 0.5f, White);
        foreach (float x in (float[])[-3.5f, 3.5f])
        {
            var box = start + new Vector3(x, 0f, -4f);
            d.Line(box + new Vector3(-1.4f, 0f, 0f), box + new Vector3(1.4f, 0f, 0f), 0.2f, White);
            d.Line(box + new Vector3(-1.4f, 0f, 0f), box + new Vector3(-1.4f, 0f, 5f), 0.2f, White);
            d.Line(box + new Vector3(1.4f, 0f, 0f), box + new Vector3(1.4f, 0f, 5f), 0.2f, White);
        }
        // The pad's edge line, a metre in.
        const float edge = 99f;
        d.Line(new Vector3(-edge, 0f, -edge), new Vector3(edge, 0f, -edge), 0.25f, White);
        d.Line(new Vector3(-edge, 0f, edge), new Vector3(-12f, 0f, edge), 0.25f, White);
        d.Line(new Vector3(12f, 0f, edge), new Vector3(edge, 0f, edge), 0.25f, White);
        d.Line(new Vector3(-edge, 0f, -edge), new Vector3(-edge, 0f, edge), 0.25f, White);
        d.Line(new Vector3(edge, 0f, -edge), new Vector3(edge, 0f, edge), 0.25f, White);
        // Cones on each side of the ramp's run-up, and in the pad's corners outside the edge.
        var ramp = TestTrack.Spots.RampApproach;
        d.ConeRow(ramp + new Vector3(-5.5f, 0f, 8f), ramp + new Vector3(-5.5f, 0f, 28f), 4f);
        d.ConeRow(ramp + new Vector3(5.5f, 0f, 8f), ramp + new Vector3(5.5f, 0f, 28f), 4f);
        // Outward from each corner, so they stay off the lanes to the north and the terrain to the south.
        foreach (var corner in (Vector3[])[new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)])
        {
            var at = corner * 102f;
            d.ConeRow(at, at + new Vector3(corner.X * 10f, 0f, 0f), 2.5f);
            d.ConeRow(at, at + new Vector3(0f, 0f, corner.Z * 10f), 2.5f);
        }
        // A tyre-wall style barrier along the west edge, beyond the hill.
        d.Barrier(new Vector3(-110f, 0f, -95f), new Vector3(-110f, 0f, 95f));
    }

    /// <summary>West of the runway, north of the pad: a hangar, a row of pit garages and a control tower.</summary>
    static void Buildings(TrackDressing d)
    {
        var walls = new Color(0.78f, 0.8f, 0.82f);
        var roof = new Color(0.3f, 0.33f, 0.36f);
        var door = new Color(0.2f, 0.22f, 0.25f);
        var glass = new Color(0.25f, 0.35f, 0.45f);

        var hangar = new Vector3(-75f, 0f, 190f);
        d.Building(hangar, new Vector3(36f, 11f, 26f), new Color(0.62f, 0.68f, 0.74f), roof);
        d.Opening(hangar + new Vector3(18f, 0f, 0f), Vector3.UnitX, 20f, 8f, door);

        for (int i = 0; i < 5; i++)
        {
            var garage = new Vector3(-42f, 0f, 128f + i * 9f);
            d.Building(garage, new Vector3(10f, 4.5f, 8.6f), walls, new Color(0.7f, 0.15f, 0.12f));
            d.Opening(garage + new Vector3(5f, 0f, 0f), Vector3.UnitX, 6f, 3.4f, door);
        }

        var tower = new Vector3(-42f, 0f, 190f);
        d.Building(tower, new Vector3(4f, 14f, 4f), walls, roof);
        d.Building(tower + new Vector3(0f, 14.35f, 0f), new Vector3(7f, 3f, 7f), glass, roof);
        foreach (var face in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
            d.Opening(tower + face * 3.5f + new Vector3(0f, 14.9f, 0f), face, 6f, 1.9f, new Color(0.55f, 0.7f, 0.85f));
        d.Building(new Vector3(-65f, 0f, 140f), new Vector3(24f, 5f, 12f), new Color(0.86f, 0.8f, 0.66f), roof);
    }

    /// <summary>Trees round the field, away from the runway, the lanes and the open field east of the pad.</summary>
    static void Groves(TrackDressing d)
    {
        d.Grove(new Vector3(-260f, 0f, -260f), new Vector3(-140f, 0f, 120f), 70, 21);
        d.Grove(new Vector3(-200f, 0f, 300f), new Vector3(-60f, 0f, 700f), 60, 22);
        d.Grove(new Vector3(-120f, 0f, -420f), new Vector3(60f, 0f, -330f), 45, 23);
        d.Grove(new Vector3(130f, 0f, 460f), new Vector3(300f, 0f, 900f), 60, 24);
        d.Grove(new Vector3(-140f, 0f, 900f), new Vector3(-45f, 0f, 1350f), 50, 25);
        // A few single trees by the buildings.
        foreach (var at in (Vector3[])[new(-100f, 0f, 130f), new(-103f, 0f, 155f), new(-55f, 0f, 240f), new(-30f, 0f, 245f)])
            d.Tree(at, 1.1f);
    }
}
