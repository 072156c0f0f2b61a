using System.Runtime.CompilerServices;

namespace Tests;

/// <summary>
/// The test run keeps its settings in a config folder of its own, made empty when the assembly loads and removed
/// when the run ends. Tests that set no preferences folder would otherwise read and write the machine's real one,
/// and pass or fail on whatever an earlier run (or a player) left there.
/// </summary>
static class FreshConfigFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        string folder = Directory.CreateTempSubdirectory("vexa-test-config-").FullName;
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}
