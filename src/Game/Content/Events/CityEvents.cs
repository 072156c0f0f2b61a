using Vexa.Content.AI;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;

namespace Vexa.Content.Events;

/// <summary>
/// Turns the chosen level layout of the city into its game mode: the event on the layout's object, the cars
/// it needs, the gates, and the event's HUD and results panel.
/// </summary>
public static class CityEvents
{
    /// <summary>The start and finish line: the second block of the loop's first straight, so the grid fits behind it.</summary>
    public const int StartGate = 1;
    public const int RaceLaps = 3;
    /// <summary>Metres between grid rows, and from the line to the front row.</summary>
    const float GridRow = 7f;
    const float GridFront = 8f;

    /// <summary>Call once the shell has placed the layouts (<see cref="GameManager.levels"/>).</summary>
    public static GameEvent? Add(GameManager manager, CityLayout city)
    {
        int index = CityLevels.ChosenIndex;
        var info = CityLevels.All[index];
        var level = manager.levels[index];
        GameEvent? added = info.Kind switch
        {
            LevelKind.StreetRace => Race(level, city, CityLevel.RacerCount, RaceLaps),
            LevelKind.TimeTrial => Race(level, city, 0, 1),
            _ => null,
        };
        if (info.Kind == LevelKind.FreeRoam) CityRacers.Add(CityLevel.RacerCount);
        if (added is not null)
        {
            added.Level = index;
            EventHudBuilder.Build(added, manager, info);
        }
        return added;
    }

    static CheckpointRace Race(GameObject level, CityLayout city, int rivals, int laps)
    {
        var course = CheckpointGates.Course(city, StartGate);
        var slots = Grid(course.Gates[0], rivals + 1);
        // The player starts at the back of the grid.
        var back = slots[^1];
        level.Transform.SetPositionAndRotation(back.Position + Vector3.UnitY * CityRoute.StartHeight, Nodes.Yaw(course.Gates[0].Yaw));
        var race = level.AddComponent<CheckpointRace>();
        race.Course = course;
        race.Laps = laps;
        race.Rivals = CityRacers.AddAt(slots.GetRange(0, rivals));
        CheckpointGates.Build(race, course);
        return race;
    }

    /// <summary>Two staggered columns behind the line: the course's lane and the outer lane to its right.</summary>
    public static List<(Vector3 Position, Vector3 Direction)> Grid(Gate line, int count)
    {
        var right = new Vector3(line.Direction.Z, 0f, -line.Direction.X);
        var slots = new List<(Vector3, Vector3)>();
        for (int k = 0; k < count; k++)
        {
            float back = GridFront + k * GridRow * 0.5f;
            var side = k % 2 == 0 ? Vector3.Zero : right * CityLayout.LaneWidth;
            slots.Add((line.Position - line.Direction * back + side, line.Direction));
        }
        return slots;
    }
}
