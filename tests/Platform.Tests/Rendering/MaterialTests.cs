/*
 * Checks how renderers share materials, meshes and property blocks, and when they take copies of
 * their own. Painted builds the two-slot renderer that each test starts from. The tests then
 * change something through one handle (SharedMaterials, Materials, Mesh or a
 * MaterialPropertyBlock) and read it back through another, to see whether the change crossed over.
 * A HeadlessHost lives as long as the test object and also catches expected errors.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MaterialTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static MeshRenderer Painted(Material paint)
    {
        var go = new GameObject("car");
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        // Slot 0 holds the caller's material, so several renderers can share it, while slot 1 gets
        // a new glass for each call.
        renderer.SharedMaterials = [paint, new Material("glass")];
        return renderer;
    }

    [Fact]
    public void Shared_material_recolors_every_renderer_but_an_own_copy_stays_apart()
    {
        var paint = new Material("paint");
        var menuCar = Painted(paint);
        var levelCar = Painted(paint);
        var trafficCar = Painted(paint);

        // Reading Materials gives this renderer copies of its own, so the later red written to
        // paint can't reach the green slot.
        var own = trafficCar.Materials;
        own[0].Color = Color.Green;
        trafficCar.Materials = own;
        paint.Color = Color.Red;

        Assert.Equal(Color.Red, menuCar.SharedMaterial!.Color);
        Assert.Equal(Color.Red, levelCar.SharedMaterial!.Color);
        Assert.Equal(Color.Green, trafficCar.SharedMaterial!.Color);
        Assert.Same(own[0], trafficCar.Materials[0]);   // taking the copies again gives the same copies
        Assert.Same(trafficCar.Material, trafficCar.Materials[0]);
    }

    [Fact]
    public void A_shared_material_swapped_into_a_slot_stays_shared_and_is_copied_before_a_change()
    {
        var broken = new Material("broken glass");
        var pane = Painted(new Material("paint"));
        var otherPane = Painted(new Material("paint"));
        pane.SetSharedMaterial(1, broken);
        otherPane.SetSharedMaterial(1, broken);
        Assert.Same(broken, pane.SharedMaterials[1]);

        // Slot 1 holds the shared broken glass again, so Materials must copy it before the red is
        // written.
        var own = pane.Materials;
        own[1].Color = Color.Red;
        Assert.NotSame(broken, own[1]);
        Assert.Equal(Color.White, broken.Color);   // the other pane's glass is untouched
        Assert.Same(broken, otherPane.SharedMaterials[1]);

        // The expectation has to be in place before the call that logs. Slots are 0 and 1, so
        // index 2 is the first one outside.
        host.ExpectError("outside its 2 slots");
        pane.SetSharedMaterial(2, broken);
    }

    [Fact]
    public void Instantiated_renderers_share_materials_and_meshes_until_they_take_copies()
    {
        var paint = new Material("paint");
        var original = Painted(paint);
        var clone = EngineObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(paint, clone.SharedMaterial);
        Assert.Same(original.GetComponent<MeshFilter>()!.SharedMesh, clone.GetComponent<MeshFilter>()!.SharedMesh);

        // Mesh, unlike SharedMesh, gives the clone its own copy. A leak would put the original's
        // vertex 0 at the origin, where a unit box centred there has no corner.
        clone.GetComponent<MeshFilter>()!.Mesh.Vertices = new Vector3[24];
        Assert.NotEqual(Vector3.Zero, original.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[0]);
    }

    [Fact]
    public void Property_block_is_copied_in_and_out()
    {
        var renderer = Painted(new Material());
        var block = new MaterialPropertyBlock();
        block.SetColor(Shader.EmissionColorId, new Color(2, 2, 2, 2));
        renderer.SetPropertyBlock(block);
        // Changing the block after it was set shows that the renderer kept the earlier values.
        block.SetColor("_EmissionColor", Color.Black);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(new Color(2, 2, 2, 2), read.GetColor("_EmissionColor"));
        Assert.Equal(Shader.PropertyToID("_EmissionColor"), Shader.EmissionColorId);
        Assert.Equal(Color.Black, renderer.SharedMaterial!.EmissionColor);   // the material is untouched
    }
}
