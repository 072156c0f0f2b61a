namespace Vexa;

/// <summary>What a result did to the stored record: none kept for it, the stored one stands, the first one, a better one.</summary>
public enum RecordOutcome { None, Kept, First, Beaten }

/// <summary>
/// Best results per level in the preferences, one key each: the best time (lowest), the best score (highest) and
/// the best finishing position (lowest). A result is stored when it is the first or beats the stored one. A stored value that
/// cannot be a result (not finite, not positive) reads as none, with a warning, and leaves the other records alone.
/// </summary>
public static class EventRecords
{
    public static string TimeKey(int level) => $"record.{level}.time";
    public static string ScoreKey(int level) => $"record.{level}.score";
    public static string PositionKey(int level) => $"record.{level}.position";

    public static float? BestTime(int level) => Valid(TimeKey(level), Preferences.GetFloat(TimeKey(level), float.NaN));
    public static float? BestScore(int level) => Valid(ScoreKey(level), Preferences.GetFloat(ScoreKey(level), float.NaN));

    public static int? BestPosition(int level)
    {
        string key = PositionKey(level);
        if (!Preferences.HasKey(key)) return null;
        int value = Preferences.GetInt(key, 0);
        if (value >= 1) return value;
        Log.Warning("Record {0} holds {1}, not a position; ignored", key, value);
        return null;
    }

    /// <summary>Stores the time when it is the first or a new best.</summary>
    public static RecordOutcome SubmitTime(int level, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return RecordOutcome.None;
        var best = BestTime(level);
        if (best <= seconds) return RecordOutcome.Kept;
        Preferences.SetFloat(TimeKey(level), seconds);
        return best is null ? RecordOutcome.First : RecordOutcome.Beaten;
    }

    public static RecordOutcome SubmitScore(int level, float score)
    {
        if (!(score > 0f) || !float.IsFinite(score)) return RecordOutcome.None;
        var best = BestScore(level);
        if (best >= score) return RecordOutcome.Kept;
        Preferences.SetFloat(ScoreKey(level), score);
        return best is null ? RecordOutcome.First : RecordOutcome.Beaten;
    }

    public static RecordOutcome SubmitPosition(int level, int position)
    {
        if (position < 1) return RecordOutcome.None;
        var best = BestPosition(level);
        if (best <= position) return RecordOutcome.Kept;
        Preferences.SetInt(PositionKey(level), position);
        return best is null ? RecordOutcome.First : RecordOutcome.Beaten;
    }

    static float? Valid(string key, float value)
    {
        if (float.IsNaN(value) && !Preferences.HasKey(key)) return null;
        if (value > 0f && float.IsFinite(value)) return value;
        Log.Warning("Record {0} holds {1}, not a result; ignored", key, value);
        return null;
    }
}
