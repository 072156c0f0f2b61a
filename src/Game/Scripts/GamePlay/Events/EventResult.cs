namespace Vexa;

/// <summary>One line of a results table: place, driver and two figures (the columns name them).</summary>
public readonly record struct ResultRow(string Position, string Name, string Time, string BestLap, bool IsPlayer);

/// <summary>How an event ended: the heading ("FINISHED", "BUSTED"...), a summary line, the table and the figures.</summary>
public sealed record EventResult(string Heading, string Summary, IReadOnlyList<ResultRow> Rows, bool NewRecord)
{
    /// <summary>Seconds the result took (race, time trial, pursuit); NaN when the event has none.</summary>
    public float Time { get; init; } = float.NaN;
    /// <summary>Points (drift); NaN when the event has none.</summary>
    public float Score { get; init; } = float.NaN;
    /// <summary>The player's place (race); 0 when the event has none.</summary>
    public int Position { get; init; }
    /// <summary>Headings of the table's four columns.</summary>
    public IReadOnlyList<string> Columns { get; init; } = RaceColumns;

    public static readonly string[] RaceColumns = ["POS", "DRIVER", "TIME", "BEST LAP"];
}

/// <summary>Clock and score texts the way the event HUD and results show them.</summary>
public static class EventFormat
{
    /// <summary>"m:ss.t"; "--" for no time.</summary>
    public static string Time(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) return "--";
        int tenths = (int)(seconds * 10f);
        return $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}";
    }

    /// <summary>"+1.23" behind, "-0.45" ahead, in seconds.</summary>
    public static string Gap(float seconds) => float.IsFinite(seconds)
        ? (seconds + 0f).ToString("+0.00;-0.00;0.00", System.Globalization.CultureInfo.InvariantCulture)
        : "--";

    public static string Ordinal(int position) => position switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => $"{position}th",
    };
}
