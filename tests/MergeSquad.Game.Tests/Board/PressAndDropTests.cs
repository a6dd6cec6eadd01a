using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using System.Numerics;

namespace MergeSquad.Game.Tests.Board;

/// <summary>Presses and drops go by what is drawn: a soldier's whole body, its badge and its cell, never a neighbour's.</summary>
public class PressAndDropTests
{
    // Front row: a tier-1 on cell 5 beside a tier-3 on cell 6. Back row: a tier-4 on cell 2 and a
    // tier-1 on cell 3, with the cells in front of them (7 and 8) free, so nothing is drawn over them.
    private static readonly (int Cell, int Tier)[] Squad = { (5, 0), (6, 2), (2, 3), (3, 0) };

    private static PlaySession Board540(params (int Cell, int Tier)[] cells) =>
        PlaySession.Start(
            seedValues: s =>
            {
                s.SetInt("CreatedStickmanCount", 5);
                s.SetInt("tutorial", 1);
                foreach ((int cell, int tier) in cells)
                {
                    s.SetInt("Socket" + cell, tier);
                }
            },
            services: w =>
            {
                w.Screen.Width = 540;
                w.Screen.Height = 960;
            });

    public static TheoryData<int, string> BodyPoints()
    {
        var data = new TheoryData<int, string>();
        foreach (int cell in new[] { 5, 6, 2, 3 })
        {
            foreach (string where in new[] { "Head", "Body", "LegL", "LegR", "Gun", "badge", "near edge", "far edge", "left edge", "right edge", "near left corner", "far right corner" })
            {
                data.Add(cell, where);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BodyPoints))]
    public void A_press_anywhere_on_a_soldier_or_its_cell_picks_that_soldier(int cell, string where)
    {
        PlaySession g = Board540(Squad);
        Soldier s = g.SoldierOn(cell);

        Vector2 p = Screen(g, PointOf(g, s, where));
        Assert.Same(s.SceneObject, g.World.Ui.PointerTarget(p));

        // And the press really takes it up.
        g.Runner.PressAt(p);
        g.Runner.MovePointer(p);
        Assert.True(s.dragged, $"{where} of the soldier on cell {cell} at {p} did not pick it up");
        g.Runner.ReleaseAt(p);
    }

    [Theory]
    [InlineData(570)]
    [InlineData(585)]
    [InlineData(600)]
    [InlineData(615)]
    public void The_bottom_left_soldier_is_picked_from_its_head_to_its_badge(int windowY)
    {
        PlaySession g = Board540(Squad);
        Soldier s = g.SoldierOn(5);
        float x = Screen(g, g.CellPosition(5)).X;

        Assert.Same(s.SceneObject, g.World.Ui.PointerTarget(new Vector2(x, 960 - windowY)));
    }

    [Fact]
    public void A_press_on_a_free_cell_picks_no_soldier()
    {
        PlaySession g = Board540(Squad);

        SceneObject? hit = g.World.Ui.PointerTarget(Screen(g, g.CellPosition(9) + new Vector3(0f, 0.11f, 0f)));

        Assert.Null(hit?.GetComponent<Soldier>());
    }

