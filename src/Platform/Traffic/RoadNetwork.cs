using System.Numerics;

namespace Platform.Traffic;

public enum LinkKind { Lane, Turn }

public enum TurnKind { Straight, Left, Right }

/// <summary>
/// One piece of the network a car drives along: a lane between two junctions (ending at the stop line) or a turn
/// through a junction from one lane to another.
/// </summary>
public sealed class TrafficLink
{
    public int Id { get; internal set; }
    public LinkKind Kind { get; internal set; }
    public TrafficPath Path { get; internal set; } = null!;
    /// <summary>m/s.</summary>
    public float SpeedLimit { get; internal set; }
    /// <summary>Turns: which way it goes.</summary>
    public TurnKind Turn { get; internal set; }
    /// <summary>Lanes: the junction at the end (-1 for a dead end); turns: the junction crossed.</summary>
    public int Junction { get; internal set; } = -1;
    /// <summary>Lanes: the signal group at the end junction that lets this lane go (-1: no signal).</summary>
    public int SignalGroup { get; internal set; } = -1;
    /// <summary>Turns: the lane they leave.</summary>
    public int From { get; internal set; } = -1;
    /// <summary>Lanes: the turns from their end; turns: the one lane they lead into.</summary>
    public int[] Next { get; internal set; } = [];
    /// <summary>Lanes: the turns that lead into them.</summary>
    public int[] Incoming { get; internal set; } = [];
    /// <summary>Lanes: the parallel lane in the same direction, or -1.</summary>
    public int Neighbour { get; internal set; } = -1;
    /// <summary>Turns of the same junction whose paths meet this one, with where along this one they meet.</summary>
    public int[] Conflicts { get; internal set; } = [];
    public float[] ConflictAlong { get; internal set; } = [];
    /// <summary>
    /// For each conflict, how far along the other turn a car's tail must be before the car is out of this turn's way:
    /// where its path leaves this one's, or, where the two merge, a little past where they meet.
    /// </summary>
    public float[] ClearedAlongOther { get; internal set; } = [];
    /// <summary>
    /// Turns that give way inside the junction (left turns across oncoming traffic): how far along the front of the
    /// car may creep before the first crossing it yields at. The path's length for every other turn.
    /// </summary>
    public float CreepPoint { get; internal set; }
    /// <summary>Turns: how far from the start the turns that leave the same lane still run side by side.</summary>
    public float SharedStart { get; internal set; }

    public float Length => Path.Length;
}

/// <summary>A junction: a square box round its center, and the signal plan of its approaches (or none).</summary>
public sealed class TrafficJunction
{
    public int Id { get; internal set; }
    public Vector3 Center { get; internal set; }
    public float HalfSize { get; internal set; }
    public SignalPlan? Signals { get; internal set; }

    public bool Contains(Vector3 point, float margin = 0f)
        => MathF.Abs(point.X - Center.X) <= HalfSize + margin && MathF.Abs(point.Z - Center.Z) <= HalfSize + margin;
}

/// <summary>
/// Lanes, junctions and the turns between them, built once per level. <see cref="Finish"/> works out which turns of
/// a junction cross or merge, and which run side by side at their start.
/// </summary>
public sealed class RoadNetwork
{
    /// <summary>
    /// Paths nearer than this count as meeting, and turns from one lane as side by side: a car's width and a little
    /// between their center lines, so two cars on them touch.
    /// </summary>
    const float ConflictClearance = 2.2f;
    /// <summary>Past the point where two turns merge, a car's tail this far along is ahead of the other turn's car.</summary>
    const float MergedClearance = 1.5f;
    /// <summary>A car creeping into the junction stops this far short of the center line of the traffic it yields to.</summary>
    const float CreepClearance = 2.2f;

    readonly List<TrafficLink> links = new();
    readonly List<TrafficJunction> junctions = new();
    readonly List<int> lanes = new();

    public IReadOnlyList<TrafficLink> Links => links;
    public IReadOnlyList<TrafficJunction> Junctions => junctions;
    /// <summary>Ids of the links that are lanes.</summary>
    public IReadOnlyList<int> Lanes => lanes;

