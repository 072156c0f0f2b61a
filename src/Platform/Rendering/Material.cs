using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Surface look for the lit shader. Shared by every renderer that uses it: recolouring a shared material recolours
/// all of them at once (the car-paint menu and the level's car); <see cref="Renderer.Material"/> gives one renderer
/// a private copy instead.
/// </summary>
public sealed class Material : ISharedAsset
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off by itself, added after lighting (lamps, screens).</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    /// <summary>Where on the surface it gives off <see cref="EmissionColor"/>, times this texture's colour (lit windows
    /// on a facade); none: all over.</summary>
    public Texture2D? EmissionMap { get; set; }
    public Texture2D? MainTexture { get; set; }
    /// <summary>Texture repeats across the mesh's UVs (tiling asphalt over a long road).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }
    /// <summary>0 matt .. 1 glossy: size and strength of the sun's highlight.</summary>
    public float Smoothness { get; set; } = 0.3f;
    /// <summary>0..1: how much of the sky the surface mirrors, more at grazing angles (paint, glass).</summary>
    public float Reflectivity { get; set; }
    /// <summary>0..1: a second, sharp highlight over the base one (a car's clear coat).</summary>
    public float ClearCoat { get; set; }
    /// <summary>Drawn after opaque surfaces, blended by colour alpha, far to near.</summary>
    public bool Transparent { get; set; }
    /// <summary>Both sides drawn (thin panels, glass seen from inside).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Ignores lights and fog falloff: the colour is shown as is (sky domes, markers).</summary>
    public bool Unlit { get; set; }

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public void CopyPropertiesFrom(Material source)
    {
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        EmissionMap = source.EmissionMap;
        Reflectivity = source.Reflectivity;
        ClearCoat = source.ClearCoat;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        Smoothness = source.Smoothness;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        Unlit = source.Unlit;
    }

    public void SetColor(string name, Color color) => SetColor(Shader.PropertyToID(name), color);

    /// <summary>Sets "_Color" or "_EmissionColor"; other names are not used by the lit shader and log a warning.</summary>
    public void SetColor(int id, Color color)
    {
        if (id == Shader.ColorId) Color = color;
        else if (id == Shader.EmissionColorId) EmissionColor = color;
        else Log.Warning("Material '{0}' has no colour property with id {1}", Name, id);
    }

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id)
    {
        if (id == Shader.ColorId) return Color;
        if (id == Shader.EmissionColorId) return EmissionColor;
        Log.Warning("Material '{0}' has no colour property with id {1}", Name, id);
        return Color.Black;
    }

    public override string ToString() => $"Material '{Name}'";
}
