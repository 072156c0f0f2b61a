namespace Vexa.Content.Levels.City;

/// <summary>The city's materials; static geometry is merged per material (and per district).</summary>
public enum CityMaterial
{
    Asphalt,
    Sidewalk,
    Curb,
    Paving,
    Grass,
    Park,
    Roof,
    Facade0,
    Facade1,
    Facade2,
    Facade3,
    Shopfront,
    PaintWhite,
    PaintYellow,
    Metal,
    LampGlow,
    Signal,
    Bark,
    Leaves,
    Ramp,
    Wall,
}
