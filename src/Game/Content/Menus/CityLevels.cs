namespace Vexa.Content.Menus;

/// <summary>What a level layout is for.</summary>
public enum LevelKind { FreeRoam, StreetRace, DriftZone, Pursuit, TimeTrial }

/// <summary>One level layout of the city: its game mode, where the drive starts and how the menu names it.</summary>
public sealed record LevelInfo(string Title, string Description, int StartPoint, LevelKind Kind);

/// <summary>
/// The city's level layouts in "levelActual" order. The free drive, the drift zone and the pursuit start at their
/// own point of the city's loop; the race and the time trial on the grid behind the start line.
/// </summary>
public static class CityLevels
{
    public static readonly LevelInfo[] All =
    [
        new("Free Roam", "Drive the city at your own pace", 0, LevelKind.FreeRoam),
        new("Street Race", "3 laps against 3 racers", 0, LevelKind.StreetRace),
        new("Drift Zone", "Slide for points for 90 s", 1, LevelKind.DriftZone),
        new("Pursuit", "Lose the police", 2, LevelKind.Pursuit),
        new("Time Trial", "One lap alone on the clock", 0, LevelKind.TimeTrial),
    ];

    /// <summary>The stored "levelActual", or the first level (logged) when it names none.</summary>
    public static int ChosenIndex
    {
        get
        {
            int chosen = Preferences.GetInt(Manager.LevelKey, 0);
            if ((uint)chosen < (uint)All.Length) return chosen;
            Log.Warning("Stored level {0} does not exist; level 0 is played", chosen);
            return 0;
        }
    }

    /// <summary>The level's best result for its card: "" when it keeps none or has none yet.</summary>
    public static string BestText(int index)
    {
        if ((uint)index >= (uint)All.Length) return "";
        return All[index].Kind switch
        {
            LevelKind.StreetRace when EventRecords.BestPosition(index) is int position
                => $"BEST {EventFormat.Ordinal(position).ToUpperInvariant()}" + (EventRecords.BestTime(index) is float t ? $"  ·  {EventFormat.Time(t)}" : ""),
            LevelKind.DriftZone when EventRecords.BestScore(index) is float score => $"BEST {score:0} POINTS",
            LevelKind.Pursuit when EventRecords.BestTime(index) is float escape => $"BEST ESCAPE {EventFormat.Time(escape)}",
            LevelKind.TimeTrial when EventRecords.BestTime(index) is float time => $"BEST {EventFormat.Time(time)}",
            LevelKind.FreeRoam => "",
            _ => "NO RECORD YET",
        };
    }
}
