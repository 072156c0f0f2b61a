using System.Globalization;
using System.Runtime.CompilerServices;

namespace Bench;

/// <summary>
/// The figures of <c>bench/baseline.txt</c>, in the bench's own "metric: value unit" lines, and the ratio of a new
/// figure to them. The file is updated on purpose, by a run with <c>--update-baseline</c>, in the change that moves
/// the figures; that run rewrites the lines of the metrics it measured and keeps the others.
/// </summary>
public static class Baseline
{
    public const string UpdateFlag = "--update-baseline";

    static readonly Dictionary<string, (double Value, string Unit)> figures = Read();
    static readonly Dictionary<string, string> measured = new();

    /// <summary>The file beside this source file: the bench runs from the checkout it was built from.</summary>
    static string FilePath([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "baseline.txt");

    /// <summary>" (x0.98 of baseline)" after a figure; the baseline figure itself when no ratio makes sense.</summary>
    public static string Compare(string metric, double value, string unit)
    {
        if (!figures.TryGetValue(metric, out var baseline)) return " (no baseline)";
        if (baseline.Unit != unit || baseline.Value == 0 || !double.IsFinite(baseline.Value) || !double.IsFinite(value))
            return baseline.Value == value && baseline.Unit == unit ? " (x1.00 of baseline)" : $" (baseline {Format(baseline.Value)} {baseline.Unit})";
        return $" (x{(value / baseline.Value).ToString("0.00", CultureInfo.InvariantCulture)} of baseline)";
    }

    public static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Notes a printed figure for <see cref="Save"/>.</summary>
    public static void Record(string metric, string line) => measured[metric] = line;

    /// <summary>Writes this run's figures over their old lines; other lines stay as they were, new ones go last.</summary>
    public static void Save()
    {
        var path = FilePath();
        var lines = File.Exists(path) ? File.ReadAllLines(path).ToList() : new List<string>();
        var written = new HashSet<string>();
        for (int i = 0; i < lines.Count; i++)
            if (Parse(lines[i]) is { } old && measured.TryGetValue(old.Metric, out var line))
            {
                lines[i] = line;
                written.Add(old.Metric);
            }
        foreach (var (metric, line) in measured)
            if (!written.Contains(metric)) lines.Add(line);
        File.WriteAllLines(path, lines);
        Console.Error.WriteLine($"{measured.Count} figures written to {path}");
    }

    static Dictionary<string, (double, string)> Read()
    {
        var result = new Dictionary<string, (double, string)>();
        var path = FilePath();
        if (!File.Exists(path)) return result;
        foreach (var line in File.ReadLines(path))
            if (Parse(line) is { } figure) result[figure.Metric] = (figure.Value, figure.Unit);
        return result;
    }

    /// <summary>"metric: value unit", with anything after the unit (such as a ratio in brackets) ignored.</summary>
    static (string Metric, double Value, string Unit)? Parse(string line)
    {
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (colon <= 0 || line.StartsWith('#')) return null;
        var rest = line[(colon + 2)..].Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (rest.Length < 2 || !double.TryParse(rest[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return null;
        return (line[..colon], value, rest[1]);
    }
}
