using Platform.Rendering;
using Vexa.Content.Surfaces;

namespace Vexa.Content.Levels;

/// <summary>
/// A headless ground for road tests: one asphalt slab, 600 m wide and 8 km long (room for a top-speed run and
/// for circles of 100 m radius), with three solid asphalt slopes on its west side: 10°, 30 % and 45 %. Nothing is
/// drawn that a test would look at; it only has to be driven on.
/// </summary>
public static class ProvingGround
{
    public static class Spots
    {
        /// <summary>South end of the long straight, facing north along it: 7.8 km of asphalt ahead.</summary>
        public static readonly Vector3 StraightStart = new(200f, 0f, -3900f);
        /// <summary>Centre of the circles; asphalt 300 m in every direction.</summary>
        public static readonly Vector3 CircleCenter = Vector3.Zero;
        /// <summary>An open spot facing north, for reversing south and turning on full lock.</summary>
        public static readonly Vector3 Open = new(150f, 0f, 300f);
    }

    /// <summary>A slope of the ground: where its foot is, facing up it, and how steep it is.</summary>
    public readonly record struct Slope(Vector3 Foot, float Degrees)
    {
        /// <summary>The point <paramref name="distance"/> metres up the slope from its foot.</summary>
        public Vector3 At(float distance)
        {
            float angle = Degrees * Mathf.Deg2Rad;
            return Foot + new Vector3(0f, distance * MathF.Sin(angle), distance * MathF.Cos(angle));
        }

        /// <summary>Lying on the slope, facing up it, or down it when <paramref name="downhill"/>.</summary>
        public Quaternion Rotation(bool downhill) => Nodes.Pitch(-Degrees) * Nodes.Yaw(downhill ? 180f : 0f);
    }

    public const float SlopeLength = 60f;
    public static readonly Slope Park = new(new Vector3(-190f, 0f, 0f), 10f);
    public static readonly Slope Climb30 = new(new Vector3(-220f, 0f, 0f), MathF.Atan(0.3f) * Mathf.Rad2Deg);
    public static readonly Slope Climb45 = new(new Vector3(-250f, 0f, 0f), MathF.Atan(0.45f) * Mathf.Rad2Deg);

    /// <summary>The ground and its surface service, into the scene being built.</summary>
    public static void Build()
    {
        var service = new GameObject(nameof(GroundDetection));
        service.SetActive(false);
        service.AddComponent<GroundDetection>().DefaultGroundConfig = GroundSurfaces.Asphalt;
        service.SetActive(true);
        var root = new GameObject("ProvingGround").Transform;
        var material = new Material("ProvingGround") { Color = new Color(0.25f, 0.25f, 0.26f) };
        TrackGround.Slab(root, "Pad", Vector3.Zero, new Vector2(600f, 8000f), Quaternion.Identity, GroundSurfaces.Asphalt, material);
        foreach (var slope in (ReadOnlySpan<Slope>)[Park, Climb30, Climb45])
        {
            float angle = slope.Degrees * Mathf.Deg2Rad;
            float rise = SlopeLength * MathF.Sin(angle);
            // Deep enough to be solid under the whole slope.
            TrackGround.Slab(root, $"Slope{slope.Degrees:0}", slope.At(SlopeLength * 0.5f), new Vector2(20f, SlopeLength),
                Nodes.Pitch(-slope.Degrees), GroundSurfaces.Asphalt, material, rise + 2f);
        }
    }
}
