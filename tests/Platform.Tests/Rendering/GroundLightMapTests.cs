using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Baked lamps' light on the ground: the same pools the shader's lights would give, baked again only when a
/// baked lamp changes.</summary>
public class GroundLightMapTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GroundLightMap map = new();

    public void Dispose() => host.Dispose();

    static Light StreetLamp(Vector3 position, LightmapBakeType bake = LightmapBakeType.Baked)
    {
        var go = new GameObject("street lamp");
        go.Transform.Position = position;
        go.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Range = 16f;
        light.SpotAngle = 120f;
        light.Intensity = 2f;
        light.LightmapBakeType = bake;
        return light;
    }

    [Fact]
    public void A_baked_lamp_lights_a_pool_under_it_that_fades_with_distance_and_height()
    {
        StreetLamp(new Vector3(10, 7, 20));
        StreetLamp(new Vector3(200, 7, 20), LightmapBakeType.Realtime);   // drawn per draw, not baked
        Assert.True(map.Refresh());

        // Straight below: falloff (1 - 49/256)^2 of the lamp's 2, facing it fully.
        float below = map.IrradianceAt(10, 20).X;
        Assert.InRange(below, 1.2f, 1.4f);
        float aside = map.IrradianceAt(16, 20).X;
        Assert.InRange(aside, 0.05f, below * 0.8f);
        Assert.Equal(0f, map.IrradianceAt(10, 40).X);       // beyond its reach
        Assert.Equal(0f, map.IrradianceAt(200, 20).X);      // the realtime lamp is not in the map
        Assert.Equal(7f, map.Fade.Y, 3);                    // gone by the lamp's own height
        Assert.True(map.Fade.X is > 0f and < 7f);
    }

    [Fact]
    public void The_map_is_baked_again_only_when_a_baked_lamp_changes_and_is_empty_without_any()
    {
        Assert.True(map.Refresh());
        Assert.Null(map.Texture);

        var lamp = StreetLamp(new Vector3(0, 6, 0));
        Assert.True(map.Refresh());
        int version = map.Texture!.Version;
        Assert.False(map.Refresh());
        Assert.Equal(version, map.Texture.Version);

        lamp.Intensity = 1f;
        Assert.True(map.Refresh());
        Assert.InRange(map.IrradianceAt(0, 0).X, 0.65f, 0.8f);   // (1 - 36/256)^2 of 1

        lamp.GameObject.SetActive(false);   // the lamps go off by day
        Assert.True(map.Refresh());
        Assert.Null(map.Texture);
    }
}
