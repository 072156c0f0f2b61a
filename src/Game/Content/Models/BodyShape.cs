namespace Vexa.Content.Models;

/// <summary>One door opening along the car, front edge first; mirrored on both sides.</summary>
public readonly record struct DoorSpan(float FrontZ, float RearZ);

/// <summary>
/// The outline of a car body in car space (origin on the ground midway between the axles, z forward, y up): a
/// lower body lofted along z from plan-view width, top and underside lines, with the wheel arches cut into the
/// underside, and a greenhouse (pillars, roof and glass) standing on its top. All lines are curves over z.
/// </summary>
public sealed class BodyShape
{
    public float FrontZ { get; init; }
    public float RearZ { get; init; }

    /// <summary>Top of the lower body: bumper, bonnet, belt line, boot deck.</summary>
    public required Curve TopLine { get; init; }
    /// <summary>Underside before the wheel arches are cut: lips at the ends, sills between the axles.</summary>
    public required Curve SillLine { get; init; }
    /// <summary>Plan-view half width; falling at the ends rounds the nose and tail.</summary>
    public required Curve HalfWidth { get; init; }

    public float ShoulderRadius { get; init; } = 0.12f;
    public float SillRadius { get; init; } = 0.06f;
    /// <summary>How far the side leans in from the widest point up to the shoulder.</summary>
    public float Tumblehome { get; init; } = 0.04f;
    /// <summary>Rise of the top surfaces at the centre line.</summary>
    public float Crown { get; init; } = 0.03f;

    public float FrontAxleZ { get; init; }
    public float RearAxleZ { get; init; }
    public float WheelCenterY { get; init; }
    public float ArchRadius { get; init; }

    public float WindshieldBaseZ { get; init; }
    public float WindshieldTopZ { get; init; }
    public float RoofRearZ { get; init; }
    public float RearWindowBaseZ { get; init; }
    /// <summary>Roof height over z between the windscreen base and the rear window base.</summary>
    public required Curve RoofLine { get; init; }
    /// <summary>Greenhouse base set in from the start of the shoulder.</summary>
    public float GreenhouseInset { get; init; } = 0.03f;
    /// <summary>How far the side glass leans in from the belt to the roof.</summary>
    public float GreenhouseTumble { get; init; } = 0.14f;
    public float RoofRadius { get; init; } = 0.08f;

    /// <summary>Front edge of the bonnet; the nose ahead of it is body.</summary>
    public float HoodFrontZ { get; init; }
    /// <summary>Front edge of the boot lid on the deck; NaN when the deck has none (pickup).</summary>
    public float TrunkFrontZ { get; init; } = float.NaN;
    /// <summary>Hatchbacks: the rear face belongs to the tailgate too.</summary>
    public bool TailgateOnRearFace { get; init; }
    /// <summary>Pickups: the top from here back to the rear bumper is the bed floor.</summary>
    public float BedFrontZ { get; init; } = float.NaN;
    public DoorSpan[] Doors { get; init; } = [];
    /// <summary>Side glass ends here; the body closes the greenhouse behind it.</summary>
    public float SideGlassRearZ { get; init; }
    public float PillarHalfWidth { get; init; } = 0.035f;

    /// <summary>Underside height at z with the wheel arches cut in.</summary>
    public float Bottom(float z)
    {
        float bottom = SillLine.Evaluate(z);
        bottom = MathF.Max(bottom, ArchTop(z - FrontAxleZ));
        return MathF.Max(bottom, ArchTop(z - RearAxleZ));
    }

    float ArchTop(float dz)
    {
        float r2 = ArchRadius * ArchRadius - dz * dz;
        return r2 > 0f ? WheelCenterY + MathF.Sqrt(r2) : float.NegativeInfinity;
    }

    /// <summary>Top of the lower body at z, never below the underside.</summary>
    public float Top(float z) => MathF.Max(TopLine.Evaluate(z), Bottom(z) + 0.03f);

    public bool HasGreenhouse(float z) => z >= RearWindowBaseZ && z <= WindshieldBaseZ;

    /// <summary>
    /// The foremost (or rearmost) z where the lower body covers the point (x, y) of a cross-section; lamps and
    /// plates are placed on it. Falls back to the body end when the point is outside every section.
    /// </summary>
    public float SurfaceZ(float x, float y, bool front)
    {
        const float step = 0.005f;
        float start = front ? FrontZ : RearZ;
        float dir = front ? -1f : 1f;
        for (float d = 0f; d < FrontZ - RearZ; d += step)
        {
            float z = start + dir * d;
            if (y >= Bottom(z) && y <= Top(z) && MathF.Abs(x) <= HalfWidth.Evaluate(z) - Tumblehome * 0.5f) return z;
        }
        return start;
    }
}
