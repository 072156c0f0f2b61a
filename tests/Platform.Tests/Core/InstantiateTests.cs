/*
 * Checks what a clone of a template shares with its source and what it gets of its own.
 * BuildTemplate makes a two-object hierarchy with a Part on each object, and the tests read either
 * the template itself or a copy returned by EngineObject.Instantiate. Part counts its Awake calls,
 * which is how a dormant template is told from a live clone. The last test covers the named
 * registry of template builders.
 */
namespace Platform.Tests.Core;

public class InstantiateTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Apart from its name, only the ISharedAsset marker separates this from a plain class such as
    /// Tuning: the clone keeps this very instance but gets a new Tuning.
    /// </summary>
    sealed class SharedThing : ISharedAsset { }

    sealed class Tuning
    {
        public float Power = 1f;
        public float[] Points = [1, 2];
    }

    sealed class Part : Behaviour
    {
        public Part? Sibling;
        public Transform? Marker;
        public GameObject? Outside;
        public Tuning Config = new();
        public SharedThing? Asset;
        public List<Transform> Nodes = new();
        /// <summary>
        /// Private but marked SerializeField, so 42 reaches the clone. runtimeState below has no
        /// such mark, and its 99 comes back as 0.
        /// </summary>
        [SerializeField] int authoredSecret;
        int runtimeState;
        public Action? Changed;
        public int AwakeCount;

        public int AuthoredSecret { get => authoredSecret; set => authoredSecret = value; }
        public int RuntimeState { get => runtimeState; set => runtimeState = value; }
        protected override void Awake() => AwakeCount++;
    }

    static (GameObject Root, Part A, Part B) BuildTemplate(GameObject outside, SharedThing asset)
    {
        var root = Templates.Build(() =>
        {
            var r = new GameObject("car");
            var child = new GameObject("wheel");
            child.Transform.SetParent(r.Transform, false);
            // The offset is traced later: a clone placed at (5, 0, 0) without rotation must have
            // its child at (5 + 1, 0, 2).
            child.Transform.LocalPosition = new Vector3(1, 0, 2);
            var a = r.AddComponent<Part>();
            var b = child.AddComponent<Part>();
            a.Sibling = b;
            a.Marker = child.Transform;
            a.Outside = outside;
            a.Asset = asset;
            a.Nodes.Add(child.Transform);
            a.Config.Power = 7f;
            a.AuthoredSecret = 42;
            a.RuntimeState = 99;
            a.Changed = () => { };
            return r;
        });
        return (root, root.GetComponent<Part>()!, root.Transform.GetChild(0).GameObject.GetComponent<Part>()!);
    }

    [Fact]
    public void Template_is_never_live()
    {
        var (root, a, _) = BuildTemplate(new GameObject("outside"), new SharedThing());
        // A live Part would wake in this frame. The count stays 0, and even a search that includes
        // inactive objects finds nothing.
        host.Step();
        Assert.True(root.IsTemplate);
        Assert.Equal(0, a.AwakeCount);
        Assert.Empty(GameObject.FindObjectsOfType<Part>(true));
    }

    [Fact]
    public void Clone_remaps_inner_references_and_shares_outside_ones()
    {
        var outside = new GameObject("outside");
        var asset = new SharedThing();
        var (_, a, b) = BuildTemplate(outside, asset);

        // Passing a component copies the whole hierarchy around it and returns the copy's
        // counterpart of that component.
        var copy = EngineObject.Instantiate(a, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyChild = copy.Transform.GetChild(0);
        var copyB = copyChild.GameObject.GetComponent<Part>()!;

        Assert.NotSame(a, copy);
        Assert.Same(copyB, copy.Sibling);
        Assert.Same(copyChild, copy.Marker);
        Assert.Same(copyChild, Assert.Single(copy.Nodes));
        Assert.Same(outside, copy.Outside);
        Assert.Same(asset, copy.Asset);
        Assert.Equal(new Vector3(6, 0, 2), copyChild.Position);
        // No frame has been stepped, so both Awake calls ran inside Instantiate.
        Assert.Equal(1, copy.AwakeCount);
        Assert.Equal(1, copyB.AwakeCount);
    }

    [Fact]
    public void Clone_deep_copies_records_copies_authored_fields_and_resets_runtime_state()
    {
        var (_, a, _) = BuildTemplate(new GameObject("outside"), new SharedThing());
        var copy = EngineObject.Instantiate(a);

        Assert.NotSame(a.Config, copy.Config);
        Assert.NotSame(a.Config.Points, copy.Config.Points);
        Assert.Equal(7f, copy.Config.Power);
        // Writing through the copy and reading the source shows that the array elements are
        // separate too.
        copy.Config.Points[0] = 100;
        Assert.Equal(1, a.Config.Points[0]);

        Assert.Equal(42, copy.AuthoredSecret);
        Assert.Equal(0, copy.RuntimeState);
        Assert.Null(copy.Changed);
    }

    [Fact]
    public void Clone_of_an_inactive_template_stays_inactive_and_wakes_when_activated()
    {
        var template = Templates.Build(() =>
        {
            var go = new GameObject("hidden");
            go.AddComponent<Part>();
            // Switched off while still being built, so the copy starts with ActiveSelf false and
            // its Awake waits for the first SetActive(true).
            go.SetActive(false);
            return go;
        });
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Part>()!.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Part>()!.AwakeCount);
    }

    [Fact]
    public void Registered_templates_are_built_once_and_unknown_names_log()
    {
        int builds = 0;
        Templates.Register("crate", () => { builds++; return new GameObject("crate"); });
        // The builder runs on the first Get and its result is kept, so two lookups give one
        // instance and one build.
        Assert.Same(Templates.Get("crate"), Templates.Get("crate"));
        Assert.Equal(1, builds);

        using var error = host.ExpectError("Template 'nothing' is not registered");
        Assert.Null(Templates.Get("nothing"));
        Assert.Equal(1, error.Count);
    }
}
