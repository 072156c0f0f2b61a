namespace Vexa.Content.Levels.City;

internal sealed partial class CityGeometry
{
    const float LineWidth = 0.12f;
    const float CrosswalkDepth = 3f;
    /// <summary>Paint starts this far from a crossing: the crosswalk, then the stop line.</summary>
    const float PaintSetback = CrosswalkDepth + 1.5f;

    /// <summary>Every stretch of road between two crossings gets its lines; crossings themselves stay bare.</summary>
    void AddRoadMarkings()
    {
        for (int line = 0; line < CityLayout.RoadLines; line++)
        {
            foreach (bool alongX in (bool[])[true, false])
            {
                for (int stretch = 0; stretch < CityLayout.BlocksPerSide; stretch++)
                {
                    float start = CityLayout.RoadCenter(stretch) + CityLayout.RoadWidth * 0.5f;
                    float end = CityLayout.RoadCenter(stretch + 1) - CityLayout.RoadWidth * 0.5f;
                    AddStretchMarkings(alongX, CityLayout.RoadCenter(line), start, end);
                }
            }
        }
    }

    /// <summary>
    /// Double yellow centre line, dashed lane lines, solid edge lines, a zebra crossing at each end and a stop line
    /// on the half of the road that drives towards that end (traffic keeps right).
    /// </summary>
    void AddStretchMarkings(bool alongX, float center, float start, float end)
    {
        const float half = CityLayout.RoadWidth * 0.5f;
        float from = start + PaintSetback, to = end - PaintSetback;

        foreach (float offset in (float[])[0.06f, -0.06f - LineWidth])
            Stripe(CityMaterial.PaintYellow, alongX, from, to, center + offset, center + offset + LineWidth);
        foreach (float lane in (float[])[-CityLayout.LaneWidth, CityLayout.LaneWidth])
            for (float dash = from + 1f; dash + 3f <= to; dash += 9f)
                Stripe(CityMaterial.PaintWhite, alongX, dash, dash + 3f, center + lane - LineWidth * 0.5f, center + lane + LineWidth * 0.5f);
        foreach (float edge in (float[])[-half + 0.35f, half - 0.35f - LineWidth])
            Stripe(CityMaterial.PaintWhite, alongX, from, to, center + edge, center + edge + LineWidth);

        for (float across = -half + 0.5f; across + 0.5f <= half - 0.4f; across += 1f)
        {
            Stripe(CityMaterial.PaintWhite, alongX, start + 0.5f, start + 0.5f + CrosswalkDepth, center + across, center + across + 0.5f);
            Stripe(CityMaterial.PaintWhite, alongX, end - 0.5f - CrosswalkDepth, end - 0.5f, center + across, center + across + 0.5f);
        }
        // Traffic heading for the end keeps right: right of +X is -Z, right of +Z is +X.
        float towardsEndSide = alongX ? -1f : 1f;
        StopLine(alongX, end - PaintSetback + 0.5f, center, towardsEndSide);
        StopLine(alongX, start + PaintSetback - 0.9f, center, -towardsEndSide);
    }

    void StopLine(bool alongX, float at, float center, float side)
    {
        float inner = center + side * 0.2f, outer = center + side * (CityLayout.RoadWidth * 0.5f - 0.3f);
        Stripe(CityMaterial.PaintWhite, alongX, at, at + 0.4f, MathF.Min(inner, outer), MathF.Max(inner, outer));
    }

    /// <summary>A painted rectangle on the road, given along and across the road's direction.</summary>
    void Stripe(CityMaterial paint, bool alongX, float along0, float along1, float across0, float across1)
    {
        var area = alongX ? new Area(along0, across0, along1, across1) : new Area(across0, along0, across1, along1);
        At(paint, area).Ground(area, PaintLift, 1f, Color.White);
    }

    /// <summary>Side lines and a back line of one bay, painted on the lot.</summary>
    void AddParkingBay(Spot bay)
    {
        const float width = 2.6f, depth = 5.2f;
        float y = bay.Position.Y + PaintLift;
        float facing = bay.Yaw == 0f ? 1f : -1f;
        float back = bay.Position.Z - facing * depth * 0.5f;
        var batch = At(CityMaterial.PaintWhite, bay.Position.X, bay.Position.Z);
        foreach (float side in (float[])[-0.5f, 0.5f])
        {
            float x = bay.Position.X + side * width;
            batch.Ground(new Area(x - LineWidth * 0.5f, bay.Position.Z - depth * 0.5f, x + LineWidth * 0.5f, bay.Position.Z + depth * 0.5f), y, 1f, Color.White);
        }
        batch.Ground(Area.Around(bay.Position.X, back, width, LineWidth), y, 1f, Color.White);
    }
}
