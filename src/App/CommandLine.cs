/*
 * Turns the argument list into an immutable record in one pass from left to right. Parse starts
 * from a record of defaults and swaps it for a changed copy at each flag it knows, so a repeated
 * flag keeps its last value. The first unknown flag or bad value ends the pass with null and a
 * message, which Program.Main prints together with Usage. Options left out stay null or false, so
 * Program can tell "not given" from zero and choose its own default.
 */
namespace App;

/// <summary>The options the executable understands; unknown flags are an error (exit code 2).</summary>
public sealed record CommandLine
{
    public string? Scene { get; init; }
    /// <summary>
    /// Null runs a window until it is closed and a headless run for 600 frames; a number also fixes
    /// a windowed run's frame time at 1/60 s.
    /// </summary>
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    public string? Screenshot { get; init; }
    public int? Car { get; init; }
    /// <summary>
    /// Zero counts as given: it still makes the run start in the gameplay scene when there is no
    /// --scene.
    /// </summary>
    public float? AutodriveSeconds { get; init; }
    public int? Seed { get; init; }
    public bool Mobile { get; init; }
    /// <summary>Shows the developer read-outs.</summary>
    public bool Developer { get; init; }
    public string? RecordAudio { get; init; }
    public string? Telemetry { get; init; }
    public int? Level { get; init; }
    /// <summary>Hours of the day (0..24) to light the levels for; stored like the setting.</summary>
    public float? Time { get; init; }

    public const string Usage =
        "usage: Vexa [--scene NAME] [--frames N] [--headless] [--screenshot PATH] [--car N] [--autodrive SECONDS] [--seed N] [--mobile] [--record-audio PATH.wav] [--telemetry PATH.csv] [--level N] [--developer] [--time HOURS]";

    /// <summary>Parses the arguments; on failure returns null and the reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Moves the loop's own index on, so the value taken is not read again as a flag. At
            // the end of the list it returns null and leaves the index alone; the checks below
            // reject null just like a malformed value.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (flag)
            {
                case "--headless": result = result with { Headless = true }; break;
                case "--mobile": result = result with { Mobile = true }; break;
                case "--developer": result = result with { Developer = true }; break;
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name"; return null; }
                    result = result with { Scene = scene };
                    break;
                case "--screenshot":
                    var path = Next();
                    if (string.IsNullOrWhiteSpace(path)) { error = "--screenshot needs a file path"; return null; }
                    result = result with { Screenshot = path };
                    break;
                case "--record-audio":
                    var wav = Next();
                    if (string.IsNullOrWhiteSpace(wav)) { error = "--record-audio needs a .wav file path"; return null; }
                    result = result with { RecordAudio = wav };
                    break;
                case "--telemetry":
                    var telemetry = Next();
                    if (string.IsNullOrWhiteSpace(telemetry)) { error = "--telemetry needs a CSV file path"; return null; }
                    result = result with { Telemetry = telemetry };
                    break;
                case "--frames":
                    if (!TryInt(Next(), 1, out var frames)) { error = "--frames needs a positive whole number"; return null; }
                    result = result with { Frames = frames };
                    break;
                case "--car":
                    int cars = Vexa.Content.GameContent.SelectableTemplates.Count;
                    // The range test runs only once the text has parsed. With 4 selectable cars, 3
                    // passes and 4 is refused with "from 0 to 3".
                    if (!TryInt(Next(), 0, out var car) || car >= cars) { error = $"--car needs a car index from 0 to {cars - 1}"; return null; }
                    result = result with { Car = car };
                    break;
                case "--level":
                    // Only the lower bound is checked here; Program.Prepare compares the index
                    // with the number of levels.
                    if (!TryInt(Next(), 0, out var level)) { error = "--level needs a level index (0 or more)"; return null; }
                    result = result with { Level = level };
                    break;
                case "--seed":
                    // Negative seeds are valid, so this parses directly instead of going through
                    // TryInt with a minimum.
                    if (!int.TryParse(Next(), out var seed)) { error = "--seed needs a whole number"; return null; }
                    result = result with { Seed = seed };
                    break;
                case "--autodrive":
                    // The invariant culture makes "19.5" mean the same under any system language.
                    // NaN and infinity can come out of the parse, and NaN would slip past the
                    // "less than zero" test, hence IsFinite.
                    if (!float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
                        || !float.IsFinite(seconds) || seconds < 0f)
                    { error = "--autodrive needs a number of seconds"; return null; }
                    result = result with { AutodriveSeconds = seconds };
                    break;
                case "--time":
                    if (!float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var hours)
                        || !float.IsFinite(hours) || hours < 0f || hours > 24f)
                    { error = "--time needs the hour of the day, 0 to 24 (e.g. 22 or 19.5)"; return null; }
                    result = result with { Time = hours };
                    break;
                default:
                    error = $"unknown option '{flag}'";
                    return null;
            }
        }
        return result;
    }

    /// <summary>
    /// The out value is set even on failure: 0 for text that is no number, the parsed number when
    /// it is below the minimum. Use it only after a true result.
    /// </summary>
    static bool TryInt(string? text, int min, out int value)
        => int.TryParse(text, out value) && value >= min;
}
