using System.Globalization;
using System.Text;
using Platform.Physics;

namespace Vexa;

/// <summary>
/// Writes one CSV row per fixed step of the player's car. Columns, in order:
/// <c>step</c> (fixed step number), <c>time_s</c> (game time), <c>speed_kmh</c>, <c>rpm</c>, <c>gear</c> (-1 reverse,
/// 0 neutral), <c>throttle</c>, <c>brake</c>, <c>steer</c> (-1 left .. 1 right), <c>handbrake</c>, <c>boost</c> (0/1),
/// <c>long_g</c>, <c>lat_g</c> (car frame, forward and right positive), then per wheel (fl, fr, rl, rr)
/// <c>slip_ratio_*</c>, <c>slip_angle_deg_*</c>, <c>load_n_*</c>, <c>travel_m_*</c>, then <c>x</c>, <c>y</c>,
/// <c>z</c> (metres), <c>yaw_deg</c>, and <c>pose_hash</c>: the hash of every body's pose after the step, the
/// same in every run of the same build, seed and inputs.
/// </summary>
public sealed class TelemetryCsv : IDisposable
{
    static readonly string[] WheelNames = ["fl", "fr", "rl", "rr"];

    public static string Header
    {
        get
        {
            var header = new StringBuilder("step,time_s,speed_kmh,rpm,gear,throttle,brake,steer,handbrake,boost,long_g,lat_g");
            foreach (var column in new[] { "slip_ratio_", "slip_angle_deg_", "load_n_", "travel_m_" })
                foreach (var wheel in WheelNames) header.Append(',').Append(column).Append(wheel);
            header.Append(",x,y,z,yaw_deg,pose_hash");
            return header.ToString();
        }
    }

    readonly StreamWriter writer;
    readonly char[] row = new char[1024];
    int length;

    TelemetryCsv(StreamWriter writer)
    {
        this.writer = writer;
        writer.WriteLine(Header);
    }

    /// <summary>Opens <paramref name="path"/> for writing; null (and a log line) when it cannot be created.</summary>
    public static TelemetryCsv? Open(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            return new TelemetryCsv(new StreamWriter(full, false, new UTF8Encoding(false), 1 << 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Telemetry file '{0}' cannot be written: {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>Appends the row of one step, formatting into a kept buffer so a step allocates nothing.</summary>
    public void Write(int step, float time, in VehicleSample s, CarController car)
    {
        length = 0;
        Whole(step); Number(time, "F3");
        Number(s.Speed * 3.6f, "F2"); Number(s.EngineRpm, "F0"); Whole(s.Gear);
        Number(s.Throttle, "F3"); Number(s.Brake, "F3"); Number(s.Steer, "F3");
        Whole(s.HandBrake ? 1 : 0); Whole(s.Boost ? 1 : 0);
        Number(s.LongitudinalG, "F3"); Number(s.LateralG, "F3");
        for (int i = 0; i < VehicleSample.MaxWheels; i++) Number(s.SlipRatio[i], "F4");
        for (int i = 0; i < VehicleSample.MaxWheels; i++) Number(s.SlipAngle[i], "F3");
        for (int i = 0; i < VehicleSample.MaxWheels; i++) Number(s.Load[i], "F0");
        for (int i = 0; i < VehicleSample.MaxWheels; i++) Number(s.Travel[i], "F4");
        var position = car.Transform.Position;
        Number(position.X, "F3"); Number(position.Y, "F3"); Number(position.Z, "F3");
        Number(car.Transform.EulerAngles.Y, "F2");
        Separator();
        Physics.PoseHash().TryFormat(row.AsSpan(length), out int written, "x16", CultureInfo.InvariantCulture);
        length += written;
        writer.Write(row, 0, length);
        writer.Write('\n');
    }

    void Separator()
    {
        if (length > 0) row[length++] = ',';
    }

    void Whole(int value)
    {
        Separator();
        value.TryFormat(row.AsSpan(length), out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    void Number(float value, string format)
    {
        Separator();
        if (!float.IsFinite(value)) value = 0f;
        value.TryFormat(row.AsSpan(length), out int written, format, CultureInfo.InvariantCulture);
        length += written;
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException e) { Log.Error("Telemetry file could not be finished: {0}", e.Message); }
    }
}
