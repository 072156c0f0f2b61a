/*
 * Checks in two ways that process-wide state does not outlive the HeadlessHost it was made under.
 * A table of named cases pairs an action that fills a cache with a check made under the next host.
 * A reflection scan then compares the types that own changeable static fields with the types that
 * own a hook in Runtime.ResetHooks, which catches a cache nobody wrote a case for. A new static
 * cache in the game therefore needs a hook registered by its own type.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Tests.Shell;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Effects;
using Vexa.Content.Levels.City;
using Vexa.Content.Surfaces;

namespace Game.Tests.Utils;

/// <summary>Two headless hosts in a row: whatever the first run cached, the second starts from scratch.</summary>
public class RuntimeResetTests
{
    /// <summary>
    /// Serves the singleton case and also gives RunStaticConstructor a closed form of
    /// Singleton&lt;&gt;, found through this type's base class.
    /// </summary>
    sealed class Service : Singleton<Service> { }

    /// <summary>What the first run leaves behind, and how the second run shows it did not leak.</summary>
    sealed record Leak(Action FirstRun, Action SecondRun);

    /// <summary>
    /// Each key becomes one theory case through LeakNames, so adding an entry adds a test. Only the
    /// name travels as theory data; the delegates are looked up again inside the test.
    /// </summary>
    static readonly Dictionary<string, Leak> Leaks = new()
    {
        ["settings"] = new(
            () =>
            {
                GameContent.Register();
                Assert.NotEmpty(B.GameSettings.AvailableVehicles);
            },
            () =>
            {
                GameContent.Register();
                // The template is fetched after the second registration, so a vehicle list that
                // still began with the first run's entry would fail the reference check.
                var template = Templates.Get<VehicleController>(CompactCar.Design.TemplateName);
                Assert.Same(template, B.GameSettings.AvailableVehicles[0]);
            }),
        ["input bindings"] = new(
            () =>
            {
                GameContent.Register();
                Platform.Input.Input.Bindings = new([], [new("HandBrake", [Platform.Input.KeyCode.B])]);
            },
            () =>
            {
                // This check has to come before Register, which installs the default bindings and
                // would hide a leftover from the first run.
                Assert.Same(Platform.Input.InputBindings.None, Platform.Input.Input.Bindings);
                GameContent.Register();
                Assert.Same(Vexa.Content.Player.GameBindings.Defaults, Platform.Input.Input.Bindings);
            }),
        ["advertising"] = new(
            () => Advertising.Service = new RecordingAdvertising(),
            () => Assert.IsType<HouseAdvertising>(Advertising.Service)),
        ["city layout"] = new(
            () =>
            {
                // Reading Layout after registering seed 7 fills whatever it caches. The second run
                // registers nothing, so its layout must come from DefaultSeed again.
                CityLevel.Register(citySeed: 7);
                _ = CityLevel.Layout;
            },
            () => Assert.Equal(CityLayout.Generate(CityLevel.DefaultSeed).StartPoints[0], CityLevel.Layout.StartPoints[0])),
        ["singleton"] = new(
            () => new GameObject("service").AddComponent<Service>(),
            () => Assert.Null(Service.Instance)),
        ["first path"] = new(
            () => new GameObject("path").AddComponent<AIPath>(),
            () =>
            {
                Assert.Null(AIPath.FirstPath);
                Assert.Empty(AIPath.AIPaths);
            }),
        ["surface effects"] = new(
            () => SurfaceEffects.Bind(),
            () =>
            {
                // Bind is not called in the second run, so particles still set here could only
                // come from the first.
                Assert.Null(GroundSurfaces.Asphalt.SlipParticles);
                Assert.Null(GroundSurfaces.Grass.IdleParticles);
            }),
    };

    public static TheoryData<string> LeakNames => new(Leaks.Keys);

    [Theory]
    [MemberData(nameof(LeakNames))]
    public void A_second_host_sees_nothing_the_first_run_cached(string name)
    {
        var leak = Leaks[name];
        // The first host must be disposed before the second is created. The step in between lets
        // objects added by FirstRun live through a frame, so state set during the frame is covered
        // too.
        using (var host = new HeadlessHost())
        {
            leak.FirstRun();
            host.Step();
        }
        using (new HeadlessHost()) leak.SecondRun();
    }

    /// <summary>
    /// Open generic definitions, compared with GetGenericTypeDefinition, so that List&lt;int&gt;
    /// and List&lt;string&gt; both match the first entry.
    /// </summary>
    static readonly Type[] MutableContainers = [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>)];

    /// <summary>
    /// A static field the game can change (assignable, or a readonly list, set or map) is process-wide state, so its
    /// type must join the runtime's reset. Readonly tables, arrays and lazily synthesised content are left out.
    /// </summary>
    [Fact]
    public void Every_mutable_static_field_of_the_game_belongs_to_a_type_that_joins_the_reset()
    {
        var owners = new HashSet<Type>();
        foreach (var type in typeof(B).Assembly.GetTypes())
        {
            // Closure and lambda classes hold static delegate caches that are not game state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants show up as static fields in reflection but cannot change.
                if (field.IsLiteral) continue;
                bool container = field.FieldType.IsGenericType && MutableContainers.Contains(field.FieldType.GetGenericTypeDefinition());
                // An assignable field counts whatever its type, including the backing field of a
                // static property with a setter. A readonly field counts only as a container: a
                // readonly List<int> does, a readonly int[] does not.
                if (!field.IsInitOnly || container) owners.Add(type);
            }
        }
        // Static constructors otherwise run on first use. Forcing them here gets hooks registered
        // during type initialization into the list, whichever tests ran earlier.
        foreach (var owner in owners) RunStaticConstructor(owner);

        var joined = new HashSet<Type>();
        foreach (var hook in Runtime.ResetHooks) joined.Add(OwnerOf(hook.Method.DeclaringType!));
        var missing = owners.Where(t => !joined.Contains(t)).Select(t => t.FullName).Order().ToList();
        Assert.True(missing.Count == 0, "static state outside the reset hook: " + string.Join(", ", missing));
    }

    /// <summary>A generic owner runs its constructor through a subclass that closes it.</summary>
    static void RunStaticConstructor(Type owner)
    {
        if (!owner.IsGenericTypeDefinition)
        {
            RuntimeHelpers.RunClassConstructor(owner.TypeHandle);
            return;
        }
        // Each closed form of a generic type has its own statics, and the open definition cannot
        // be initialized. The search covers the non-public nested types of this class, so a new
        // generic owner needs such a subclass here.
        var closing = typeof(RuntimeResetTests).GetNestedTypes(BindingFlags.NonPublic)
            .Select(t => t.BaseType)
            .FirstOrDefault(b => b is { IsGenericType: true } && b.GetGenericTypeDefinition() == owner);
        Assert.True(closing is not null, $"no test type closes {owner.Name}");
        RuntimeHelpers.RunClassConstructor(closing!.TypeHandle);
    }

    /// <summary>The type that wrote the hook: lambdas live in compiler-made nested types.</summary>
    static Type OwnerOf(Type type)
    {
        while (type.IsDefined(typeof(CompilerGeneratedAttribute)) && type.DeclaringType is { } outer) type = outer;
        // GetTypes lists generic types as definitions, so Singleton<Service> must be reduced to
        // Singleton<> before the two sets can match.
        return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
    }
}
