/*
 * Exercises the air strike from the call to the explosion. A plane is called with the jump key or
 * by a pickup, and the tests then step the world frame by frame, collecting bombs as they appear
 * and watching when the plane goes. Enemies are first moved with Squads.Isolate or killed, so that
 * the target, or the lack of one, is known before the call. The last test leaves the plane out and
 * drops a bomb straight onto a boss.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Squad;
using Plane = MergeSquad.Game.Squad.Plane;

namespace MergeSquad.Game.Tests.PowerUps;

public class AirStrikeTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so a second call is seen as a new
    /// press. The plane has therefore already existed for a frame or so when this returns.
    /// </summary>
    private static void PressJump(PlaySession g)
    {
        g.World.Input.SetButton("Jump", true);
        g.Runner.RunFrames(1);
        g.World.Input.SetButton("Jump", false);
        g.Runner.RunFrames(1);
    }

    [Fact]
    public void The_jump_key_calls_a_plane_behind_the_squad_that_steers_level_speeds_up_bombs_at_1_0_to_1_4_s_and_leaves_at_5_s()
    {
        PlaySession g = Squads.Start(soldiers: 2);
        Vector3 m = g.Gm.mover.Position;
        List<Enemy> es = Squads.Enemies(g);
        // The nearest enemy to the first soldier stands higher than the squad, off to one side.
        Vector3 first = g.Gm.currentSoldiersInGame[0].Transform.Position;
        // The other enemies go at least 31 units ahead, which leaves es[0], about 10.4 units from
        // the first soldier, as the nearest one.
        for (int i = 1; i < es.Count; i++)
        {
            Squads.Isolate(es[i], m + new Vector3(-6f, 0f, 30f + i));
        }

        Vector3 target = first + new Vector3(6f, 3f, 8f);
        Squads.Isolate(es[0], target);

        g.World.Input.SetButton("Jump", true);
        g.Runner.RunFrames(1);
        g.World.Input.SetButton("Jump", false);
        Plane plane = Assert.Single(g.World.FindAll<Plane>());
        double born = g.World.Time;
        // The spawn point is 15 units back along the full 3D direction to the target, but its
        // height is set apart, 5 above the squad. If the soldier stood exactly at the mover, the
        // horizontal part would be 15 * 10 / 10.44, about 14.4.
        Vector3 d = Vector3.Normalize(target - m);
        Vector3 expected = new(m.X - 15f * d.X, m.Y + 5f, m.Z - 15f * d.Z);
        Assert.True(Vector3.Distance(expected, plane.Transform.Position) < 1e-3f, $"spawned at {plane.Transform.Position}, expected {expected}");
        // The height difference shortens the horizontal offset below 15.
        Assert.True(new Vector2(m.X - expected.X, m.Z - expected.Z).Length() < 14.5f);

        var bombTimes = new List<double>();
        // A bomb stays in the world for several frames, so the set makes sure that its time is
        // noted only at its first sighting.
        var seen = new HashSet<Bomb>();
        bool leveled = false;
        // The condition doubles as a probe that runs on each frame and ends the run at 1.6 s,
        // after the last bomb is due.
        g.Runner.RunUntil(() =>
        {
            foreach (Bomb b in g.World.FindAll<Bomb>())
            {
                if (seen.Add(b))
                {
                    bombTimes.Add(g.World.Time - born);
                }
            }

            // Checked once, on the first frame past 0.35 s. The heading must be flat although the
            // target stands at another height than the plane.
            if (!leveled && g.World.Time - born > 0.35)
            {
                leveled = true;
                Vector3 f = plane.Transform.Forward;
                Vector3 flat = Vector3.Normalize(new Vector3(target.X - plane.Transform.Position.X, 0f, target.Z - plane.Transform.Position.Z));
                Assert.Equal(0f, f.Y, 3);
                Assert.True(Vector3.Dot(f, flat) > 0.98f, $"heading {f}, enemy lies toward {flat}");
            }

            return g.World.Time - born >= 1.6;
        }, 200);

        Assert.Equal(5, bombTimes.Count);
        for (int i = 0; i < 5; i++)
        {
            // Bomb i is due at 1.0 + 0.1 * i seconds, so the third must appear between 1.2 and
            // 1.25 s. The upper margin allows for whole frames.
            Assert.InRange(bombTimes[i], 1.0 + 0.1 * i - 1e-6, 1.0 + 0.1 * i + 0.05);
        }

        Assert.InRange(plane.speed, 24.9f, 25.2f);
        g.Runner.RunUntil(() => g.World.Time - born >= 4.9, 400);
        Assert.True(plane.SceneObject.IsAlive());
        g.Runner.RunUntil(() => !plane.SceneObject.IsAlive(), 20, "the plane to leave at 5 s");
        Assert.InRange(g.World.Time - born, 5.0, 5.06);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_plane_pickup_calls_a_plane_only_while_an_enemy_is_alive(bool enemyLeft)
    {
        PlaySession g = Squads.Start();
        List<Enemy> es = Squads.Enemies(g);
        int keep = enemyLeft ? 1 : 0;
        // The last enemy is spared here because it has to drop the pickup. With enemyLeft, es[0]
        // is spared too and is still alive when the pickup arrives.
        for (int i = keep; i < es.Count - 1; i++)
        {
            // A drop of None keeps these deaths from spawning pickups of their own.
            es[i].itemType = Item.ItemType.None;
            es[i].Die();
        }

        Item pickup = Squads.KillFor(g, es[^1], Item.ItemType.PlanePowerUp);
        Squads.RunUntilGone(g, pickup.SceneObject);
        g.Runner.RunFrames(2);

        Assert.Equal(enemyLeft ? 1 : 0, g.World.FindAll<Plane>().Count);
    }

    /// <summary>
    /// Five recruits are stored as already created but no socket holds a soldier, so the squad is
    /// empty; the first assertion confirms this before the key is pressed.
    /// </summary>
    [Fact]
    public void With_no_soldier_the_jump_key_calls_no_plane()
    {
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("CreatedStickmanCount", 5));
        Assert.Empty(g.Soldiers());
        PressJump(g);
        Assert.Empty(g.World.FindAll<Plane>());
    }

    [Fact]
    public void A_plane_whose_target_dies_while_steering_keeps_its_heading_still_bombs_and_leaves()
    {
        PlaySession g = Squads.Start();
        List<Enemy> es = Squads.Enemies(g);
        PressJump(g);
        Plane plane = Assert.Single(g.World.FindAll<Plane>());
        Vector3 heading = plane.Transform.Forward;
        // The targets die a frame or so after the call, while the plane is still turning, so the
        // heading kept is the one from that moment and not a finished, level one.
        foreach (Enemy e in es)
        {
            e.itemType = Item.ItemType.None;
            e.Die();
        }

        var bombs = new HashSet<Bomb>();
        // Bombs can be gone before the plane is, so they are gathered on every frame instead of
        // being counted at the end.
        g.Runner.RunUntil(() =>
        {
            bombs.UnionWith(g.World.FindAll<Bomb>());
            return !plane.SceneObject.IsAlive();
        }, 400, "the plane to leave");

        Assert.Equal(5, bombs.Count);
        Assert.True(Vector3.Distance(heading, plane.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// The second call comes while the first plane is still in the air. Each must drop its own five
    /// bombs, which makes ten.
    /// </summary>
    [Fact]
    public void Two_planes_called_in_quickly_both_fly_bomb_and_leave()
    {
        PlaySession g = Squads.Start();
        PressJump(g);
        g.Runner.RunSeconds(0.2);
        PressJump(g);
        List<Plane> planes = g.World.FindAll<Plane>();
        Assert.Equal(2, planes.Count);

        var bombs = new HashSet<Bomb>();
        g.Runner.RunUntil(() =>
        {
            bombs.UnionWith(g.World.FindAll<Bomb>());
            return planes.All(p => !p.SceneObject.IsAlive());
        }, 400, "both planes to leave");
        Assert.Equal(10, bombs.Count);
    }

    [Fact]
    public void A_bomb_explodes_on_the_ground_and_its_blast_kills_a_boss_at_once()
    {
        PlaySession g = Squads.Start(level: 4);
        Enemy boss = Squads.Enemies(g).Single(e => e.isBoss);
        Assert.True(boss._health > 100);
        Squads.Isolate(boss, g.Gm.mover.Position + new Vector3(0f, 0f, 12f));
        g.Store.SetInt("IncreaseIncome", 10);
        int money = g.Stored("Money", 20);

        PressJump(g);
        Plane plane = Assert.Single(g.World.FindAll<Plane>());
        // The bomb template is taken from a real plane, which is then destroyed so that only the
        // bomb placed by hand can reach the boss.
        Template bombTemplate = plane.bomb;
        plane.SceneObject.Destroy();
        SceneObject bomb = g.World.Instantiate(bombTemplate, boss.Transform.Position + new Vector3(0f, 4f, 0f), Quaternion.Identity);
        Squads.RunUntilGone(g, bomb, 120);

        SceneObject blast = Assert.Single(g.World.FindAll<MergeSquad.Engine.Physics.SphereCollider>(), c => c.SceneObject.Tag == "BombExplosion").SceneObject;
        Assert.True(Vector3.Distance(boss.Transform.Position, blast.Transform.Position) < 1f);
        g.Runner.RunFrames(3);
        Assert.False(boss.SceneObject.IsAlive());
        // The kill pays the income of 10 set above and a further 30 for the boss.
        Assert.Equal(money + 10 + 30, g.Stored("Money", 20));
    }
}
