using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Xunit.Abstractions;

namespace Game.Tests.Content.Cars;

/// <summary>The cars' levels of detail: cheap enough far away, and damage shows on every level.</summary>
public class CarLodTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly ITestOutputHelper output;

    public CarLodTests(ITestOutputHelper output)
    {
        this.output = output;
        GameContent.Register();
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Templates => new() { CompactCar.TemplateName, SportsCoupe.TemplateName, Pickup.TemplateName };

    static int Triangles(LODGroup group, int level)
    {
        int total = 0;
        foreach (var renderer in group.GetLODs()[level].Renderers)
        {
            var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
            int slots = renderer.SharedMaterials.Length;
            for (int s = 0; s < mesh.SubMeshCount && s < slots; s++) total += mesh.LodTriangleData(Math.Min(level, mesh.LodCount - 1), s).Length / 3;
        }
        return total;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Mid_and_far_levels_keep_within_their_triangle_budgets(string template)
    {
        var car = Platform.Templates.Get<CarController>(template)!;
        var group = car.GetComponent<LODGroup>()!;
        Assert.Equal(3, group.LodCount);
        int near = Triangles(group, 0), mid = Triangles(group, 1), far = Triangles(group, 2);
        output.WriteLine($"{template}: {near} / {mid} / {far} triangles");
        Assert.InRange(mid, 1, 6000);
        Assert.InRange(far, 1, 1500);
        Assert.Equal(2, group.ShadowLevel);
    }

    [Theory]
    [InlineData(1, 30f)]
    [InlineData(2, 150f)]
    public void A_dent_shows_on_the_merged_view_of_a_lower_level(int level, float distance)
    {
        var template = Platform.Templates.Get<CarController>(CompactCar.TemplateName)!;
        var car = EngineObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        host.Step();
        var group = car.GetComponent<LODGroup>()!;
        var shell = car.Transform.Find("Body")!.Find("Shell")!.GetComponent<MeshFilter>()!;
        var before = shell.SharedMesh!.Vertices;
        var view = View(group, level);
        LookFrom(car, distance);
        Assert.Equal(level, group.CurrentLevel);
        var viewBefore = view.SharedMesh!.Vertices;

        var damage = car.GetComponent<VehicleDamageController>()!;
        var front = new Vector3(0f, 0.6f, 2.1f);
        for (int i = 0; i < 5; i++)
            damage.SetDamage(new DamageData { DamagePoint = front, DamageForce = new Vector3(0f, 0f, -30f), SurfaceNormal = -Vector3.UnitZ, MassFactor = 1f });
        damage.FinalizeDamage();

        var dented = shell.SharedMesh!;
        Assert.Equal(3, dented.LodCount);
        var after = dented.VertexData;
        bool moved = false;
        foreach (int index in dented.LodTriangleData(level, 0)) moved |= Vector3.Distance(before[index], after[index]) > 1e-3f;
        Assert.True(moved, $"the shell's level {level} shows no dent");

        host.Step();
        var viewAfter = view.SharedMesh!.VertexData;
        Assert.Equal(viewBefore.Length, viewAfter.Length);
        moved = false;
        for (int i = 0; i < viewAfter.Length; i++) moved |= Vector3.Distance(viewBefore[i], viewAfter[i]) > 1e-3f;
        Assert.True(moved, $"the merged view of level {level} shows no dent");
    }

    [Fact]
    public void The_far_view_is_one_mesh_with_a_draw_per_material_and_drops_a_part_that_is_gone()
    {
        var template = Platform.Templates.Get<CarController>(CompactCar.TemplateName)!;
        var car = EngineObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        host.Step();
        var group = car.GetComponent<LODGroup>()!;
        var farView = View(group, 2);
        LookFrom(car, 150f);
        var materials = farView.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.InRange(materials.Length, 1, 24);
        Assert.Equal(materials.Length, materials.Distinct().Count());
        Assert.NotSame(template.GetComponent<LODGroup>()!.GetLODs()[2].Renderers[0].GetComponent<MeshFilter>()!.SharedMesh, farView.SharedMesh);
        int whole = farView.SharedMesh!.TriangleCount();

        car.Transform.Find("Body")!.Find("Hood")!.GameObject.SetActive(false);
        host.Step();
        Assert.True(farView.SharedMesh!.TriangleCount() < whole, "the hidden hood is still in the far view");
    }

    static MeshFilter View(LODGroup group, int level)
        => group.GetLODs()[level].Renderers.Single(r => r.GetComponent<MergedCarView>() is not null).GetComponent<MeshFilter>()!;

    /// <summary>A camera <paramref name="distance"/> ahead of the car looking back at it, its levels chosen for that view.</summary>
    void LookFrom(GameObject car, float distance)
    {
        var eye = new GameObject("Far eye");
        var camera = eye.AddComponent<Camera>();
        eye.Transform.SetPositionAndRotation(car.Transform.Position + new Vector3(0f, 2f, distance), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f));
        host.Step();
        new DrawList().Build(camera);
        host.Step();
    }
}
