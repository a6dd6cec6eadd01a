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

        // Every few frames it is gone over in full all the same: far from the view seldom, near its edge often.
        int FullLooks(int frames)
        {
            int full = 0;
            for (int i = 0; i < frames; i++)
            {
                List<bool> look = f.Frame1();
                Assert.True(look.All(skip => skip) || look.All(skip => !skip));
                full += look[0] ? 0 : 1;
            }

            return full;
        }

        Assert.Equal(1, FullLooks(FigureCuller.FarRecheckFrames));
        f.Root.Transform.Position = new Vector3(14f, 0f, -10f);     // out past the right edge by about twice its reach
        Assert.Equal(FigureCuller.FarRecheckFrames / FigureCuller.RecheckFrames, FullLooks(FigureCuller.FarRecheckFrames));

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

    [Fact]
    public void Passing_over_hidden_figures_by_their_noted_runs_skips_and_scales_exactly_as_a_look_at_every_part()
    {
        var world = new World();
        SceneObject Figure(string name, Vector3 at)
        {
            SceneObject root = world.CreateObject(name);
            root.AddComponent<Animator>();
            root.Transform.Position = at;
            return root;
        }

        Renderer Part(SceneObject parent, Vector3 at)
        {
            SceneObject part = world.CreateObject("Part");
            part.Transform.SetParent(parent.Transform, worldPositionStays: false);
            part.Transform.LocalPosition = at;
            part.Transform.LocalScale = new Vector3(0.5f, 1.5f, 1f);
            return part.AddComponent<MeshRenderer>();
        }

        SceneObject near = Figure("Near", new Vector3(0f, 0f, -10f));
        SceneObject far = Figure("Far", new Vector3(0f, 0f, 20f));
        SceneObject loose = world.CreateObject("Loose");
        loose.Transform.Position = new Vector3(0f, 0f, 30f);
        // Each figure's parts one after another in the list, as a template makes them; one part of the far one on its own further on.
        var nearParts = new List<Renderer>();
        for (int i = 0; i < 3; i++)
        {
            nearParts.Add(Part(near, new Vector3(i * 0.3f, 0.5f, 0f)));
        }

        Renderer nearMiddle = nearParts[1];

        for (int i = 0; i < 3; i++)
        {
            Part(far, new Vector3(0f, i * 0.3f, 0f));
        }

        loose.AddComponent<MeshRenderer>();
        Renderer wanderer = Part(far, new Vector3(0f, 1f, 0f));
        var plain = new FigureCuller();
        var noted = new FigureCuller();

        // What each look gave: skipped, and for a part looked at, its figure and its scale down from it.
        List<(bool Skip, int Figure, float Scale)> Plain(long frame)
        {
            plain.BeginFrame(frame, View, Vector3.Zero, -Vector3.UnitZ, Focal);
            var skipped = new List<(bool, int, float)>();
            foreach (Renderer r in world.Rendering.Renderers)
            {
                bool skip = plain.Skip(r, out int figure, out float scale);
                skipped.Add(skip ? (true, 0, 0f) : (false, figure, scale));
                if (!skip)
                {
                    plain.Drawn(figure, r.Transform.Position, 0.5f);
                }
            }

            return skipped;
        }

        List<(bool Skip, int Figure, float Scale)> Noted(long frame)
        {
            ReadOnlySpan<Renderer?> renderers = world.Rendering.RendererSlots;
            noted.BeginFrame(frame, View, Vector3.Zero, -Vector3.UnitZ, Focal, renderers.Length, world.HierarchyVersion);
            var skipped = new List<(bool, int, float)>();
            for (int i = 0; i < renderers.Length; i++)
            {
                if (renderers[i] is null)
                {
                    continue;
                }

                int run = noted.HiddenRun(i, renderers);
                if (run > 0)
                {
                    skipped.AddRange(Enumerable.Repeat((true, 0, 0f), run));
                    i += run - 1;
                    continue;
                }

                bool skip = noted.Skip(renderers[i]!, i, out int figure, out float scale);
                skipped.Add(skip ? (true, 0, 0f) : (false, figure, scale));
                if (!skip)
                {
                    noted.Drawn(figure, renderers[i]!.Transform.Position, 0.5f);
                }
            }

            return skipped;
        }

        for (long frame = 1; frame < 80; frame++)
        {
            // Changes come in the frame's updates, before it is drawn, as in the game.
            world.Tick(1f / 60f);
            Assert.Equal(frame, world.FrameCount);
            switch (frame)
            {
                case 20:
                    // A part moves from the figure out of view to the one in view.
                    wanderer.Transform.SetParent(near.Transform, worldPositionStays: false);
                    break;
                case 35:
                    Part(far, new Vector3(0.5f, 0f, 0f));
                    break;
                case 45:
                    // A scale changed in a chain keeps the chain itself: the part's scale follows all the same.
                    wanderer.Transform.LocalScale = new Vector3(3f);
                    break;
                case 50:
                    far.Transform.Position = new Vector3(0f, 0f, -12f);
                    near.Transform.Position = new Vector3(0f, 0f, 15f);
                    break;
                case 60:
                    // A part leaving from the middle of a figure out of view leaves a blank in its run.
                    nearMiddle.Enabled = false;
                    break;
                case 65:
                    wanderer.Enabled = false;
                    break;
                case 70:
                    // A figure's limb, with a part of its own, hung under the other figure.
                    SceneObject limb = world.CreateObject("Limb");
                    limb.Transform.SetParent(far.Transform, worldPositionStays: false);
                    limb.Transform.LocalScale = new Vector3(2f);
                    Part(limb, Vector3.Zero);
                    break;
                case 72:
                    world.FindByName("Limb")!.Transform.SetParent(near.Transform, worldPositionStays: false);
                    break;
            }

            // The noted look first: the plain one reads the list closed up, the noted one its places with blanks.
            List<(bool Skip, int Figure, float Scale)> seen = Noted(frame);
            Assert.Equal(Plain(frame), seen);
            Assert.Equal(plain.HiddenFigures, noted.HiddenFigures);
        }
    }
}
