namespace Vexa.Content.Menus;

/// <summary>One level layout of the city: where the drive starts and how the menu names it.</summary>
internal sealed record LevelInfo(string Title, string Description, int StartPoint);

/// <summary>The city's level layouts in "levelActual" order; each starts at another point of the city's loop.</summary>
internal static class CityLevels
{
    public static readonly LevelInfo[] All =
    [
        new("South Avenue", "The long straight on the south edge", 0),
        new("East Side", "North along the east edge of town", 1),
        new("Midtown", "Up the middle, beside the park", 2),
    ];
}
