namespace Vexa;

/// <summary>One line of a results table: place, driver and two figures (the columns name them).</summary>
public readonly record struct ResultRow(string Position, string Name, string Time, string BestLap, bool IsPlayer);

/// <summary>
/// How an event ended: the heading ("FINISHED", "BUSTED"...), a summary line, the table, the figures and what the
/// result did to the level's record.
/// </summary>
public sealed record EventResult(string Heading, string Summary, IReadOnlyList<ResultRow> Rows, RecordOutcome Record)
{
    /// <summary>The record as it stood before this result ("3:25.1", "3rd", "166 points"); empty when there was none.</summary>
    public string PreviousRecord { get; init; } = "";

    /// <summary>The results panel's record line: a first result is not yet a record beaten.</summary>
    public string RecordLine => Record switch
    {
        RecordOutcome.Beaten => $"NEW RECORD! (was {PreviousRecord})",
        RecordOutcome.First => "FIRST RUN: RECORD SET",
        RecordOutcome.Kept => $"RECORD {PreviousRecord}",
        _ => "",
    };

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

/// <summary>
/// Clock, count, score and place texts the way the event HUD and results show them. Clocks up to a quarter of an
/// hour, counts up to 32, points up to 9 999 and multipliers up to x9.9 come from tables made once, so a running HUD
/// makes no new strings.
/// </summary>
public static class EventFormat
{
    const int TabledTenths = 15 * 600;
    const int TabledCount = 33;
    const int TabledPoints = 10_000;
    const int TabledMultiplierTenths = 100;
    static readonly string[] Times = Table(TabledTenths, FormatTenths);
    static readonly string[] Counts = Table(TabledCount * TabledCount, static i => $"{i / TabledCount}/{i % TabledCount}");
    static readonly string[] Points = Table(TabledPoints, static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    static readonly string[] Gains = Table(TabledPoints, static i => "+" + Points[i]);
    static readonly string[] Multipliers = Table(TabledMultiplierTenths, static i => $"x{i / 10}.{i % 10}");

    static string[] Table(int size, Func<int, string> text)
    {
        var table = new string[size];
        for (int i = 0; i < size; i++) table[i] = text(i);
        return table;
    }

    /// <summary>"m:ss.t"; "--" for no time.</summary>
    public static string Time(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) return "--";
        int tenths = (int)(seconds * 10f);
        return tenths < TabledTenths ? Times[tenths] : FormatTenths(tenths);
    }

    static string FormatTenths(int tenths) => $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}";

    /// <summary>"n/of".</summary>
    public static string Count(int n, int of)
    {
        if ((uint)n >= TabledCount || (uint)of >= TabledCount) return $"{n}/{of}";
        return Counts[n * TabledCount + of];
    }

    /// <summary>Whole points, "1234".</summary>
    public static string Score(long points)
        => (ulong)points < TabledPoints ? Points[points] : points.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Points being earned, "+123".</summary>
    public static string Gain(long points) => (ulong)points < TabledPoints ? Gains[points] : "+" + Score(points);

    /// <summary>A multiplier in tenths, "x1.5".</summary>
    public static string Multiplier(long tenths)
        => (ulong)tenths < TabledMultiplierTenths ? Multipliers[tenths] : $"x{tenths / 10}.{Math.Abs(tenths % 10)}";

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
