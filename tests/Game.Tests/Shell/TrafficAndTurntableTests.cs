/*
 * Checks how traffic cars get their body color and how the menu's turntable turns a car.
 * TrafficCar builds a bare two-part car for the paint tests, while TrafficPaintTests uses a real
 * car template with TrafficPaint added. In both, the components are set up first, a ShellScene
 * step lets them act, and the materials on the renderers are then compared with the color that
 * Candidate gives for the car's randomNum.
 */
using Platform.Rendering;
using Vexa;

namespace Game.Tests.Shell;

public class TrafficAndTurntableTests
{
    /// <summary>A traffic car with two parts whose body material sits in slot 1 and slot 0, both sharing <paramref name="body"/>.</summary>
    static CarColorTraffic TrafficCar(Material body, Material trim)
    {
        var root = new GameObject("Traffic");
        MeshRenderer Part(string name, params Material[] materials)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = materials;
            return renderer;
        }
        var color = root.AddComponent<CarColorTraffic>();
        // The two arrays run in parallel: entry i of the second is the body's slot in renderer i.
        // Both are filled before the first step, in which the car is painted.
        color.carRenderer = [Part("Shell", trim, body), Part("Doors", body)];
        color.bodyMaterialPositionInCarRender = [1, 0];
        return color;
    }

    [Fact]
    public void Traffic_cars_pick_each_of_the_ten_colors_and_paint_one_copy_per_car_on_all_its_parts()
    {
        using var shell = new ShellScene();
        // The seed makes the draw repeatable. With 200 even draws from ten colors, a given color
        // is missing with a chance of 0.9^200, less than one in a billion.
        Rng.InitState(42);
        var body = new Material("Shared Body") { Color = Color.Black };
        var trim = new Material("Trim");
        var cars = Enumerable.Range(0, 200).Select(_ => TrafficCar(body, trim)).ToArray();
        shell.Step();

        Assert.Equal(Enumerable.Range(0, 10), cars.Select(c => c.randomNum).Distinct().Order());
        foreach (var car in cars)
        {
            var expected = car.Candidate(car.randomNum).ToColor();
            Assert.Equal(expected, car.carRenderer[0].SharedMaterials[1]!.Color);
            // Both parts must hold the same material object, not just equal colors, while the trim
            // beside it stays the shared one.
            Assert.Same(car.carRenderer[0].SharedMaterials[1], car.carRenderer[1].SharedMaterials[0]);
            Assert.Same(trim, car.carRenderer[0].SharedMaterials[0]);
        }
        // 200 cars must give 200 different body materials, and the shared one must still be black:
        // painting it directly would recolor every car at once.
        Assert.Equal(cars.Length, cars.Select(c => c.carRenderer[0].SharedMaterials[1]).Distinct().Count());
        Assert.Equal(Color.Black, body.Color);
    }

    [Theory]
    [InlineData(0, 171, 171, 171)]
    [InlineData(2, 36, 83, 87)]
    [InlineData(7, 164, 26, 20)]
    [InlineData(9, 116, 147, 119)]
    public void Candidate_colors_run_from_the_first_to_the_tenth(int index, byte r, byte g, byte b)
    {
        using var shell = new ShellScene();
        var car = new GameObject("Traffic").AddComponent<CarColorTraffic>();
        Assert.Equal(new Color32(r, g, b, 255), car.Candidate(index));
    }

    [Fact]
    public void A_part_without_the_named_body_slot_is_reported_and_the_others_are_painted()
    {
        using var shell = new ShellScene();
        var car = TrafficCar(new Material("Body"), new Material("Trim"));
        // The shell has only slots 0 and 1, so slot 5 does not exist; the doors' slot 0 is valid
        // and must still be painted.
        car.bodyMaterialPositionInCarRender = [5, 0];
        var log = Log.BeginCapture();
        // The capture ends even when the step throws, so it does not stay on for later tests.
        try { shell.Step(); }
        finally { Log.EndCapture(); }
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "[Traffic] Body material 5 of part 0 does not exist");
        Assert.Equal(car.Candidate(car.randomNum).ToColor(), car.carRenderer[1].SharedMaterials[0]!.Color);
    }

    [Fact]
    public void The_turntable_turns_the_car_about_its_own_up_axis_at_its_speed()
    {
        using var shell = new ShellScene();
        var car = new GameObject("Display");
        // Tilted by 0.3 radians, the car's up axis differs from the world's. A turn about the
        // world's up would swing the car's own up round and fail the check on it below.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var up = car.Transform.Up;
        var turn = car.AddComponent<CarRotationMenu>();
        turn.rotateSpeed = 30f;
        shell.Step();
        var start = car.Transform.Forward;
        shell.Host.RunSeconds(2f);

        // The test never sets thisCar, so the component must have taken the object it sits on.
        Assert.Same(car, turn.thisCar);
        Assert.True(Vector3.Distance(up, car.Transform.Up) < 1e-4f);
        // Rounding can push the dot product just past 1, where Acos gives NaN, hence the clamp. At
        // 30 degrees a second, two seconds make 60.
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(start, car.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(60f, degrees, 0.5f);
    }
}

public class TrafficPaintTests
{
    [Fact]
    public void Traffic_copies_of_a_car_get_their_own_body_color_and_leave_the_shared_paint_alone()
    {
        using var shell = new ShellScene();
        Vexa.Content.GameContent.Register();
        var template = Templates.Get(Vexa.Content.Cars.SportsCoupe.TemplateName)!;
        var shared = Vexa.Content.Menus.DisplayCar.BodyMaterial(template)!;
        var before = shared.Color;
        // A second car from the same template without traffic paint; it must still carry the
        // shared material at the end.
        var player = EngineObject.Instantiate(template);
        var traffic = EngineObject.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var paint = Vexa.Content.Menus.TrafficPaint.Add(traffic)!;
        shell.Step();

        // Assert.All passes on an empty array, so this also keeps the checks below from passing
        // with nothing painted.
        Assert.True(paint.carRenderer.Length > 3, "doors, bonnet, boot and shell carry the paint");
        var color = paint.Candidate(paint.randomNum).ToColor();
        Assert.All(paint.carRenderer, (part, i) => Assert.Equal(color, part.SharedMaterials[paint.bodyMaterialPositionInCarRender[i]]!.Color));
        Assert.All(paint.carRenderer, (part, i) => Assert.NotSame(shared, part.SharedMaterials[paint.bodyMaterialPositionInCarRender[i]]));
        // Distinct leaves a single material: all parts share one copy, so the car has one color
        // throughout.
        Assert.Single(paint.carRenderer.Select((part, i) => part.SharedMaterials[paint.bodyMaterialPositionInCarRender[i]]).Distinct());
        Assert.Equal(before, shared.Color);
        Assert.Same(shared, Vexa.Content.Menus.DisplayCar.BodyMaterial(player));
    }
}
