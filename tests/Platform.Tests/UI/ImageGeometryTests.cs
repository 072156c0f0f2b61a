/*
 * Measures the triangles that ImageGeometry.Build makes for filled and simple images. Filled makes
 * an image with the wanted fill settings, Build writes its triangles into the shared list, and
 * Area turns them into a fraction of the 100 x 100 test square centred on the origin. Corner
 * positions and texture coordinates then show that the right part is filled.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public class ImageGeometryTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<UiVertex> triangles = new();
    static readonly Rect Square = new(-50, -50, 100, 100);

    public void Dispose() => host.Dispose();

    Image Filled(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var image = new GameObject().AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        return image;
    }

    float Area()
    {
        float area = 0f;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var a = triangles[i].Position;
            var b = triangles[i + 1].Position;
            var c = triangles[i + 2].Position;
            // Half the absolute cross product is a triangle's area, whichever way it winds. Two
            // triangles of 5000 fill the square and give 1; overlapping ones would count twice.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area / (Square.Width * Square.Height);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.75f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.375f)]
    [InlineData(FillMethod.Radial360, 0.625f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Radial360, 0f)]
    public void TheFilledAreaMatchesTheFillAmount(FillMethod method, float amount)
    {
        // In a square every eighth of a turn covers an eighth of the area.
        ImageGeometry.Build(Filled(method, amount), Square, triangles);
        // An eighth of a turn is a right triangle with two sides of 50: 1250 of 10000, or 0.125.
        Assert.Equal(amount, Area(), 4);
    }

    [Fact]
    public void ABarFromTheRightKeepsItsTextureInPlace()
    {
        ImageGeometry.Build(Filled(FillMethod.Horizontal, 0.25f, FillOrigins.Right), Square, triangles);
        // A quarter of the width is 25, so the bar starts at x = 25. There the texture coordinate
        // is (25 + 50) / 100 = 0.75: the texture is cropped, not squeezed into the bar.
        Assert.All(triangles, v => Assert.True(v.Position.X >= 25f - 1e-3f));
        Assert.Contains(triangles, v => v.Uv == new Vector2(0.75f, 0f));
    }

    [Theory]
    [InlineData(FillOrigins.RadialTop, true, 1f, 1f)]
    [InlineData(FillOrigins.RadialTop, false, -1f, 1f)]
    [InlineData(FillOrigins.RadialBottom, true, -1f, -1f)]
    [InlineData(FillOrigins.RadialRight, true, 1f, -1f)]
    public void AQuarterPieSitsInTheQuadrantTheOriginAndDirectionGive(int origin, bool clockwise, float sx, float sy)
    {
        ImageGeometry.Build(Filled(FillMethod.Radial360, 0.25f, origin, clockwise), Square, triangles);
        Assert.Equal(0.25f, Area(), 4);
        // sx and sy are the signs of the expected quadrant, so both products must be non-negative,
        // with slack for points on the axes.
        Assert.All(triangles, v => Assert.True(v.Position.X * sx >= -1e-3f && v.Position.Y * sy >= -1e-3f, $"{v.Position}"));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClamped(float set, float expected)
    {
        Assert.Equal(expected, Filled(FillMethod.Horizontal, set).FillAmount);
    }

    [Fact]
    public void ASimpleImageIsOneQuadWithFullTexture()
    {
        var image = new GameObject().AddComponent<Image>();
        // The type is left as it was created, so the small fill amount must have no effect.
        image.FillAmount = 0.1f;
        ImageGeometry.Build(image, Square, triangles);
        Assert.Equal(6, triangles.Count);
        Assert.Equal(1f, Area(), 4);
    }
}
