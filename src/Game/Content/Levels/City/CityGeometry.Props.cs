using Platform.Rendering;

namespace Vexa.Content.Levels.City;

internal sealed partial class CityGeometry
{
    public const float LampHeight = 7f;
    public const float LampReach = 1.8f;
    public const float TrunkHeight = 2.6f;
    public const float SignalTop = 4.2f;
    const float SignalHeadHeight = 1.1f;

    static readonly Mesh Crown = MeshBuilder.Sphere(1f, 8);
    /// <summary>The canopy far away: one coarse ball for the two near ones.</summary>
    static readonly Mesh FarCrown = MeshBuilder.Sphere(1f, 5);

    /// <summary>Where a lamp's head hangs: at the end of its arm, a little under it.</summary>
    public static Vector3 LampHead(Spot lamp) => lamp.Position + LampForward(lamp) * LampReach + Vector3.UnitY * (LampHeight - 0.12f);

    /// <summary>Lamps face along the street grid; rounding keeps their boxes axis-aligned.</summary>
    static Vector3 LampForward(Spot lamp)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, lamp.Rotation);
        return new Vector3(MathF.Round(forward.X), 0f, MathF.Round(forward.Z));
    }

    /// <summary>Post on a foot, an arm reaching over the road and a glowing head at its end.</summary>
    void AddLamp(Spot lamp)
    {
        var p = lamp.Position;
        var forward = LampForward(lamp);
        var along = Vector3.Abs(forward);
        var across = new Vector3(along.Z, 0f, along.X);
        var metal = At(CityMaterial.Metal, p.X, p.Z);
        metal.Box(p + new Vector3(-0.22f, 0f, -0.22f), p + new Vector3(0.22f, 0.6f, 0.22f), 1f, Color.White);
        metal.Box(p + new Vector3(-0.08f, 0f, -0.08f), p + new Vector3(0.08f, LampHeight, 0.08f), 1f, Color.White);
        var armMiddle = p + forward * (LampReach * 0.5f) + Vector3.UnitY * (LampHeight - 0.05f);
        BoxAround(metal, armMiddle, along * (LampReach * 0.5f) + across * 0.05f + Vector3.UnitY * 0.05f);
        BoxAround(At(CityMaterial.LampGlow, p.X, p.Z), LampHead(lamp), along * 0.3f + across * 0.2f + Vector3.UnitY * 0.07f);
    }

    /// <summary>A post with a signal head facing the arriving drivers; the lamps' face is drawn apart, as it switches.</summary>
    void AddSignal(Spot signal)
    {
        var p = signal.Position;
        var (forward, along, across) = Facing(signal);
        var metal = At(CityMaterial.Metal, p.X, p.Z);
        metal.Box(p + new Vector3(-0.07f, 0f, -0.07f), p + new Vector3(0.07f, SignalTop, 0.07f), 1f, Color.White);
        BoxAround(metal, SignalHead(signal, forward), along * 0.15f + across * 0.2f + Vector3.UnitY * (SignalHeadHeight * 0.5f));
    }

    /// <summary>
    /// The lamps' face of a signal head showing <paramref name="state"/> (a column of the signal picture: 0 red,
    /// 1 amber, 2 green), facing +Z about its middle; <see cref="SignalFacePose"/> places it on a head. Every head
    /// shows one of these three, so all heads of a colour draw together.
    /// </summary>
    public static Mesh SignalFace(int state)
    {
        float u0 = state / (float)CityTextures.SignalColumns, u1 = (state + 1) / (float)CityTextures.SignalColumns;
        var side = Vector3.UnitX * 0.2f;
        var up = Vector3.UnitY * (SignalHeadHeight * 0.5f);
        var batch = new MeshBatch();
        batch.Quad(-side - up, side - up, side + up, -side + up, new(u0, 0f), new(u1, 0f), new(u1, 1f), new(u0, 1f), Vector3.UnitZ, Color.White);
        return batch.ToMesh($"Signal face {state}");
    }

    /// <summary>Where a head's lamp face stands: on the front of its head, towards the arriving drivers.</summary>
    public static (Vector3 Position, Quaternion Rotation) SignalFacePose(Spot signal)
    {
        var (forward, _, _) = Facing(signal);
        return (SignalHead(signal, forward) + forward * 0.16f, Transform.LookRotation(forward, Vector3.UnitY));
    }

    static Vector3 SignalHead(Spot signal, Vector3 forward)
        => signal.Position + forward * 0.2f + Vector3.UnitY * (SignalTop - SignalHeadHeight * 0.5f);

    /// <summary>The way a signal faces, rounded onto the street grid so its boxes stay axis-aligned, and the axes along and across it.</summary>
    static (Vector3 Forward, Vector3 Along, Vector3 Across) Facing(Spot signal)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, signal.Rotation);
        forward = new Vector3(MathF.Round(forward.X), 0f, MathF.Round(forward.Z));
        var along = Vector3.Abs(forward);
        return (forward, along, new Vector3(along.Z, 0f, along.X));
    }

    static void BoxAround(MeshBatch batch, Vector3 center, Vector3 halfExtents)
        => batch.Box(center - halfExtents, center + halfExtents, 1f, Color.White, bottom: true);

    /// <summary>A trunk and a crown of two overlapping balls, scaled and shaded per tree.</summary>
    void AddTree(Tree tree)
    {
        var p = tree.Position;
        float s = tree.Scale;
        At(CityMaterial.Bark, p.X, p.Z).Box(p + new Vector3(-0.18f * s, 0f, -0.18f * s), p + new Vector3(0.18f * s, TrunkHeight * s, 0.18f * s), 1f, Color.White);
        float shade = 0.8f + 0.3f * Hash(p.X, p.Z);
        var tint = new Color(shade, shade, shade);
        var leaves = At(CityMaterial.Leaves, p.X, p.Z);
        var top = p + Vector3.UnitY * (TrunkHeight + 1.2f) * s;
        leaves.Append(Crown, Matrix4x4.CreateScale(2f * s, 1.7f * s, 2f * s) * Matrix4x4.CreateTranslation(top), tint, Detail.NearOnly);
        leaves.Append(Crown, Matrix4x4.CreateScale(1.3f * s) * Matrix4x4.CreateTranslation(top + new Vector3(0.6f, 1.2f, -0.4f) * s), tint, Detail.NearOnly);
        leaves.Append(FarCrown, Matrix4x4.CreateScale(2.1f * s, 2f * s, 2.1f * s) * Matrix4x4.CreateTranslation(top + new Vector3(0.2f, 0.4f, -0.1f) * s), tint, Detail.FarOnly);
    }

    void AddRamp(Ramp ramp) => Wedge(At(CityMaterial.Ramp, ramp.Foot.X, ramp.Foot.Z), ramp, Color.White);

    /// <summary>A ramp's wedge: the slope (UVs one repeat across its width), the drop at its far end and two sides.</summary>
    public static void Wedge(MeshBatch batch, Ramp ramp, Color tint)
    {
        var rotation = EulerAngles.FromYaw(ramp.Yaw);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.UnitY * ramp.Height;
        var half = right * (ramp.Width * 0.5f);
        var footL = ramp.Foot - half;
        var footR = ramp.Foot + half;
        var farL = footL + forward * ramp.Length;
        var farR = footR + forward * ramp.Length;
        float slope = MathF.Sqrt(ramp.Length * ramp.Length + ramp.Height * ramp.Height) / ramp.Width;
        float drop = ramp.Height / ramp.Width;
        var slopeUp = Vector3.Normalize(Vector3.UnitY * ramp.Length - forward * ramp.Height);
        batch.Quad(footL, footR, farR + up, farL + up, new(0f, 0f), new(1f, 0f), new(1f, slope), new(0f, slope), slopeUp, tint);
        batch.Quad(farL, farR, farR + up, farL + up, new(0f, 0f), new(1f, 0f), new(1f, drop), new(0f, drop), forward, tint);
        batch.Triangle(footL, farL, farL + up, new(0f, 0f), new(slope, 0f), new(slope, drop), -right, tint);
        batch.Triangle(footR, farR, farR + up, new(0f, 0f), new(slope, 0f), new(slope, drop), right, tint);
    }
}
