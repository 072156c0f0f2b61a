using Platform.Physics;
using Platform.Rendering;

namespace Vexa.Content.Levels;

/// <summary>
/// Static ground pieces of the test track: a box that is drawn, collides and tells wheels its surface. Textures
/// repeat every few metres whatever the piece's size.
/// </summary>
public static class TrackGround
{
    /// <summary>A flat or tilted slab whose top face is the driving surface.</summary>
    public static GameObject Slab(Transform parent, string name, Vector3 topCenter, Vector2 size, Quaternion rotation,
        GroundConfig surface, Material material, float thickness = 1f)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var go = Nodes.Child(parent, name, topCenter - up * (thickness * 0.5f), rotation);
        var box = new Vector3(size.X, thickness, size.Y);
        Nodes.AddVisual(go, MeshBuilder.Box(box), material).CastShadows = false;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = box;
        go.AddComponent<ObjectGroundEntity>().GroundConfig = surface;
        return go;
    }

    /// <summary>A material whose texture repeats every <paramref name="tile"/> metres over a piece of <paramref name="size"/>.</summary>
    public static Material Tiled(string name, Texture2D texture, Color tint, Vector2 size, float tile) => new(name)
    {
        Color = tint,
        MainTexture = texture,
        MainTextureScale = size / tile,
        Smoothness = 0.1f,
    };

    /// <summary>A speckled ground texture: <paramref name="baseColor"/> with darker and lighter grains.</summary>
    public static Texture2D Speckled(string name, Color baseColor, float variation, int seed)
    {
        const int size = 128;
        var texture = new Texture2D(size, size, name);
        var pixels = new Color32[size * size];
        var random = new Random(seed);
        for (int i = 0; i < pixels.Length; i++)
        {
            float k = 1f + (float)(random.NextDouble() * 2.0 - 1.0) * variation;
            pixels[i] = new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k).ToColor32();
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
