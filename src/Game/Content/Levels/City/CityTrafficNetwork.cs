using Platform.Traffic;

namespace Vexa.Content.Levels.City;

/// <summary>
/// The city's road network for traffic: on every stretch of road two lanes each way (keeping right), ending at the
/// stop lines; at every crossing the turns between them, and a signal plan that lets the roads along X and the
/// roads along Z go in turn. The inner lane turns left or goes straight on, the outer one goes straight on or
/// turns right, into the exit's inner lane so the car clears the curb corner.
/// </summary>
public static class CityTrafficNetwork
{
    /// <summary>m/s: 50 km/h in town, 60 km/h on the ring road round it.</summary>
    public const float TownSpeed = 13.9f, RingSpeed = 16.7f;
    /// <summary>Lateral acceleration a driver takes a turn at, m/s².</summary>
    const float TurnGrip = 2.2f;
    /// <summary>Lane centers right of the road's center line: inner, outer.</summary>
    static readonly float[] LaneOffsets = [CityLayout.LaneWidth * 0.5f, CityLayout.LaneWidth * 1.5f];
    /// <summary>From a crossing's center to the stop line: half the road, the crosswalk and the line's set-back.</summary>
    public const float StopLine = CityLayout.RoadWidth * 0.5f + 4.5f;
    /// <summary>Signal group of the roads along X and of those along Z.</summary>
    public const int AlongXGroup = 0, AlongZGroup = 1;
    public const float Green = 16f, Amber = 3f, AllRed = 1.5f;

    const int Lines = CityLayout.RoadLines;

    /// <summary>
    /// Stretches whose curb lane is for parking, given by the crossing they leave and their heading (0 +Z, 1 +X,
    /// 2 -Z, 3 -X): two sides of the park and two streets of shops. Traffic keeps to the inner lane there.
    /// </summary>
    public static readonly IReadOnlyList<(int I, int J, int Heading)> ParkingStretches = [(2, 2, 3), (1, 2, 0), (2, 3, 1), (1, 1, 2)];
    /// <summary>Parked cars stand this far right of the road's center line, their curb-side wheels close to the curb.</summary>
    const float ParkingOffset = CityLayout.RoadWidth * 0.5f - 1.15f;
    /// <summary>Meters between parking places along a stretch, and from the stretch's ends to the first and last.</summary>
    const float ParkingPitch = 7f, ParkingMargin = 6f;

    public static RoadNetwork Build()
    {
        var network = new RoadNetwork();
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
                network.AddJunction(Crossing(i, j), CityLayout.RoadWidth * 0.5f, new SignalPlan(2, Green, Amber, AllRed, Offset(i, j)));

        // lanes[junction, arriving heading, lane]
        var arriving = new int[Lines * Lines, 4, LaneOffsets.Length];
        var leaving = new int[Lines * Lines, 4, LaneOffsets.Length];
        for (int j = 0; j < Lines * Lines; j++)
            for (int h = 0; h < 4; h++)
                for (int l = 0; l < LaneOffsets.Length; l++) arriving[j, h, l] = leaving[j, h, l] = -1;

        for (int i = 0; i < Lines; i++)
        {
            for (int j = 0; j < Lines; j++)
            {
                for (int h = 0; h < 4; h++)
                {
                    var (di, dj) = Step(h);
                    int ti = i + di, tj = j + dj;
                    if (ti < 0 || tj < 0 || ti >= Lines || tj >= Lines) continue;
                    var heading = Heading(h);
                    var right = Right(heading);
                    var from = Crossing(i, j) + heading * StopLine;
                    var to = Crossing(ti, tj) - heading * StopLine;
                    bool ring = IsRing(i, j, ti, tj);
                    int first = -1;
                    int count = IsParking(i, j, h) ? 1 : LaneOffsets.Length;
                    for (int l = 0; l < count; l++)
                    {
                        var path = TrafficPath.Straight(from + right * LaneOffsets[l], to + right * LaneOffsets[l]);
                        int lane = network.AddLane(path, ring ? RingSpeed : TownSpeed, Index(ti, tj), heading.X != 0f ? AlongXGroup : AlongZGroup);
                        arriving[Index(ti, tj), h, l] = lane;
                        leaving[Index(i, j), h, l] = lane;
                        if (first < 0) first = lane;
                        else network.SetNeighbours(first, lane);
                    }
                }
            }
        }

        for (int junction = 0; junction < Lines * Lines; junction++)
            for (int h = 0; h < 4; h++)
                for (int l = 0; l < LaneOffsets.Length; l++)
                    if (arriving[junction, h, l] >= 0) AddTurns(network, leaving, junction, h, l, arriving[junction, h, l]);
        network.Finish();
        return network;
    }

