/*
 * Covers the lookups that game code reaches through static members: the current singleton
 * component and the settings loaded through Resources. The tests create or destroy objects, change
 * scenes or register resources under a fresh host, then check which instance the static member
 * returns.
 */
using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.Utils;

public class SettingsTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Service : Singleton<Service>
    {
        /// <summary>
        /// Counts awakenings, so the test can tell that the duplicate did not wake the first
        /// instance again.
        /// </summary>
        public int Awakened;
        protected override void AwakeSingleton() => Awakened++;
    }

    sealed class Extra : Behaviour { }

    [Fact]
    public void Second_singleton_removes_only_its_own_component()
    {
        var first = new GameObject("first").AddComponent<Service>();
        var secondObject = new GameObject("second");
        // A bystander component: it must survive, which shows that the duplicate takes neither its
        // game object nor its neighbours with it.
        secondObject.AddComponent<Extra>();
        secondObject.AddComponent<Service>();
        host.Step();

        Assert.Same(first, Service.Instance);
        Assert.Equal(1, first.Awakened);
        Assert.Null(secondObject.GetComponent<Service>());
        Assert.NotNull(secondObject.GetComponent<Extra>());
        Assert.True(secondObject.IsAlive);
    }

    [Fact]
    public void Destroyed_singleton_reads_empty_and_the_next_one_takes_over()
    {
        var first = new GameObject("first").AddComponent<Service>();
        EngineObject.Destroy(first.GameObject);
        host.Step();
        Assert.Null(Service.Instance);
        var next = new GameObject("next").AddComponent<Service>();
        // No step is run before this check, so a new singleton must take its place as soon as it
        // is added.
        Assert.Same(next, Service.Instance);
    }

    [Fact]
    public void Settings_load_once_and_survive_a_scene_change()
    {
        int loads = 0;
        // The factory makes a new object on each call, so a second load would show both in the
        // counter and in the reference checks.
        Resources.Register("Settings", () => { loads++; return new Settings(); });
        SceneManager.Register("A", () => { });
        SceneManager.Register("B", () => { });
        SceneManager.LoadScene("A");
        var first = B.Settings;
        SceneManager.LoadScene("B");
        Assert.Same(first, B.Settings);
        Assert.Same(first!.GameSettings, B.GameSettings);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Missing_settings_are_looked_up_again_on_next_access()
    {
        // The failed lookup logs an error, which this scope expects. GameSettings must still
        // return usable defaults instead of null.
        using (host.ExpectError("Resource 'Settings' of type Settings not found"))
        {
            Assert.Null(B.Settings);
            Assert.Equal(MeasurementSystem.KM, B.GameSettings.EnumMeasurementSystem);
            Assert.Empty(B.GameSettings.AvailableVehicles);
        }
        Resources.Register("Settings", () => new Settings());
        // The earlier miss must not be cached, or settings registered late would stay invisible.
        Assert.NotNull(B.Settings);
    }

    [Fact]
    public void Scene_field_and_layer_convert_implicitly()
    {
        // A default value has run no constructor, so the conversion itself must cope with a name
        // that was never set.
        Assert.Equal("", (string)default(SceneField));
        Assert.Equal("City", (string)new SceneField("City"));
        Layer layer = 7;
        Assert.Equal(7, (int)layer);
    }
}
