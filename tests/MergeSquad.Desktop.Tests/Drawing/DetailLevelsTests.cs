/*
 * Checks how a mesh gives way to coarser ones as it gets smaller on screen. PixelsAcross turns
 * size and distance into a width in pixels, and Pick follows the Coarser links according to that
 * width. The last test holds the chains of the shared primitives to being cheaper at each link
 * without outgrowing the full shape.
 */
using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine.Rendering;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Tests.Drawing;

public class DetailLevelsTests
{
    /// <summary>
    /// These meshes have names but no geometry: the picks are told apart by name alone.
    /// </summary>
    private static readonly Mesh Fine = new("fine");
    private static readonly Mesh Middle = new("middle");
    private static readonly Mesh Coarse = new("coarse");
    private static readonly Mesh Speck = new("speck");

    /// <summary>
    /// The links are set here because each one needs two meshes that already exist; static field
    /// initialisers run before this body.
    /// </summary>
    static DetailLevelsTests()
    {
        Fine.Coarser = Middle;
        Middle.Coarser = Coarse;
        Coarse.Coarser = Speck;
    }

    /// <summary>
    /// The limits are 32, 12 and 8 pixels, and a width exactly on a limit keeps the finer mesh. At
    /// 11.9 two limits are passed, so two links are followed, from fine to coarse.
    /// </summary>
    [Theory]
    [InlineData(400f, "fine")]
    [InlineData(32f, "fine")]
    [InlineData(31.9f, "middle")]
    [InlineData(12f, "middle")]
    [InlineData(11.9f, "coarse")]
    [InlineData(8f, "coarse")]
    [InlineData(7.9f, "speck")]
    [InlineData(0.5f, "speck")]
    public void ACopyTakesTheCoarserStandInsAsItShrinks(float pixels, string expected) =>
        Assert.Equal(expected, DetailLevels.Pick(Fine, pixels).Name);

    [Fact]
    public void AMeshWithoutStandInsIsDrawnAsItIsAtAnySize()
    {
        var alone = new Mesh("alone");
        Assert.Same(alone, DetailLevels.Pick(alone, 1f));

        // A chain shorter than the thresholds stops at its last link.
        var pair = new Mesh("pair") { Coarser = new Mesh("end") };
        Assert.Equal("end", DetailLevels.Pick(pair, 1f).Name);
    }

    /// <summary>
    /// The width is the diameter times the focal length over the depth: 2 * 0.5 * 500 / 10 = 50.
    /// With radius 2 at depth 1.5 the eye is inside the sphere, and at depth -4 the centre is
    /// behind it; infinity then keeps the finest mesh.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 500f, 50f)]
    [InlineData(0.5f, 20f, 500f, 25f)]
    [InlineData(2f, 1.5f, 500f, float.PositiveInfinity)]
    [InlineData(1f, -4f, 500f, float.PositiveInfinity)]
    public void WidthOnScreenFallsWithDistanceAndIsUnboundedAroundTheEye(float radius, float depth, float focal, float expected) =>
        Assert.Equal(expected, DetailLevels.PixelsAcross(radius, depth, focal), 3);

    // The stand-ins replace the shape only where it is seen small: each has fewer faces and stays
    // within the bounds the full one is culled by.
    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    public void SharedRoundShapesHaveCheaperStandInsWithinTheirBounds(PrimitiveType type)
    {
        Mesh full = Primitives.Shared(type);
        full.GetBounds(out Vector3 min, out Vector3 max);
        Assert.NotNull(full.Coarser);
        // Face counts are compared with the link before, but boxes with the full mesh, since that
        // is the one used for culling.
        for (Mesh? m = full.Coarser, finer = full; m != null; finer = m, m = m.Coarser)
        {
            Assert.True(m.TriangleCount < finer.TriangleCount, $"{type}: {m.TriangleCount} faces after {finer.TriangleCount}");
            m.GetBounds(out Vector3 lo, out Vector3 hi);
            Assert.True(Vector3.Min(lo, min) == min && Vector3.Max(hi, max) == max, $"{type}: stand-in box {lo}..{hi} outside {min}..{max}");
        }

        Assert.Null(Primitives.Shared(PrimitiveType.Box).Coarser);
    }
}
