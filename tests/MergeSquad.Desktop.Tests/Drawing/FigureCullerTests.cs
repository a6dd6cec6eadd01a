using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Tests.Drawing;

public class FigureCullerTests
{
    // A camera at the origin looking down -z, 90 degrees, square, 500 pixels to one unit at distance one.
    private static readonly ViewFrustum View = new(Matrix4x4.Transpose(
        Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 1f, 0.5f, 200f)));

    private const float Focal = 500f;

    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly SceneObject Root;
        public readonly List<Renderer> Parts = new();
        public readonly FigureCuller Culler = new();
        public long Frame;

        public Fixture()
        {
            Root = World.CreateObject("Enemy");
            Root.AddComponent<Animator>();
            Root.Transform.Position = new Vector3(0f, 0f, -10f);
            AddPart(new Vector3(0f, 0.5f, 0f), 1f);
            AddPart(new Vector3(0.2f, 1f, 0.4f), 0.14f);
        }

        public Renderer AddPart(Vector3 at, float scale)
        {
            SceneObject part = World.CreateObject("Part");
            part.Transform.SetParent(Root.Transform, worldPositionStays: false);
            part.Transform.LocalPosition = at;
            part.Transform.LocalScale = new Vector3(scale);
            Renderer r = part.AddComponent<MeshRenderer>();
            Parts.Add(r);
            return r;
        }

        /// <summary>One frame over every part, as the scene renderer goes: the parts it skips, in order.</summary>
        public List<bool> Frame1(float meshRadius = 0.5f)
        {
            Culler.BeginFrame(++Frame, View, Vector3.Zero, -Vector3.UnitZ, Focal);
            var skipped = new List<bool>();
            foreach (Renderer r in Parts)
            {
                bool skip = Culler.Skip(r, out int figure, out float scale) || Culler.Tiny(figure, scale, meshRadius);
                skipped.Add(skip);
                if (!skip)
                {
                    (Vector3 c, float radius) = ViewFrustum.Bounds(r.Transform.LocalToWorldMatrix, Vector3.Zero, meshRadius);
                    Culler.Drawn(figure, c, radius);
                }
            }

            return skipped;
        }
    }

    [Fact]
    public void A_figure_out_of_view_skips_all_its_parts_until_it_comes_back_or_is_rechecked()
    {
        var f = new Fixture();
        Assert.Equal([false, false], f.Frame1());

        f.Root.Transform.Position = new Vector3(0f, 0f, 20f);      // behind the eye
        Assert.Equal([true, true], f.Frame1());
        Assert.Equal(1, f.Culler.HiddenFigures);

        // Every few frames it is gone over in full all the same.
        var looks = new List<List<bool>>();
        for (int i = 0; i < FigureCuller.RecheckFrames; i++)
        {
            looks.Add(f.Frame1());
        }

        Assert.Single(looks, l => l.SequenceEqual([false, false]));

        // Just off the right edge but within its padded reach: still gone over part by part.
        f.Root.Transform.Position = new Vector3(11.2f, 0f, -10f);
        Assert.Equal([false, false], f.Frame1());
        f.Root.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.Equal([false, false], f.Frame1());
    }

    [Fact]
    public void A_part_added_while_its_figure_is_out_of_view_has_the_figure_gone_over_next_time()
    {
        var f = new Fixture();
        f.Frame1();
        f.Root.Transform.Position = new Vector3(0f, 0f, 20f);
        f.Frame1();
        f.AddPart(new Vector3(0f, 0f, 3f), 1f);
        Assert.Equal([true, true, true], f.Frame1());
        f.Frame++;  // keep clear of the recheck frame
        Assert.Equal([false, false, false], f.Frame1());
    }

    [Fact]
    public void Only_parts_narrower_than_a_pixel_of_a_far_figure_go()
    {
        var f = new Fixture();
        f.Frame1();
        f.Root.Transform.Position = new Vector3(0f, 0f, -150f);
        f.Frame1();

        // The body (0.5 across at 150: about 3 pixels) stays, the small part (0.14 of it) goes.
        Assert.Equal([false, true], f.Frame1());
        f.Root.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.Equal([false, false], f.Frame1());
    }
}
