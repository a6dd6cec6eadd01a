/*
 * Checks that the drawn look of soldiers, enemies and scenery agrees with the game and stays out
 * of its way. A session is seeded with chosen tiers in chosen cells, then driven by drags or the
 * Fight button. The merge tests look at one flourish at two moments, just after the drop and once
 * it has run out. The others compare drawn transforms, shadows and colliders with what shooting
 * and physics depend on.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Presentation.Merging;

namespace MergeSquad.Game.Tests.Presentation;

/// <summary>The drawn look of soldiers and levels sits on top of the game without moving what the game reads.</summary>
public class LookTests
{
    /// <summary>
    /// Each pair puts a soldier of the given tier in a cell; with no pairs the board starts empty.
    /// Two equal tiers are what a merge needs.
    /// </summary>
    private static PlaySession WithBoard(params (int Cell, int Tier)[] cells) =>
        PlaySession.Start(seedValues: s =>
        {
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("tutorial", 1);
            foreach ((int cell, int tier) in cells)
            {
                s.SetInt("Socket" + cell, tier);
            }
        });

    [Theory]
    [InlineData(0, 2, 7)]
    [InlineData(4, 7, 3)]
    [InlineData(9, 0, 1)]
    public void A_drop_at_the_cell_centre_merges_any_tier_and_the_flourish_plays_there_and_ends(int tier, int from, int to)
    {
        PlaySession g = WithBoard((from, tier), (to, tier));
        g.Runner.RunFrames(30);

        g.DragToCell(g.SoldierOn(from), to);

        Soldier merged = Assert.Single(g.Soldiers());
        Assert.Equal((SoldierType)(tier + 1), merged.soldierType);
        Assert.Equal(to, merged.currentSocket);
        // The target cell now holds the next tier, so 0 becomes 1. The source cell reads -1, the
        // value for an empty cell.
        Assert.Equal(tier + 1, g.Stored("Socket" + to, -1));
        Assert.Equal(-1, g.Stored("Socket" + from, -1));

        // The drag helper lets 40 frames pass after the drop: the flourish is still going, at the merged cell.
        MergePop pop = g.World.FindByName("MergePop")!.RequireComponent<MergePop>();
        Vector3 cell = g.CellPosition(to);
        // Only X and Z are compared, to three decimals, because the flourish may play at a height
        // of its own.
        Assert.Equal(0f, Vector2.Distance(new Vector2(pop.Transform.Position.X, pop.Transform.Position.Z), new Vector2(cell.X, cell.Z)), 3);
        // The glow is the shorter part: it has ended within those 40 frames while the pop itself
        // still lives.
        Assert.Equal(0, pop.GlowParts);

        g.Runner.RunSeconds(MergePop.Lifetime);
        Assert.Null(g.World.FindByName("MergePop"));
        Assert.Null(merged.Transform.FindDeep("Glow"));
        // The badge must end at exactly its own size, or the merged soldier would keep a wrongly
        // scaled level number.
        Assert.Equal(Vector3.One, merged.soldierLevelText.Transform.LocalScale);
    }

    [Fact]
    public void The_glow_covers_the_new_soldier_at_once_and_is_gone_after_its_moment()
    {
        PlaySession g = WithBoard((0, 1), (1, 1));
        Soldier a = g.SoldierOn(0);
        // Drags directly, not through DragToCell, whose wait after the drop would outlast the
        // glow. The grab is 0.6 above the soldier's origin, on the body, and the drop just above
        // the cell.
        g.Runner.DragWorld(a.Transform.Position + new Vector3(0f, 0.6f, 0f), g.CellPosition(1) + new Vector3(0f, 0.05f, 0f), 12);

        MergePop pop = g.World.FindByName("MergePop")!.RequireComponent<MergePop>();
        Soldier merged = Assert.Single(g.Soldiers());
        Assert.True(pop.GlowParts > 5, "the glow copies the new soldier's drawn parts");
        Assert.NotNull(merged.Transform.FindDeep("Glow"));
        Assert.True(merged.soldierLevelText.Transform.LocalScale.X < 0.5f, "the badge starts small and pops in");

        g.Runner.RunSeconds(MergePop.GlowTime + 0.05);
        Assert.Equal(0, pop.GlowParts);
        Assert.Null(merged.Transform.FindDeep("Glow"));
    }

    [Fact]
    public void Bodies_turned_to_the_camera_on_the_board_are_square_again_before_the_guns_fire()
    {
        PlaySession g = WithBoard((0, 3), (6, 8), (9, 10));
        // Shows that the bodies really are turned beforehand; otherwise finding them square later
        // would prove nothing.
        Assert.All(g.Soldiers(), s => Assert.NotEqual(Quaternion.Identity, s.Transform.FindDeep("Model")!.LocalRotation));

        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(1.0);

        // Bullets start at the fire point under this frame: exactly square, or every shot's path would shift.
        Assert.All(g.Soldiers(), s =>
        {
            Assert.Equal(Quaternion.Identity, s.Transform.FindDeep("Model")!.LocalRotation);
            // The guns are still off at this moment, so the bodies were squared before a first
            // shot could leave.
            Assert.False(s.SceneObject.RequireComponent<ShootController>().Enabled);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(10)]
    public void Shots_leave_from_the_drawn_muzzle(int tier)
    {
        PlaySession g = WithBoard((0, tier));
        Soldier s = g.SoldierOn(0);
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(1.0);

        Transform fire = s.SceneObject.RequireComponent<ShootController>().firePoint;
        Transform gun = s.SceneObject.RequireComponent<ShootController>().gun;
        var parts = new List<MeshRenderer>();
        gun.SceneObject.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        // The front of the drawn gun: the farthest point along the soldier's heading of any gun part's box.
        float front = parts.Max(r => Enumerable.Range(0, 8).Max(i =>
        {
            // The cylinder mesh is two units tall and the other primitives one, so half its height
            // is 1 and not 0.5.
            float halfY = r.Mesh == Primitives.Shared(PrimitiveType.Cylinder) ? 1f : 0.5f;
            // The three low bits of i pick the sides of the box: i = 5, binary 101, gives +0.5 in
            // X, -halfY in Y and +0.5 in Z.
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -halfY : halfY, (i & 4) == 0 ? -0.5f : 0.5f);
            return Vector3.Dot(r.Transform.TransformPoint(corner) - s.Transform.Position, s.Transform.Forward);
        }));
        float muzzle = Vector3.Dot(fire.Position - s.Transform.Position, s.Transform.Forward);
        // The fire point may sit up to 0.08 behind the gun's front or 0.02 ahead of it. Beyond
        // that, bullets would visibly start inside the barrel or in the air before it.
        Assert.InRange(front - muzzle, -0.02f, 0.08f);
    }

    [Fact]
    public void Enemies_cast_shadows_only_once_they_are_shown()
    {
        PlaySession g = WithBoard((0, 2));
        // Collected before the fight, so the same shadows are checked hidden and then shown. An
        // enemy without one fails the test through the null it leaves here.
        var shadows = g.Enemies().Select(e => e.SceneObject.GetComponent<BlobShadow>()).ToList();
        Assert.NotEmpty(shadows);
        Assert.All(shadows, sh => Assert.False(sh!.Shows));

        g.Click(g.Gm.fightButton);

        Assert.All(shadows, sh => Assert.True(sh!.Shows));
    }

    [Fact]
    public void The_countryside_around_a_level_has_no_collider_and_stays_outside_the_walls()
    {
        PlaySession g = WithBoard();
        SceneObject level = g.Gm.currentLevel!;
        foreach (string name in new[] { "Field", "Woods", "PathTail" })
        {
            // A renamed or missing part throws with its name; skipping it would let the collider
            // check pass on nothing.
            Transform part = level.Transform.FindDeep(name) ?? throw new InvalidOperationException($"the level has no '{name}'");
            Assert.Empty(part.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
        }

        // Every collider of the level is one the play area had before: the ground slab, the walls, blocks and enemies.
        List<Collider> colliders = level.GetComponentsInChildren<Collider>(includeInactive: true);
        // A collider is accepted by its name, by the enemy layer, or by hanging anywhere under
        // "Enemies", which covers enemy parts on other layers.
        Assert.All(colliders, c => Assert.True(c.SceneObject.Name is "Ground" or "Wall" or "Obstacle" || c.SceneObject.Layer is Layers.Enemy || c.SceneObject.Transform.IsChildOf(level.Transform.FindDeep("Enemies")!), $"unexpected collider on '{c.SceneObject.Name}'"));
    }
}
