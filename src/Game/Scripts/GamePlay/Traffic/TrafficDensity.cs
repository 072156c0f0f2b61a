namespace Vexa;

/// <summary>How busy the city's streets are, chosen in the settings and stored under "TrafficDensity".</summary>
public static class TrafficDensity
{
    public const string Key = "TrafficDensity";
    public const int Off = 0, Low = 1, Normal = 2, High = 3;

    public static readonly IReadOnlyList<string> Names = ["OFF", "LOW", "NORMAL", "HIGH"];

    /// <summary>The stored level, Normal while nothing (or nonsense) is stored.</summary>
    public static int Current
    {
        get
        {
            int level = Preferences.GetInt(Key, Normal);
            return level is >= Off and <= High ? level : Normal;
        }
        set => Preferences.SetInt(Key, Math.Clamp(value, Off, High));
    }

    /// <summary>Moving cars around the player at a level.</summary>
    public static int MovingCars(int level) => level switch { Off => 0, Low => 24, High => 72, _ => 48 };

    /// <summary>Cars parked along the curbs at a level.</summary>
    public static int ParkedCars(int level) => level switch { Off => 0, Low => 6, High => 16, _ => 12 };
}
