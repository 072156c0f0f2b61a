/*
 * Checks how Resources finds, caches and refuses named assets. Each test points the static
 * Resources.Folder at a fresh temporary directory, writes JSON files there or registers a factory,
 * and loads a Tuning by name. Dispose puts the earlier folder back before deleting the directory,
 * so that later tests don't inherit a missing path.
 */
namespace Platform.Tests.Core;

public class ResourcesTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string folder = Directory.CreateTempSubdirectory("vexa-resources-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the folder before it is
    /// replaced.
    /// </summary>
    readonly string previousFolder = Resources.Folder;

    public ResourcesTests() => Resources.Folder = folder;

    public void Dispose()
    {
        Resources.Folder = previousFolder;
        Directory.Delete(folder, true);
        host.Dispose();
    }

    public sealed class Tuning
    {
        public float Grip = 1f;
        public string Label = "";
    }

    [Fact]
    public void Json_asset_loads_once_and_reloads_after_unload()
    {
        // The lower-case "grip" still fills Grip, so member names are matched without regard to
        // case.
        File.WriteAllText(Path.Combine(folder, "Tuning.json"), """{ "grip": 0.8, "Label": "wet" }""");
        var first = Resources.Load<Tuning>("Tuning");
        Assert.NotNull(first);
        Assert.Equal(0.8f, first!.Grip);
        Assert.Equal("wet", first.Label);
        Assert.Same(first, Resources.Load<Tuning>("Tuning"));
        Resources.Unload("Tuning");
        Assert.NotSame(first, Resources.Load<Tuning>("Tuning"));
    }

    [Fact]
    public void Registered_factory_wins_over_files_and_a_failing_one_is_logged()
    {
        File.WriteAllText(Path.Combine(folder, "Tuning.json"), """{ "Grip": 0.1 }""");
        Resources.Register("Tuning", () => new Tuning { Grip = 2f });
        Assert.Equal(2f, Resources.Load<Tuning>("Tuning")!.Grip);

        Resources.Register<Tuning>("Broken", () => throw new InvalidOperationException("no"));
        // A failing factory gives two errors: one for the exception, then the general one for an
        // asset that was not found.
        using var failed = host.ExpectError("Resource 'Broken' failed to build: no");
        using var missing = host.ExpectError("Resource 'Broken' of type Tuning not found");
        Assert.Null(Resources.Load<Tuning>("Broken"));
    }

    [Fact]
    public void Corrupt_or_missing_asset_is_null_with_one_error_per_name()
    {
        File.WriteAllText(Path.Combine(folder, "Tuning.json"), "{ not json");
        using var corrupt = host.ExpectError("Resource 'Tuning' could not be read");
        using var notFound = host.ExpectError("of type Tuning not found");
        Assert.Null(Resources.Load<Tuning>("Tuning"));
        Assert.Null(Resources.Load<Tuning>("Missing"));
        Assert.Null(Resources.Load<Tuning>("Missing"));
        // Once for the corrupt asset, once for the missing one.
        Assert.Equal(2, notFound.Count);
    }

    [Fact]
    public void Names_that_lead_outside_the_folder_are_refused()
    {
        var inside = Path.Combine(folder, "assets");
        Directory.CreateDirectory(inside);
        // Moving the root one level down puts Secret.json just outside it. The file really exists,
        // so null comes from the refusal and not from a missing file.
        Resources.Folder = inside;
        File.WriteAllText(Path.Combine(folder, "Secret.json"), """{ "Grip": 9 }""");
        using var refused = host.ExpectError("leads outside the resources folder");
        using var notFound = host.ExpectError("of type Tuning not found");
        Assert.Null(Resources.Load<Tuning>("../Secret"));
        Assert.Null(Resources.Load<Tuning>("../Secret"));
        Assert.Null(Resources.Load<Tuning>(Path.Combine(folder, "Secret")));
        // The repeated "../Secret" is reported once and the absolute path once, which makes 2.
        Assert.Equal(2, refused.Count);
    }
}