    /// <summary>Where a drop is let go (on the target cell's soldier or the cell itself), and what the board then stores.</summary>
    public static TheoryData<string, int, string, int[]> Drops() => new()
    {
        // A tier-1 from cell 3 onto the tier-1 on cell 5: a merge on cell 5, however it is reached.
        { "onto the head of a soldier of its tier", 5, "Head", new[] { -1, -1, 3, -1, -1, 1, 2, -1, -1, -1 } },
        { "onto the badge of a soldier of its tier", 5, "badge", new[] { -1, -1, 3, -1, -1, 1, 2, -1, -1, -1 } },
        { "onto the legs of a soldier of its tier", 5, "LegR", new[] { -1, -1, 3, -1, -1, 1, 2, -1, -1, -1 } },
        // Free cell 7 lies between the tier-3 on cell 6 and the tier-4 on cell 2 behind it: its
        // edges are its own, not a refusal by the soldiers beside it.
        { "onto the left edge of a free cell beside another tier", 7, "left edge", new[] { -1, -1, 3, -1, -1, 0, 2, 0, -1, -1 } },
        { "onto the far edge of a free cell before another tier", 7, "far edge", new[] { -1, -1, 3, -1, -1, 0, 2, 0, -1, -1 } },
        { "onto the middle of a free cell", 9, "middle", new[] { -1, -1, 3, -1, -1, 0, 2, -1, -1, 0 } },
        // On a soldier of another tier: refused, nothing moves.
        { "onto the head of a soldier of another tier", 6, "Head", new[] { -1, -1, 3, 0, -1, 0, 2, -1, -1, -1 } },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_on_any_drawn_part_of_a_soldier_or_a_cell_lands_there(string what, int cell, string where, int[] stored)
    {
        PlaySession g = Board540(Squad);
        Soldier dragged = g.SoldierOn(3);
        Soldier? target = g.Soldiers().FirstOrDefault(s => s.currentSocket == cell);
        Vector3 to = target != null ? PointOf(g, target, where) : CellPoint(g, cell, where);

        Vector2 from = Screen(g, PointOf(g, dragged, "Body"));
        g.Runner.DragScreen(from, Screen(g, to), 12);
        g.Runner.RunFrames(40);

        Assert.True(stored.SequenceEqual(Enumerable.Range(0, 10).Select(i => g.Stored("Socket" + i, -1))), what);
    }

    [Fact]
    public void The_soldier_in_the_hand_is_drawn_larger_and_nearer_than_every_other_and_settles_back_exactly()
    {
        PlaySession g = Board540(Squad);
        Soldier held = g.SoldierOn(3);
        Transform lift = held.Transform.Find("Lift")!;
        Camera cam = g.World.Rendering.MainCamera!;
        Vector2 p = Screen(g, PointOf(g, held, "Body"));

        g.Runner.PressAt(p);
        Vector2 over = Screen(g, CellPoint(g, 0, "middle"));
        for (int i = 0; i < 20; i++)
        {
            g.Runner.MovePointer(Vector2.Lerp(p, over, Math.Min(1f, i / 10f)));
        }

        Assert.True(lift.LocalScale.X * Shown(cam, lift.Position) > 1.1f * Shown(cam, held.Transform.Position), "not shown larger");
        float nearest = Depth(cam, held.SceneObject);
        foreach (Soldier other in g.Soldiers().Where(s => s != held))
        {
            Assert.True(nearest < Depth(cam, other.SceneObject, nearestPart: true), $"the soldier on cell {other.currentSocket} is drawn nearer");
        }

        // Let go over the back-left cell, which the soldier in front of it partly covers: wherever
        // the drop goes, every drawn body is back exactly where the game has it.
        g.Runner.ReleaseAt(over);
        g.Runner.RunFrames(30);
        foreach (Soldier s in g.Soldiers())
        {
            Transform rest = s.Transform.Find("Lift")!;
            Assert.Equal((Vector3.Zero, Vector3.One), (rest.LocalPosition, rest.LocalScale));
        }
    }

    /// <summary>How large a unit at this point shows: the inverse of its depth.</summary>
    private static float Shown(Camera cam, Vector3 at) => 1f / Vector3.Dot(at - cam.Transform.Position, cam.Transform.Forward);

    /// <summary>The depth of the soldier's drawn parts from the camera: the farthest of its parts, or the nearest.</summary>
    private static float Depth(Camera cam, SceneObject soldier, bool nearestPart = false)
    {
        float best = nearestPart ? float.PositiveInfinity : float.NegativeInfinity;
        foreach (MeshRenderer r in soldier.GetComponentsInChildren<MeshRenderer>())
        {
            float d = Vector3.Dot(Centre(r.Transform) - cam.Transform.Position, cam.Transform.Forward);
            best = nearestPart ? MathF.Min(best, d) : MathF.Max(best, d);
        }

        return best;
    }

    private static Vector3 PointOf(PlaySession g, Soldier s, string where) => where switch
    {
        "badge" => s.Transform.FindDeep("LevelText")!.Position + new Vector3(0f, 0.02f, 0f),
        "Head" or "Body" or "LegL" or "LegR" or "Gun" => Centre(s.Transform.FindDeep(where)!),
        _ => CellPoint(g, s.currentSocket, where),
    };

    /// <summary>A point on a cell's top: its middle, just inside one of its edges or corners ("near" is toward the camera).</summary>
    private static Vector3 CellPoint(PlaySession g, int cell, string where)
    {
        const float inside = 0.52f;
        Vector3 offset = where switch
        {
            "middle" => Vector3.Zero,
            "near edge" => new Vector3(0f, 0f, -inside),
            "far edge" => new Vector3(0f, 0f, inside),
            "left edge" => new Vector3(-inside, 0f, 0f),
            "right edge" => new Vector3(inside, 0f, 0f),
            "near left corner" => new Vector3(-inside, 0f, -inside),
            "far right corner" => new Vector3(inside, 0f, inside),
            _ => throw new ArgumentException(where),
        };
        return g.CellPosition(cell) + new Vector3(0f, BoardPicking.CellTop, 0f) + offset;
    }

    /// <summary>The middle of a drawn part (or of the first drawn part under it).</summary>
    private static Vector3 Centre(Transform t)
    {
        MeshRenderer r = t.SceneObject.GetComponent<MeshRenderer>() ?? t.SceneObject.GetComponentInChildren<MeshRenderer>()!;
        r.Mesh!.GetBounds(out Vector3 min, out Vector3 max);
        return r.Transform.TransformPoint((min + max) / 2f);
    }

    private static Vector2 Screen(PlaySession g, Vector3 world)
    {
        Vector3 p = g.World.Rendering.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
