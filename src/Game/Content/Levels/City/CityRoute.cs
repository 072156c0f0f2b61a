namespace Vexa.Content.Levels.City;

/// <summary>
/// The loop the scripted driver follows and the start points on it, and the shorter circuit the street race and
/// the time trial are run on. Corners are road crossings named by their road-line indices; the car keeps to the
/// right-hand lane, so every point is shifted to the right of travel.
/// </summary>
internal static class CityRoute
{
    static readonly (int X, int Z)[] Corners = [(0, 0), (4, 0), (4, 2), (2, 2), (2, 4), (0, 4)];
    /// <summary>Eight blocks: two three-block straights, the first one the start, joined by one-block sprints.</summary>
    static readonly (int X, int Z)[] CircuitCorners = [(1, 1), (4, 1), (4, 2), (1, 2)];

    public const float LaneOffset = CityLayout.LaneWidth * 0.5f;
    /// <summary>Cars are dropped from a little above the road.</summary>
    public const float StartHeight = 0.05f;
    /// <summary>Every this many blocks along the loop gets a start point.</summary>
    const int BlocksBetweenStarts = 4;

    public static void Build(CityLayout city)
    {
        Walk(Corners, city.Route, city.Checkpoints, city.StartPoints, 0f);
        Walk(CircuitCorners, city.Circuit, city.CircuitCheckpoints, null, CornerApproach);
    }

    /// <summary>
    /// Metres either side of a circuit's corner where it has waypoints of its own: the smooth line through the
    /// waypoints then turns within the crossing instead of swinging out toward the kerb on the way in.
    /// </summary>
    const float CornerApproach = 16f;

    /// <summary>
    /// Waypoints at the corners (and <paramref name="approach"/> metres either side, when not 0), the middle of every
    /// block and the crossings between; a checkpoint in every block's middle.
    /// </summary>
    static void Walk((int X, int Z)[] corners, List<Vector3> route, List<Spot> checkpoints, List<Spot>? startPoints, float approach)
    {
        int blocksWalked = 0;
        for (int k = 0; k < corners.Length; k++)
        {
            var corner = Grid(corners[k]);
            var incoming = Direction(corners[(k + corners.Length - 1) % corners.Length], corners[k]);
            var outgoing = Direction(corners[k], corners[(k + 1) % corners.Length]);
            if (approach > 0f) route.Add(Shift(corner - incoming * approach, incoming, incoming));
            route.Add(Shift(corner, incoming, outgoing));
            if (approach > 0f) route.Add(Shift(corner + outgoing * approach, outgoing, outgoing));

            int blocks = Steps(corners[k], corners[(k + 1) % corners.Length]);
            for (int s = 0; s < blocks; s++)
            {
                var middle = Shift(corner + outgoing * ((s + 0.5f) * CityLayout.Pitch), outgoing, outgoing);
                route.Add(middle);
                checkpoints.Add(new Spot(middle, Yaw(outgoing)));
                if (startPoints is not null && blocksWalked++ % BlocksBetweenStarts == 0)
                    startPoints.Add(new Spot(middle + Vector3.UnitY * StartHeight, Yaw(outgoing)));
                if (s < blocks - 1)
                    route.Add(Shift(corner + outgoing * ((s + 1) * CityLayout.Pitch), outgoing, outgoing));
            }
        }
    }

    static Vector3 Grid((int X, int Z) crossing)
        => new(CityLayout.RoadCenter(crossing.X), 0f, CityLayout.RoadCenter(crossing.Z));

    static Vector3 Direction((int X, int Z) from, (int X, int Z) to)
        => new(MathF.Sign(to.X - from.X), 0f, MathF.Sign(to.Z - from.Z));

    static int Steps((int X, int Z) from, (int X, int Z) to) => Math.Abs(to.X - from.X) + Math.Abs(to.Z - from.Z);

    // Heading +Z, right is +X; positive yaw turns right.
    static Vector3 Right(Vector3 direction) => new(direction.Z, 0f, -direction.X);

    static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>On a straight, one lane offset to the right; at a square turn, where the two offset lanes cross.</summary>
    static Vector3 Shift(Vector3 point, Vector3 incoming, Vector3 outgoing)
        => point + LaneOffset * (incoming == outgoing ? Right(outgoing) : Right(incoming) + Right(outgoing));
}
