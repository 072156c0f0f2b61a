using Platform.Rendering;

namespace Vexa;

/// <summary>
/// Gives a traffic car one of ten body colours at random: one copy of the body material for the whole car, so its
/// panels still share one paint (one draw far away) apart from the other cars of its model.
/// </summary>
public class CarColorTraffic : Behaviour
{
    public Renderer[] carRenderer = [];
    /// <summary>For each entry of <see cref="carRenderer"/>, the slot of the body material among its materials.</summary>
    public int[] bodyMaterialPositionInCarRender = [];
    public int randomNum;

    public Color32 carColor10 = new(171, 171, 171, 255);
    public Color32 carColor11 = new(255, 255, 255, 255);
    public Color32 carColor12 = new(36, 83, 87, 255);
    public Color32 carColor13 = new(205, 142, 57, 255);
    public Color32 carColor14 = new(171, 171, 171, 255);
    public Color32 carColor15 = new(255, 255, 255, 255);
    public Color32 carColor16 = new(73, 73, 73, 255);
    public Color32 carColor17 = new(164, 26, 20, 255);
    public Color32 carColor18 = new(255, 68, 59, 255);
    public Color32 carColor19 = new(116, 147, 119, 255);

    const int ColorCount = 10;

    protected override void Awake() => randomNum = Rng.Range(0, ColorCount);

    protected override void Start()
    {
        var color = Candidate(randomNum).ToColor();
        Material? paint = null;
        for (int i = 0; i < carRenderer.Length; i++)
        {
            var part = carRenderer[i];
            int slot = i < bodyMaterialPositionInCarRender.Length ? bodyMaterialPositionInCarRender[i] : -1;
            var slots = part?.SharedMaterials;
            if (part is null || slots is null || (uint)slot >= (uint)slots.Length)
            {
                Log.Warning("[{0}] Body material {1} of part {2} does not exist", Name, slot, i);
                continue;
            }
            var body = slots[slot] ?? new Material("Paint");
            paint ??= new Material(body) { Name = $"{body.Name} of {Name}", Color = color };
            slots[slot] = paint;
            part.SharedMaterials = slots;
        }
    }

    /// <summary>Candidate colour <paramref name="index"/>: 0 is <see cref="carColor10"/>, 9 is <see cref="carColor19"/>.</summary>
    public Color32 Candidate(int index) => index switch
    {
        0 => carColor10,
        1 => carColor11,
        2 => carColor12,
        3 => carColor13,
        4 => carColor14,
        5 => carColor15,
        6 => carColor16,
        7 => carColor17,
        8 => carColor18,
        _ => carColor19,
    };
}
