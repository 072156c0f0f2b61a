namespace Vexa.Content.Menus;

/// <summary>One level layout of the city: where the drive starts and how the menu names it.</summary>
internal sealed record LevelInfo(string Title, string Description, int StartPoint);

/// <summary>The city's level layouts in "levelActual" order; each starts at another point of the city's loop.</summary>
internal static class CityLevels
{
    public static readonly LevelInfo[] All =
    [
        new("South Avenue", "The long straight by the outer wall", 0),
        new("East Side", "Between the towers, past the car park", 1),
        new("Midtown", "Tight corners round the park", 2),
    ];
}
