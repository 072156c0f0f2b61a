namespace Vexa;

/// <summary>
/// Best results per level in the preferences, one key each: the best time (lowest), the best score (highest) and
/// the best finishing position (lowest). A result is stored only when it beats the stored one. A stored value that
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

    /// <summary>Stores the time when it is a new best; true if it was.</summary>
    public static bool SubmitTime(int level, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return false;
        if (BestTime(level) is float best && best <= seconds) return false;
        Preferences.SetFloat(TimeKey(level), seconds);
        return true;
    }

    public static bool SubmitScore(int level, float score)
    {
        if (!(score > 0f) || !float.IsFinite(score)) return false;
        if (BestScore(level) is float best && best >= score) return false;
        Preferences.SetFloat(ScoreKey(level), score);
        return true;
    }

    public static bool SubmitPosition(int level, int position)
    {
        if (position < 1) return false;
        if (BestPosition(level) is int best && best <= position) return false;
        Preferences.SetInt(PositionKey(level), position);
        return true;
    }

    static float? Valid(string key, float value)
    {
        if (float.IsNaN(value) && !Preferences.HasKey(key)) return null;
        if (value > 0f && float.IsFinite(value)) return value;
        Log.Warning("Record {0} holds {1}, not a result; ignored", key, value);
        return null;
    }
}
