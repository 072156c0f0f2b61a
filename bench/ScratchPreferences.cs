namespace Bench;

/// <summary>Preferences in a scratch folder for one benchmark, so the stored car, time of day or quality of whoever
/// runs it do not change the figures; removed again at the end.</summary>
public sealed class ScratchPreferences : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public ScratchPreferences()
    {
        Directory.CreateDirectory(folder);
        Preferences.UseFolder(folder);
    }

    public void Dispose()
    {
        Preferences.UseFolder(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
