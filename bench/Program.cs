/*
 * Finds the concrete IBenchmark classes in this assembly by reflection, creates one of each and
 * runs those named on the command line in order of name, or all of them when none is named. Each
 * hands its figures to Report, which records them in Baseline as it prints them, so Baseline.Save
 * has to come after the runs.
 */
using System.Reflection;

namespace Bench;

/// <summary>A named group of figures; <see cref="Report"/> prints one "metric: value unit" line each, followed by its
/// ratio to <see cref="Baseline"/>.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run();
}

public static class Program
{
    public static int Main(string[] args)
    {
        Platform.Log.ToConsole = false;
        Platform.HeadlessHost.FailOnUnexpectedErrors = false;
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        bool updateBaseline = args.Contains(Baseline.UpdateFlag);
        // The flag is taken out first because whatever stays in args is read as a benchmark name;
        // given alone, it leaves args empty and everything runs.
        args = args.Where(a => a != Baseline.UpdateFlag).ToArray();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        foreach (var name in args.Where(a => all.All(b => b.Name != a)))
        {
            Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        foreach (var bench in chosen) bench.Run();
        if (updateBaseline) Baseline.Save();
        return 0;
    }
}

public static class Report
{
    public static void Figure(string metric, double value, string unit)
    {
        string line = $"{metric}: {Baseline.Format(value)} {unit}";
        Baseline.Record(metric, line);
        Console.WriteLine(line + Baseline.Compare(metric, value, unit));
    }
}