    public TrafficLink this[int id] => links[id];

    public int AddJunction(Vector3 center, float halfSize, SignalPlan? signals)
    {
        junctions.Add(new TrafficJunction { Id = junctions.Count, Center = center, HalfSize = halfSize, Signals = signals });
        return junctions.Count - 1;
    }

    /// <summary>A lane ending at <paramref name="junction"/> (or -1), released there by <paramref name="signalGroup"/>.</summary>
    public int AddLane(TrafficPath path, float speedLimit, int junction, int signalGroup)
    {
        var link = new TrafficLink { Id = links.Count, Kind = LinkKind.Lane, Path = path, SpeedLimit = speedLimit, Junction = junction, SignalGroup = signalGroup };
        links.Add(link);
        lanes.Add(link.Id);
        return link.Id;
    }

    public int AddTurn(int fromLane, int toLane, TurnKind turn, TrafficPath path, float speedLimit)
    {
        var from = links[fromLane];
        var link = new TrafficLink
        {
            Id = links.Count, Kind = LinkKind.Turn, Path = path, SpeedLimit = speedLimit, Turn = turn,
            Junction = from.Junction, From = fromLane, Next = [toLane],
        };
        links.Add(link);
        from.Next = [.. from.Next, link.Id];
        links[toLane].Incoming = [.. links[toLane].Incoming, link.Id];
        return link.Id;
    }

    public void SetNeighbours(int laneA, int laneB)
    {
        links[laneA].Neighbour = laneB;
        links[laneB].Neighbour = laneA;
    }

    /// <summary>Works out the conflicts and shared starts of every turn; call once all turns are in.</summary>
    public void Finish()
    {
        var conflicts = new List<int>();
        var along = new List<float>();
        foreach (var turn in links)
        {
            if (turn.Kind != LinkKind.Turn) continue;
            conflicts.Clear();
            along.Clear();
            float shared = 0f;
            foreach (var other in links)
            {
                if (other.Kind != LinkKind.Turn || other == turn || other.Junction != turn.Junction) continue;
                if (other.From == turn.From)
                {
                    shared = MathF.Max(shared, PartingAlong(turn.Path, other.Path));
                    continue;
                }
                if (!turn.Path.Meets(other.Path, ConflictClearance, out float at)) continue;
                conflicts.Add(other.Id);
                along.Add(at);
            }
            turn.Conflicts = [.. conflicts];
            turn.ConflictAlong = [.. along];
            turn.SharedStart = shared;
        }
        foreach (var turn in links)
        {
            if (turn.Kind != LinkKind.Turn) continue;
            turn.ClearedAlongOther = new float[turn.Conflicts.Length];
            turn.CreepPoint = turn.Length;
            for (int i = 0; i < turn.Conflicts.Length; i++)
            {
                var other = links[turn.Conflicts[i]];
                float meets = other.ConflictAlong[Array.IndexOf(other.Conflicts, turn.Id)];
                turn.ClearedAlongOther[i] = other.Path.Leaves(turn.Path, ConflictClearance, meets, out float leaves) ? leaves : meets + MergedClearance;
                if (HasPriority(other, turn)) turn.CreepPoint = MathF.Min(turn.CreepPoint, MathF.Max(0f, turn.ConflictAlong[i] - CreepClearance));
            }
        }
    }

    /// <summary>
    /// Two turns released together: the one going straight on or turning right goes first, the one turning left
    /// across it waits.
    /// </summary>
    public bool HasPriority(TrafficLink turn, TrafficLink over)
        => turn.Turn != TurnKind.Left && over.Turn == TurnKind.Left
        && links[turn.From].SignalGroup == links[over.From].SignalGroup;

    /// <summary>How far along <paramref name="path"/> it stays within the conflict clearance of <paramref name="other"/>.</summary>
    static float PartingAlong(TrafficPath path, TrafficPath other)
    {
        for (float d = 0f; d <= path.Length; d += 0.5f)
        {
            other.Project(path.Sample(d), out _, out float lateral);
            if (MathF.Abs(lateral) > ConflictClearance) return d;
        }
        return path.Length;
    }
}
