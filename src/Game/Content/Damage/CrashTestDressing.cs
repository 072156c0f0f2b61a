using Platform.Rendering;
using Vexa.Content.Levels;

namespace Vexa.Content.Damage;

/// <summary>
/// What makes the crash test a test site: a yellow and black striped face and target marks on the wall, a painted
/// run-up lane with cones, concrete barriers either side, a test hall and a workshop, grass beyond the pad (drawn,
/// not solid), trees and hills on the horizon. The run-up from the car's start to the wall stays clear.
/// </summary>
public static class CrashTestDressing
{
    /// <summary>The run-up lane's painted edges are this far either side of its center; barriers stand further out.</summary>
    public const float LaneHalfWidth = 2.2f;
    public const float BarrierOffset = 9f;

    static readonly Color Yellow = new(0.95f, 0.75f, 0.12f);
    static readonly Color Black = new(0.08f, 0.08f, 0.08f);
    static readonly Color White = new(0.92f, 0.92f, 0.9f);

    public static void Build(Transform parent, Vector3 wallSize)
    {
        var grass = TrackGround.Speckled("Grass", new Color(0.25f, 0.42f, 0.16f), 0.22f, 12);
        // Only looks: the pad is the whole test site, and what leaves it still falls off the world.
        var field = new Vector2(1600f, 1600f);
        Nodes.Visual(parent, "Field", new Vector3(0f, -0.51f, 0f), MeshBuilder.Box(new Vector3(field.X, 1f, field.Y)),
            TrackGround.Tiled("Field", grass, Color.White, field, 6f)).CastShadows = false;

        var d = new TrackDressing(parent, "Dressing");
        WallFace(d, wallSize);
        RunUp(d);
        Surroundings(d);
        d.Horizon(Vector3.Zero, 620f, seed: 7);
        d.Finish();
    }

    /// <summary>Diagonal-looking stripes as alternating bands on the wall's face, and two round-cornered target squares.</summary>
    static void WallFace(TrackDressing d, Vector3 wallSize)
    {
        const float band = 0.5f;
        int bands = (int)(wallSize.X / band);
        for (int i = 0; i < bands; i++)
        {
            float x = -wallSize.X * 0.5f + band * (i + 0.5f);
            d.Opening(new Vector3(x, 0f, CrashTest.WallZ), -Vector3.UnitZ, band, 0.6f, i % 2 == 0 ? Yellow : Black);
        }
        foreach (float x in (float[])[-1.6f, 1.6f])
        {
            d.Opening(new Vector3(x, 1.3f, CrashTest.WallZ - 0.001f), -Vector3.UnitZ, 0.6f, 0.6f, Black);
            d.Opening(new Vector3(x, 1.45f, CrashTest.WallZ - 0.002f), -Vector3.UnitZ, 0.3f, 0.3f, Yellow);
        }
    }

    static void RunUp(TrackDressing d)
    {
        const float from = -40f, to = CrashTest.WallZ - 0.3f;
        d.Line(new Vector3(-LaneHalfWidth, 0f, from), new Vector3(-LaneHalfWidth, 0f, to), 0.15f, Yellow);
        d.Line(new Vector3(LaneHalfWidth, 0f, from), new Vector3(LaneHalfWidth, 0f, to), 0.15f, Yellow);
        d.Dashes(new Vector3(0f, 0f, from), new Vector3(0f, 0f, to - 3f), 0.12f, 1.5f, White);
        // Metre marks before the wall, every 5 m.
        for (float z = CrashTest.WallZ - 5f; z > from; z -= 5f)
            d.Line(new Vector3(-LaneHalfWidth - 0.6f, 0f, z), new Vector3(-LaneHalfWidth, 0f, z), 0.12f, White);
        d.ConeRow(new Vector3(-LaneHalfWidth - 1.2f, 0f, from), new Vector3(-LaneHalfWidth - 1.2f, 0f, CrashTest.WallZ - 6f), 6f);
        d.ConeRow(new Vector3(LaneHalfWidth + 1.2f, 0f, from), new Vector3(LaneHalfWidth + 1.2f, 0f, CrashTest.WallZ - 6f), 6f);
        d.Barrier(new Vector3(-BarrierOffset, 0f, from), new Vector3(-BarrierOffset, 0f, CrashTest.WallZ + 6f));
        d.Barrier(new Vector3(BarrierOffset, 0f, from), new Vector3(BarrierOffset, 0f, CrashTest.WallZ + 6f));
    }

    static void Surroundings(TrackDressing d)
    {
        var roof = new Color(0.3f, 0.33f, 0.36f);
        var door = new Color(0.2f, 0.22f, 0.25f);
        var hall = new Vector3(0f, 0f, 52f);
        d.Building(hall, new Vector3(40f, 12f, 20f), new Color(0.8f, 0.82f, 0.84f), roof);
        d.Opening(hall + new Vector3(0f, 0f, -10f), -Vector3.UnitZ, 14f, 8f, door);
        var workshop = new Vector3(-30f, 0f, 5f);
        d.Building(workshop, new Vector3(12f, 6f, 24f), new Color(0.86f, 0.8f, 0.66f), new Color(0.62f, 0.16f, 0.12f));
        for (int i = 0; i < 3; i++)
            d.Opening(workshop + new Vector3(6f, 0f, -8f + i * 8f), Vector3.UnitX, 5f, 4f, door);
        d.Building(new Vector3(28f, 0f, -10f), new Vector3(10f, 4f, 8f), new Color(0.7f, 0.74f, 0.78f), roof);
        d.Grove(new Vector3(-140f, 0f, -120f), new Vector3(-70f, 0f, 120f), 45, 31);
        d.Grove(new Vector3(70f, 0f, -120f), new Vector3(140f, 0f, 120f), 45, 32);
        d.Grove(new Vector3(-60f, 0f, 80f), new Vector3(60f, 0f, 140f), 30, 33);
        d.Grove(new Vector3(-60f, 0f, -140f), new Vector3(60f, 0f, -80f), 30, 34);
    }
}
