namespace Vexa.Content.Levels.City;

/// <summary>
/// The city's driving lanes: every road has two lanes each way, traffic keeping right. Finds the lane nearest to
/// a point and spots further along a road, for putting cars back on the road and bringing police in.
/// </summary>
public static class CityLanes
{
    /// <summary>Lane centres from the road's centre line: inner and outer lane on each side.</summary>
    static readonly float[] Offsets = [-1.5f * CityLayout.LaneWidth, -0.5f * CityLayout.LaneWidth, 0.5f * CityLayout.LaneWidth, 1.5f * CityLayout.LaneWidth];
    /// <summary>Spots stay this far inside the outer roads' ends.</summary>
    const float EndMargin = 10f;

    /// <summary>
    /// The nearest point on a lane centre line and the heading of that lane's traffic, degrees; beside parked cars
    /// the lane next to theirs.
    /// </summary>
    public static Spot Nearest(Vector3 point)
    {
        var alongX = NearestOn(point.Z, point.X);
        var alongZ = NearestOn(point.X, point.Z);
        var spot = alongX.Distance <= alongZ.Distance
            // Along X, the lanes right of +X travel lie at lower Z.
            ? new Spot(new Vector3(alongX.Along, 0f, alongX.Lane), alongX.Offset < 0f ? 90f : -90f)
            : new Spot(new Vector3(alongZ.Lane, 0f, alongZ.Along), alongZ.Offset > 0f ? 0f : 180f);
        var heading = Vector3.Transform(Vector3.UnitZ, spot.Rotation);
        if (!CityTrafficNetwork.InParkingLane(spot.Position, heading)) return spot;
        var right = new Vector3(heading.Z, 0f, -heading.X);
        return spot with { Position = spot.Position - right * CityLayout.LaneWidth };
    }

    /// <summary>
    /// A spot on the road the car is driving along, <paramref name="metres"/> behind it in its own direction's
    /// inner lane; where the road ends first, that far ahead in the other direction's lane, facing the car.
    /// </summary>
    public static Spot OnSameRoad(Vector3 position, Vector3 heading, float metres)
    {
        bool alongX = MathF.Abs(heading.X) >= MathF.Abs(heading.Z);
        float across = alongX ? position.Z : position.X;
        float along = alongX ? position.X : position.Z;
        float sign = MathF.Sign(alongX ? heading.X : heading.Z);
        if (sign == 0f) sign = 1f;
        float center = RoadCenter(across);
        float limit = CityLayout.HalfSize - EndMargin;
        float behind = along - sign * metres;
        bool fromBehind = MathF.Abs(behind) <= limit;
        float at = fromBehind ? behind : Math.Clamp(along + sign * metres, -limit, limit);
        float travel = fromBehind ? sign : -sign;
        // Keeping right: along +X the right is -Z, along +Z it is +X.
        float offset = 0.5f * CityLayout.LaneWidth * (alongX ? -travel : travel);
        return alongX
            ? new Spot(new Vector3(at, 0f, center + offset), travel > 0f ? 90f : -90f)
            : new Spot(new Vector3(center + offset, 0f, at), travel > 0f ? 0f : 180f);
    }

    /// <summary>The centre line of the road nearest to the coordinate across it.</summary>
    static float RoadCenter(float across)
    {
        int line = (int)MathF.Round((across - CityLayout.RoadCenter(0)) / CityLayout.Pitch);
        return CityLayout.RoadCenter(Math.Clamp(line, 0, CityLayout.RoadLines - 1));
    }

    static (float Lane, float Offset, float Along, float Distance) NearestOn(float across, float along)
    {
        float center = RoadCenter(across);
        float best = Offsets[0];
        foreach (float offset in Offsets)
            if (MathF.Abs(across - center - offset) < MathF.Abs(across - center - best)) best = offset;
        float limit = CityLayout.HalfSize - 2f;
        float clamped = Math.Clamp(along, -limit, limit);
        float distance = MathF.Abs(across - center - best) + MathF.Abs(along - clamped);
        return (center + best, best, clamped, distance);
    }
}
