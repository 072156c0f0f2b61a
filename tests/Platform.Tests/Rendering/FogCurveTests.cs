using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>The one fog curve the shader evaluates matches each fog mode's own formula.</summary>
public class FogCurveTests
{
    [Theory]
    // mode, start, end, density, distance, share of the surface's colour left
    [InlineData(FogMode.Linear, 150f, 800f, 0f, 0f, 1f)]
    [InlineData(FogMode.Linear, 150f, 800f, 0f, 150f, 1f)]
    [InlineData(FogMode.Linear, 150f, 800f, 0f, 475f, 0.5f)]
    [InlineData(FogMode.Linear, 150f, 800f, 0f, 800f, 0f)]
    [InlineData(FogMode.Linear, 150f, 800f, 0f, 2000f, 0f)]
    [InlineData(FogMode.Linear, 300f, 300f, 0f, 299f, 1f)]      // start and end together: a wall, not a division by zero
    [InlineData(FogMode.Linear, 300f, 300f, 0f, 301f, 0f)]
    [InlineData(FogMode.Exponential, 0f, 0f, 0.01f, 100f, 0.36787944f)]
    [InlineData(FogMode.Exponential, 0f, 0f, 0.01f, 0f, 1f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 0f, 0.01f, 100f, 0.36787944f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 0f, 0.01f, 200f, 0.01831564f)]
    public void The_curve_matches_the_mode(FogMode mode, float start, float end, float density, float distance, float expected)
    {
        var curve = FogCurve.For(mode, start, end, density);
        Assert.Equal(expected, FogCurve.Evaluate(curve, distance), 4);
    }

    [Fact]
    public void No_fog_leaves_every_colour_as_it_is()
    {
        using var host = new HeadlessHost();
        RenderSettings.Fog = false;
        Assert.Equal(1f, FogCurve.Evaluate(FogCurve.Current(), 5000f));
    }
}
