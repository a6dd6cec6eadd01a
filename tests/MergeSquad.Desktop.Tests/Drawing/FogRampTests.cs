using MergeSquad.Desktop.Drawing;
using MergeSquad.Desktop.Drawing.Shading;

namespace MergeSquad.Desktop.Tests.Drawing;

public class FogRampTests
{
    /// <summary>The shader's share of fog at a distance: clamp((d - start) * scale, 0, 1).</summary>
    private static float Share(bool enabled, float start, float end, float distance)
    {
        (float s, float scale) = LitShader.FogRamp(enabled, start, end);
        return Math.Clamp((distance - s) * scale, 0f, 1f);
    }

    [Theory]
    // A ramp: nothing before the start, all of it past the end, linear between.
    [InlineData(true, 10f, 30f, 5f, 0f)]
    [InlineData(true, 10f, 30f, 20f, 0.5f)]
    [InlineData(true, 10f, 30f, 30f, 1f)]
    [InlineData(true, 10f, 30f, 80f, 1f)]
    // Start and end together (or crossed): a wall at the end.
    [InlineData(true, 30f, 30f, 29.9f, 0f)]
    [InlineData(true, 30f, 30f, 30.1f, 1f)]
    [InlineData(true, 40f, 30f, 35f, 1f)]
    [InlineData(true, 40f, 30f, 25f, 0f)]
    // Off: none at any distance.
    [InlineData(false, 10f, 30f, 1e6f, 0f)]
    [InlineData(false, 10f, 30f, 0f, 0f)]
    public void TheRampMatchesLinearFog(bool enabled, float start, float end, float distance, float share) =>
        Assert.Equal(share, Share(enabled, start, end, distance), 5);
}
