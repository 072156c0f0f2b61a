/*
 * Checks how a ground object is matched to its surface and what happens when the scene has no
 * GroundDetection. Lookups go through static members that find the service in the scene, so a test
 * creates it with Service, or leaves it out on purpose. Asking for an object's entity never
 * creates a service, while asking for the default surface does. Log capture starts with each test
 * and ends in Dispose.
 */
using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.Ground;

public class GroundDetectionTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly List<Log.Entry> log = Log.BeginCapture();

    public void Dispose()
    {
        Log.EndCapture();
        host.Dispose();
    }

    /// <summary>
    /// The service is found through its component in the scene, so tests that only need it to exist
    /// can ignore the returned value.
    /// </summary>
    static GroundDetection Service(string defaultCaption)
    {
        var service = new GameObject("ground detection").AddComponent<GroundDetection>();
        service.DefaultGroundConfig = new GroundConfig { Caption = defaultCaption };
        return service;
    }

    [Fact]
    public void An_object_without_entity_is_cached_as_having_none()
    {
        Service("tarmac");
        var ground = new GameObject("ground");
        // The first lookup stores the answer even when it is null. The entity added afterwards is
        // therefore not seen, so entities must be in place before an object is first looked up.
        Assert.Null(GroundDetection.GetGroundEntity(ground));

        ground.AddComponent<ObjectGroundEntity>();
        Assert.Null(GroundDetection.GetGroundEntity(ground));
    }

    [Fact]
    public void An_object_entity_answers_its_surface_anywhere()
    {
        Service("tarmac");
        var grass = new GroundConfig { Caption = "grass", WheelStiffness = 0.6f };
        var ground = new GameObject("lawn");
        ground.AddComponent<ObjectGroundEntity>().GroundConfig = grass;

        var entity = GroundDetection.GetGroundEntity(ground);

        Assert.NotNull(entity);
        // A point 10 km away still gets the same surface, as this kind of entity does not look at
        // the position.
        Assert.Same(grass, entity.GetGroundConfig(new Vector3(1e4f, -3f, 7f)));
    }

    [Fact]
    public void Lookup_without_a_service_logs_and_answers_nothing()
    {
        // The error is expected, and the null Instance below shows that the failed lookup did not
        // create a service.
        using var error = host.ExpectError("Scene without GroundDetection");
        Assert.Null(GroundDetection.GetGroundEntity(new GameObject("ground")));
        Assert.Null(GroundDetection.Instance);
    }

    [Fact]
    public void Default_surface_request_creates_exactly_one_service_from_the_settings_template()
    {
        var template = Templates.Build(() =>
        {
            var go = new GameObject("DefaultGroundDetection");
            go.AddComponent<GroundDetection>().DefaultGroundConfig = new GroundConfig { Caption = "default" };
            return go;
        });
        var settings = new Settings();
        settings.ResourcesSettings.DefaultGroundDetection = template.GetComponent<GroundDetection>();
        Resources.Register("Settings", () => settings);

        // Reading the property creates the service when there is none. The second read must find
        // the first one, hence one object and one log entry.
        var first = GroundDetection.GetDefaultGroundConfig;
        var second = GroundDetection.GetDefaultGroundConfig;

        Assert.Equal("default", first.Caption);
        Assert.Same(first, second);
        Assert.Single(GameObject.FindObjectsOfType<GroundDetection>());
        Assert.Single(log, e => e.Message == "GroundDetection has been created");
    }

    [Fact]
    public void Without_a_template_the_created_service_has_a_plain_surface_that_keeps_the_tyres_grip()
    {
        Resources.Register("Settings", () => new Settings());
        using var error = host.ExpectError("Settings without DefaultGroundDetection, an empty one is used");

        var surface = GroundDetection.GetDefaultGroundConfig;

        // A stiffness of 1 leaves the grip as it is, where the grass above has 0.6.
        Assert.Equal(1f, surface.WheelStiffness);
        Assert.NotNull(GroundDetection.Instance);
        Assert.Same(surface, GroundDetection.GetDefaultGroundConfig);
        Assert.Single(log, e => e.Message == "GroundDetection has been created");
    }
}
