using Game.Tests.Player;
using Vexa;

namespace Game.Tests.Shell;

public class StoredQualityTests : IDisposable
{
    readonly PlayerScene scene = new();
    readonly int before = QualitySettings.GetQualityLevel();

    public void Dispose()
    {
        QualitySettings.SetQualityLevel(before, applyExpensiveChanges: false);
        scene.Dispose();
    }

    [Theory]
    [InlineData(0, 0)]   // the choice of the last run is in force again at start
    [InlineData(3, 3)]
    [InlineData(9, 2)]   // a stored level that is none leaves the default
    [InlineData(-1, 2)]
    public void The_graphics_quality_chosen_last_time_is_applied_at_start(int stored, int expected)
    {
        QualitySettings.SetQualityLevel(2, applyExpensiveChanges: false);
        Preferences.SetInt(Manager.GraphicsQualityKey, stored);
        PlayerSettings.ApplyAtStart();
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
    }
}
