using MergeSquad.Desktop.Drawing;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Tests.Drawing;

public class ViewFrustumTests
{
    // A camera at the origin looking down -z (the library's layout, clip = M * p), 90 degrees, square.
    private static readonly ViewFrustum View = new(Matrix4x4.Transpose(
        Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 1f, 0.5f, 100f)));

    [Theory]
    [InlineData(0f, 0f, -10f, 0.1f, true)]      // straight ahead
    [InlineData(0f, 0f, 10f, 1f, false)]        // behind the eye
    [InlineData(12f, 0f, -10f, 1f, false)]      // right of the right edge (x = z there)
    [InlineData(10.5f, 0f, -10f, 1f, true)]     // past the edge but reaching back in
    [InlineData(0f, -12f, -10f, 1f, false)]     // below
    [InlineData(0f, 0f, -102f, 1f, false)]      // beyond the far plane
    [InlineData(0f, 0f, -100.5f, 1f, true)]     // straddling the far plane
    [InlineData(0f, 0f, 0.5f, 1.2f, true)]      // round the eye
    public void KeepsWhatMayReachTheScreen(float x, float y, float z, float radius, bool shows) =>
        Assert.Equal(shows, View.MayShow(new Vector3(x, y, z), radius));

    [Fact]
    public void BoundsCoverEveryCornerOfATransformedCube()
    {
        Matrix4x4 model =
            Matrix4x4.CreateScale(3f, 0.5f, 1f) *
            Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) *
            Matrix4x4.CreateScale(1f, 2f, 0.25f) *     // a parent's uneven scale shears the child
            Matrix4x4.CreateTranslation(4f, -2f, 9f);
        Vector3 localCenter = new(0.5f, 0.5f, 0.5f);
        float localRadius = MathF.Sqrt(0.75f);
        (Vector3 center, float radius) = ViewFrustum.Bounds(model, localCenter, localRadius);

        Assert.Equal(Vector3.Transform(localCenter, model), center);
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3(corner & 1, (corner >> 1) & 1, (corner >> 2) & 1);
            float reach = Vector3.Distance(Vector3.Transform(p, model), center);
            Assert.True(reach <= radius + 1e-4f, $"corner {p} lies {reach} out, radius {radius}");
        }
    }
}
