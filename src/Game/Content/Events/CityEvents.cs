using Vexa.Content.AI;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;
using Vexa.GameBalance;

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
    /// <summary>
    /// The racers' speeds on the circuit, m/s: what a quick car takes a square street corner at (about 0.9 g on its
    /// radius), a block's middle between two corners, and the straights.
    /// </summary>
    const float RaceCornerSpeed = 10f, RaceNearCornerSpeed = 17f, RaceStraightSpeed = 27f;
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
            LevelKind.DriftZone => Drift(level, city, info),
            LevelKind.Pursuit => Chase(level, city),
            _ => null,
        };
        var roaming = new List<CarController>();
        if (info.Kind == LevelKind.FreeRoam)
            foreach (var racer in CityRacers.Add(CityLevel.RacerCount))
                if (racer.GetComponent<CarController>() is { } car) roaming.Add(car);
        var route = info.Kind switch
        {
            LevelKind.Pursuit => null,
            LevelKind.StreetRace or LevelKind.TimeTrial => city.Circuit,
            _ => city.Route,
        };
        MinimapBuilder.Build(route, roaming);
        new GameObject(nameof(RoadRespawn)).AddComponent<RoadRespawn>().NearestLane = static p =>
        {
            var lane = CityLanes.Nearest(p);
            return (lane.Position, lane.Yaw);
        };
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
        AIConfigs.Register();
        var path = CityRacers.BuildPath(city.Circuit, Resources.Load<RaceAIConfigAsset>(AIConfigs.CityCircuit), RaceCornerSpeed, RaceNearCornerSpeed, RaceStraightSpeed);
        path.GameObject.Name = "Race path";
        race.Rivals = CityRacers.AddAt(slots.GetRange(0, rivals), path);
        CheckpointGates.Build(race, course);
        return race;
    }

    /// <summary>The drift rival starts this far ahead of the player on the loop, in sight.</summary>
    const float RivalLead = 30f;
    const float DriftCornerSpeed = 15f;
    /// <summary>
    /// Police cars join this far from the player along its road: the first in sight behind, with a lead that a
    /// quick getaway keeps and a slow one loses by the first corner; the others farther out.
    /// </summary>
    const float FirstChaserDistance = 110f, ChaserDistance = 150f;
    /// <summary>Seconds ahead of the player the police aim: the first one at its tail, the others where it is going.</summary>
    const float RamLead = 0.4f, CutInLead = 1.6f;

    static DriftZone Drift(GameObject level, CityLayout city, LevelInfo info)
    {
        var zone = level.AddComponent<DriftZone>();
        var start = city.StartPoints[Math.Clamp(info.StartPoint, 0, city.StartPoints.Count - 1)];
        var (position, direction) = AlongRoute(city.Route, start.Position, RivalLead);
        AIConfigs.Register();
        var asset = Resources.Load<DriftAIConfigAsset>(AIConfigs.CityDrift);
        // Corners taken fast enough that the drift driver throws the car sideways instead of braking.
        var path = CityRacers.BuildPath(city.Route, asset, DriftCornerSpeed, DriftCornerSpeed, CityRacers.StraightSpeed);
        path.GameObject.Name = "Drift path";
        if (Templates.Get(GameContent.Cars[1].TemplateName) is { } template)
        {
            var car = EngineObject.Instantiate(template, position + Vector3.UnitY * CityRoute.StartHeight, Transform.LookRotation(direction, Vector3.UnitY));
            car.Name = "Drift rival";
            TrafficPaint.Add(car);
            car.AddComponent<VehicleObstacle>();
            var rival = car.AddComponent<DriftAIControl>();
            rival.AIPath = path;
            zone.Rival = rival;
        }
        return zone;
    }

    static Pursuit Chase(GameObject level, CityLayout city)
    {
        var pursuit = level.AddComponent<Pursuit>();
        pursuit.SpawnChaser = player =>
        {
            float distance = pursuit.Chasers.Count == 0 ? FirstChaserDistance : ChaserDistance;
            // On the player's own road, so the chase starts in sight rather than behind a block.
            var spot = CityLanes.OnSameRoad(player.Transform.Position, player.Transform.Forward, distance);
            // The first one rams; the others aim ahead of the player, to cut in and box it in.
            return PoliceCar.Spawn(spot.Position, spot.Yaw, player.RB, pursuit.Chasers.Count == 0 ? RamLead : CutInLead);
        };
        pursuit.BringBack = static (chaser, player) =>
        {
            var spot = CityLanes.OnSameRoad(player.Transform.Position, player.Transform.Forward, ChaserDistance);
            if (chaser.Car is { } car) CarRespawn.Place(car, spot.Position, spot.Yaw);
        };
        return pursuit;
    }

    /// <summary>The point <paramref name="metres"/> further along the closed route from its point nearest to <paramref name="from"/>.</summary>
    public static (Vector3 Position, Vector3 Direction) AlongRoute(IReadOnlyList<Vector3> route, Vector3 from, float metres)
    {
        int i = Nearest(route, from);
        var at = route[i];
        for (int guard = 0; guard < route.Count; guard++)
        {
            var next = route[(i + 1) % route.Count];
            float length = Vector3.Distance(at, next);
            var direction = Vector3.Normalize(next - at);
            if (metres <= length) return (at + direction * metres, direction);
            metres -= length;
            at = next;
            i = (i + 1) % route.Count;
        }
        return (at, Vector3.UnitZ);
    }

    static int Nearest(IReadOnlyList<Vector3> route, Vector3 point)
    {
        int nearest = 0;
        for (int i = 1; i < route.Count; i++)
            if (Vector3.DistanceSquared(route[i], point) < Vector3.DistanceSquared(route[nearest], point)) nearest = i;
        return nearest;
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