    static void AddTurns(RoadNetwork network, int[,,] leaving, int junction, int h, int l, int lane)
    {
        bool inner = l == 0;
        int added = 0;
        for (int pass = 0; pass < 2 && added == 0; pass++)
        {
            foreach (var turn in (TurnKind[])[TurnKind.Left, TurnKind.Straight, TurnKind.Right])
            {
                // The inner lane keeps the left turns, the outer one the right turns; a lane with neither way open takes any.
                bool allowed = turn == TurnKind.Straight || (turn == TurnKind.Left) == inner;
                if (pass == 0 && !allowed) continue;
                int exitHeading = turn switch { TurnKind.Left => (h + 3) % 4, TurnKind.Right => (h + 1) % 4, _ => h };
                int target = turn == TurnKind.Straight ? l : 0;
                int exit = leaving[junction, exitHeading, target];
                if (exit < 0) continue;
                var from = network[lane].Path.End;
                var to = network[exit].Path.Start;
                var entry = Heading(h);
                var outgoing = Heading(exitHeading);
                TrafficPath path;
                float limit;
                if (turn == TurnKind.Straight)
                {
                    path = TrafficPath.Straight(from, to);
                    limit = network[lane].SpeedLimit;
                }
                else
                {
                    var corner = from + entry * Vector3.Dot(to - from, entry);
                    float radius = MathF.Min(12f, MathF.Min(Vector3.Distance(from, corner), Vector3.Distance(corner, to)) - 0.25f);
                    path = TrafficPath.Turn(from, entry, to, outgoing, radius);
                    limit = MathF.Sqrt(TurnGrip * radius);
                }
                network.AddTurn(lane, exit, turn, path, limit);
                added++;
            }
        }
    }

    static bool IsParking(int i, int j, int h)
    {
        foreach (var stretch in ParkingStretches)
            if (stretch == (i, j, h)) return true;
        return false;
    }

    /// <summary>Every parking place along the curbs, facing the way the traffic beside it goes.</summary>
    public static List<Spot> ParkingPlaces()
    {
        var places = new List<Spot>();
        foreach (var (i, j, h) in ParkingStretches)
        {
            var heading = Heading(h);
            var (di, dj) = Step(h);
            var from = Crossing(i, j) + heading * StopLine + Right(heading) * ParkingOffset;
            float length = Vector3.Distance(Crossing(i, j), Crossing(i + di, j + dj)) - 2f * StopLine;
            float yaw = MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg;
            for (float d = ParkingMargin; d <= length - ParkingMargin; d += ParkingPitch) places.Add(new Spot(from + heading * d, yaw));
        }
        return places;
    }

    /// <summary>The point lies in the curb lane of a parking stretch, for traffic heading along <paramref name="heading"/>: where cars are parked.</summary>
    public static bool InParkingLane(Vector3 point, Vector3 heading)
    {
        foreach (var (i, j, h) in ParkingStretches)
        {
            var along = Heading(h);
            if (Vector3.Dot(along, heading) < 0.99f) continue;
            var (di, dj) = Step(h);
            var from = Crossing(i, j);
            float length = Vector3.Distance(from, Crossing(i + di, j + dj));
            float distance = Vector3.Dot(point - from, along), side = Vector3.Dot(point - from, Right(along));
            if (distance > StopLine && distance < length - StopLine && side > CityLayout.LaneWidth && side < CityLayout.RoadWidth * 0.5f) return true;
        }
        return false;
    }

    /// <summary>Headings in turn order, each a right turn from the one before: +Z, +X, -Z, -X.</summary>
    static Vector3 Heading(int h) => h switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    static (int I, int J) Step(int h) => h switch
    {
        0 => (0, 1),
        1 => (1, 0),
        2 => (0, -1),
        _ => (-1, 0),
    };

    // Heading +Z, right is +X.
    static Vector3 Right(Vector3 heading) => new(heading.Z, 0f, -heading.X);

    public static Vector3 Crossing(int i, int j) => new(CityLayout.RoadCenter(i), 0f, CityLayout.RoadCenter(j));

    public static int Index(int i, int j) => j * Lines + i;

    static bool IsRing(int i, int j, int ti, int tj)
        => (i == ti && (i == 0 || i == Lines - 1)) || (j == tj && (j == 0 || j == Lines - 1));

    /// <summary>Neighbouring crossings start their cycles a little apart, so the city's signals do not all switch at once.</summary>
    static float Offset(int i, int j) => ((i * 3 + j * 5) % 8) * 5.3f;
}
