namespace Vexa.Content.Levels.City;

/// <summary>
/// The loop the scripted driver follows and the start points on it. Corners are road crossings named by their
/// road-line indices; the car keeps to the right-hand lane, so every point is shifted to the right of travel.
/// </summary>
internal static class CityRoute
{
    static readonly (int X, int Z)[] Corners = [(0, 0), (4, 0), (4, 2), (2, 2), (2, 4), (0, 4)];

    public const float LaneOffset = CityLayout.LaneWidth * 0.5f;
    /// <summary>Cars are dropped from a little above the road.</summary>
    public const float StartHeight = 0.6f;
    /// <summary>Every this many blocks along the loop gets a start point.</summary>
    const int BlocksBetweenStarts = 4;

    public static void Build(CityLayout city)
    {
        int blocksWalked = 0;
        for (int k = 0; k < Corners.Length; k++)
        {
            var corner = Grid(Corners[k]);
            var incoming = Direction(Corners[(k + Corners.Length - 1) % Corners.Length], Corners[k]);
            var outgoing = Direction(Corners[k], Corners[(k + 1) % Corners.Length]);
            city.Route.Add(Shift(corner, incoming, outgoing));

            int blocks = Steps(Corners[k], Corners[(k + 1) % Corners.Length]);
            for (int s = 0; s < blocks; s++)
            {
                var middle = Shift(corner + outgoing * ((s + 0.5f) * CityLayout.Pitch), outgoing, outgoing);
                city.Route.Add(middle);
                city.Checkpoints.Add(new Spot(middle, Yaw(outgoing)));
                if (blocksWalked++ % BlocksBetweenStarts == 0)
                    city.StartPoints.Add(new Spot(middle + Vector3.UnitY * StartHeight, Yaw(outgoing)));
                if (s < blocks - 1)
                    city.Route.Add(Shift(corner + outgoing * ((s + 1) * CityLayout.Pitch), outgoing, outgoing));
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
