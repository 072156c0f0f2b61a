using Vexa.Content.Levels.City;

namespace Vexa.Content.Events;

/// <summary>
/// The way through the city's street grid: along the road the car is on to the crossing nearest the goal (or the
/// next one, when the goal lies behind), then round the corner toward it, keeping to the inner lane on the right.
/// Every road runs the whole width of the city, so one turn at a time always leads there.
/// </summary>
public sealed class CityRoadGuide : IRoadGuide
{
    public static readonly CityRoadGuide Instance = new();

    /// <summary>Metres before a crossing's centre where the car swings into the new road.</summary>
    const float TurnIn = 11f;
    /// <summary>A crossing whose centre is this many metres behind the car is passed.</summary>
    const float Passed = 3f;
    /// <summary>Metres into the new road the turn aims at.</summary>
    const float Exit = 14f;
    /// <summary>The goal counts as on the car's road this far either side of its centre line, metres.</summary>
    const float OnRoad = CityLayout.RoadWidth * 0.5f + 2f;
    const float Lane = CityLayout.LaneWidth * 0.5f;

    public Vector3 Next(Vector3 position, Vector3 heading, Vector3 goal, out float turnDistance)
    {
        turnDistance = float.PositiveInfinity;
        bool alongX = MathF.Abs(heading.X) >= MathF.Abs(heading.Z);
        // Coordinates along the car's road and across it; the result is built in the same terms.
        float along = alongX ? position.X : position.Z;
        float roadLine = CityLayout.RoadCenter(NearestLine(alongX ? position.Z : position.X));
        float goalAlong = alongX ? goal.X : goal.Z;
        float goalAcross = alongX ? goal.Z : goal.X;
        // A goal out beyond the outermost road is reached from that road.
        float edge = CityLayout.RoadCenter(CityLayout.RoadLines - 1);
        if (MathF.Abs(Math.Clamp(goalAcross, -edge, edge) - roadLine) <= OnRoad) return goal;

        float sign = MathF.Sign(alongX ? heading.X : heading.Z);
        if (sign == 0f) sign = 1f;
        float crossing = CityLayout.RoadCenter(NearestLine(goalAlong));
        // The crossing nearest the goal is behind: the way goes round by the next one ahead.
        if ((crossing - along) * sign < -Passed) crossing = NextCrossing(along, sign);
        float toCrossing = (crossing - along) * sign;
        turnDistance = MathF.Max(0f, toCrossing - TurnIn);
        float turnSign = MathF.Sign(goalAcross - roadLine);

        // Keeping right: along +X the right is -Z, along +Z it is +X (and so on for the other directions).
        float laneOnRoad = roadLine + Lane * (alongX ? -sign : sign);
        if (toCrossing > TurnIn) return Point(alongX, crossing, laneOnRoad);
        float laneOnCross = crossing + Lane * (alongX ? turnSign : -turnSign);
        // Into the new road, and always beyond a car already swinging into it.
        float into = MathF.Max(Exit, turnSign * ((alongX ? position.Z : position.X) - roadLine) + Exit * 0.6f);
        return Point(alongX, laneOnCross, roadLine + turnSign * into);
    }

    static Vector3 Point(bool alongX, float along, float across) => alongX ? new Vector3(along, 0f, across) : new Vector3(across, 0f, along);

    static int NearestLine(float coordinate)
        => Math.Clamp((int)MathF.Round((coordinate - CityLayout.RoadCenter(0)) / CityLayout.Pitch), 0, CityLayout.RoadLines - 1);

    /// <summary>The first crossing in the direction <paramref name="sign"/> whose centre the car has not passed, or the last one.</summary>
    static float NextCrossing(float along, float sign)
    {
        int line = NearestLine(along);
        for (int k = -1; k < CityLayout.RoadLines; k++)
        {
            float c = CityLayout.RoadCenter(Math.Clamp(line + (int)sign * k, 0, CityLayout.RoadLines - 1));
            if ((c - along) * sign > -Passed) return c;
        }
        return CityLayout.RoadCenter(sign > 0f ? CityLayout.RoadLines - 1 : 0);
    }
}
