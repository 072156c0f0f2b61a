/*
 * Exercises how a glass pane starts, takes damage and breaks, with and without the optional broken
 * material and shards effect. The Pane helper builds an inactive object, fills in its settings and
 * only then activates it, so initialization sees the finished setup. The tests then break the pane
 * through SetDamage or Kill and look at the renderer's material slots, its Enabled flag and the
 * particles. Breaking is checked straight after the call, with no frame stepped in between.
 */
using Platform.Rendering;
using Vexa;

namespace Game.Tests.Damage;

public class GlassTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly Material clear = new("glass") { Transparent = true };
    readonly Material frame = new("frame");
    readonly Material broken = new("broken glass");

    public void Dispose() => host.Dispose();

    (GlassDO Pane, MeshRenderer Renderer, ParticleSystem Shards) Pane(bool withBrokenMaterial, bool withShards, int glassIndex = 1)
    {
        var go = new GameObject("windscreen");
        // Inactive while it is assembled: the glass index, materials and shards must be set before
        // activation runs the pane's initialization.
        go.SetActive(false);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(1.4f, 0.6f, 0.02f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [frame, clear];
        // The shards object exists even when withShards is false, so a test can check that a pane
        // leaves an effect it was not given alone.
        var shardsObject = new GameObject("shards");
        shardsObject.Transform.SetParent(go.Transform, false);
        var shards = shardsObject.AddComponent<ParticleSystem>();
        var pane = go.AddComponent<GlassDO>();
        pane.GlassMaterialIndex = glassIndex;
        if (withBrokenMaterial) pane.BrokenGlassMaterial = broken;
        if (withShards) pane.ShardsParticles = shards;
        go.SetActive(true);
        return (pane, renderer, shards);
    }

    [Fact]
    public void Initialization_hides_the_shards_and_keeps_the_shared_materials()
    {
        var (_, renderer, shards) = Pane(withBrokenMaterial: true, withShards: true);
        Assert.False(shards.GameObject.ActiveSelf);
        var slots = renderer.SharedMaterials;
        Assert.Same(frame, slots[0]);
        Assert.Same(clear, slots[1]);
    }

    [Fact]
    public void Breaking_swaps_in_the_broken_material_and_plays_the_shards()
    {
        var (pane, renderer, shards) = Pane(withBrokenMaterial: true, withShards: true);
        // Read before the break, so the later check proves that only slot 1 changed.
        var ownFrame = renderer.SharedMaterials[0];

        pane.SetDamage(100f);

        Assert.Same(broken, renderer.SharedMaterials[1]);
        Assert.Same(ownFrame, renderer.SharedMaterials[0]);
        Assert.True(renderer.Enabled);
        Assert.True(shards.GameObject.ActiveSelf);
        Assert.True(shards.IsPlaying);
    }

    [Fact]
    public void Panes_sharing_one_shards_effect_each_burst_it_from_their_own_middle()
    {
        var shards = new GameObject("car shards").AddComponent<ParticleSystem>();
        // World space keeps the particles of the first burst in place when the shared effect moves
        // to the second pane, and the point shape starts each one exactly at the emitter, which
        // allows an exact position check.
        shards.Main.SimulationSpace = ParticleSimulationSpace.World;
        shards.Shape.Shape = ParticleShape.Point;
        var (left, _, _) = Pane(withBrokenMaterial: true, withShards: false);
        var (right, _, _) = Pane(withBrokenMaterial: true, withShards: false);
        left.Transform.Position = new Vector3(-2f, 1f, 0f);
        right.Transform.Position = new Vector3(2f, 1f, 0f);
        left.ShardsParticles = right.ShardsParticles = shards;

        left.Kill();
        Assert.Equal(left.ShardCount, shards.ParticleCount);
        Assert.All(shards.Particles.ToArray(), p => Assert.Equal(left.Transform.Position, p.Position));
        right.Kill();
        // The second burst adds to the first. No frame passes between the kills, so no particle
        // has aged away.
        Assert.Equal(left.ShardCount + right.ShardCount, shards.ParticleCount);
        Assert.Equal(new Vector3(2f, 1f, 0f), shards.Transform.Position);
    }

    [Fact]
    public void A_pane_without_broken_material_shards_or_sound_just_disappears()
    {
        var (pane, renderer, shards) = Pane(withBrokenMaterial: false, withShards: false);
        pane.Kill();
        Assert.False(renderer.Enabled);
        Assert.True(shards.GameObject.ActiveSelf);   // not the pane's shards: left alone
    }

    [Fact]
    public void A_glass_slot_outside_the_materials_is_reported_and_the_pane_breaks_by_disappearing()
    {
        // Opened before the pane is built because activation raises the error. With two materials
        // the valid slots are 0 and 1, so 5 is outside.
        using var error = host.ExpectError("GlassMaterialIndex 5 is outside the renderer's 2 materials");
        var (pane, renderer, _) = Pane(withBrokenMaterial: true, withShards: false, glassIndex: 5);
        Assert.Equal(1, error.Count);
        pane.Kill();
        Assert.False(renderer.Enabled);
    }
}
