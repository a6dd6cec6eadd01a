/*
 * Covers a single enemy's behaviour: standing still before the fight, the upright hold, walk
 * speed, attack range, the flash and squash of a hit, and the end of its re-targeting routine.
 * Each test builds its own session with PlaySession.WithSquad, puts an enemy into a known state
 * through its fields or methods, advances the runner and reads the result. The tests of walk
 * speed, attack range and re-targeting press the fight button first; the others stay before the
 * fight.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Enemies;

public class EnemyTests
{
    [Fact]
    public void Before_the_fight_enemies_stand_still_even_beside_a_soldier()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Enemy e = g.Enemies()[0];
        // Half a unit along X and Z is about 0.71 on the ground, well inside the 1.2 at which a
        // fighting enemy attacks.
        Vector3 at = g.SoldierOn(0).Transform.Position + new Vector3(0.5f, 0f, 0.5f);
        e.Transform.Position = at with { Y = e.baseYPos };
        g.Runner.RunSeconds(2.0);
        Assert.True(Vector3.Distance(at with { Y = e.baseYPos }, e.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enemy_is_held_upright_at_its_first_height_until_it_is_hidden(bool hiddenOnce)
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Enemy e = g.Enemies().First(x => !x.isBoss);
        float first = e.Transform.Position.Y;
        Assert.Equal(first, e.baseYPos);
        if (hiddenOnce)
        {
            // No frame runs between hiding and showing, so the deactivation alone must end the
            // hold.
            e.SceneObject.SetActive(false);
            e.SceneObject.SetActive(true);
        }

        e.Transform.Position += new Vector3(0f, 2f, 0f);
        // The turn about Y is set too, because the hold must level X and Z and leave the 45
        // degrees of Y alone.
        e.Transform.LocalEulerAngles = new Vector3(30f, 45f, 10f);
        g.Runner.RunFrames(2);

        Vector3 angles = e.Transform.LocalEulerAngles;
        if (hiddenOnce)
        {
            // Hiding ended the hold: the enemy is left as it was put.
            Assert.Equal(first + 2f, e.Transform.Position.Y, 3);
            Assert.Equal(30f, angles.X, 2);
        }
        else
        {
            Assert.Equal(first, e.Transform.Position.Y, 3);
            Assert.Equal(0f, angles.X, 2);
            Assert.Equal(0f, angles.Z, 2);
            Assert.Equal(45f, angles.Y, 2);
        }
    }

    [Fact]
    public void Walk_speed_is_drawn_in_range_and_shared_with_the_animation_while_a_boss_keeps_its_own()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        g.Click(g.Gm.fightButton);
        g.Runner.RunFrames(2);
        foreach (Enemy e in g.Enemies())
        {
            if (e.isBoss)
            {
                Assert.Equal(1.9f, e._animator!.Speed);
            }
            else
            {
                Assert.InRange(e.Agent.Speed, 1.9f, 3.0f);
                // Compared exactly: the animation must use the very speed drawn for the agent,
                // since a second draw from the same range would make the feet slide.
                Assert.Equal(e.Agent.Speed, e._animator!.Speed);
            }
        }
    }

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.2001f, false)]
    public void An_enemy_attacks_within_1_2_and_walks_beyond(float distance, bool attacks)
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(1.2);
        List<Enemy> es = g.Enemies();
        Engine.Transform soldier = g.SoldierOn(0).Transform;
        // Everyone but the tested enemy waits far away.
        for (int i = 1; i < es.Count; i++)
        {
            // Only the flag is set. Die is not called, so the test itself starts no death
            // sequence.
            es[i].died = true;
        }

        Enemy e = es[0];
        // With the agent off, nothing steers the enemy from the exact distance; the two rows
        // differ by just 0.0001.
        e.Agent.Enabled = false;
        e.Transform.Position = soldier.Position + new Vector3(0f, 0f, distance);
        // The upright hold pulls an enemy to baseYPos, so this keeps it level with the soldier
        // instead of at its own first height.
        e.baseYPos = soldier.Position.Y;
        g.Gm.mover.SceneObject.RequireComponent<MovementController>().controller.Enabled = false;
        // Triggers left from the first 1.2 seconds are cleared, so the state read below follows
        // from the new distance.
        e._animator!.ResetTrigger("Attack");
        e._animator.ResetTrigger("Walk");
        g.Runner.RunSeconds(0.25);

        Assert.Equal(attacks, e._animator.IsInState("Attack"));
        if (attacks)
        {
            // The attack plays at normal speed, not at the walk speed of 1.9 or more.
            Assert.Equal(1f, e._animator.Speed);
        }
    }

    [Fact]
    public void A_bullet_flash_doubles_every_channel_and_returns()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Enemy e = g.Enemies().First(x => !x.isBoss);
        Color before = e.materials[0]!.Color;
        e.ChangeColor(e.materials[0]!, e.baseColors[0]);
        // The peak is read 0.2 seconds in, and 0.45 seconds after the start the colour must be
        // back. Alpha goes to 2 as well, so the doubled values are not cut off at 1.
        g.Runner.RunSeconds(0.2);
        Color peak = e.materials[0]!.Color;
        Assert.Equal(before.R * 2f, peak.R, 2);
        Assert.Equal(2f, peak.A, 2);
        g.Runner.RunSeconds(0.25);
        Assert.Equal(before, e.materials[0]!.Color);
    }

    [Fact]
    public void A_squash_ends_at_the_creation_scale()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Enemy e = g.Enemies().First(x => !x.isBoss);
        Vector3 first = e.Transform.LocalScale;
        e.EnemyStretch(0.4f, 1.2f);
        g.Runner.RunSeconds(0.05);
        // The second call comes while the scale is already changed. If it took that scale as its
        // base, the enemy would end at a wrong size.
        e.EnemyStretch(0.4f, 1.2f);
        g.Runner.RunSeconds(0.6);
        Assert.True(Vector3.Distance(first, e.Transform.LocalScale) < 1e-4f);
    }

    [Fact]
    public void A_squash_of_other_values_started_mid_squash_still_ends_at_the_creation_scale()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Enemy e = g.Enemies().First(x => !x.isBoss);
        Vector3 first = e.Transform.LocalScale;
        e.EnemyStretch(0.4f, 1.2f);
        // Past the first stage: the first squash runs on with its own values beside the second.
        g.Runner.RunSeconds(0.15);
        e.EnemyStretch(0.8f, 1.5f);
        g.Runner.RunSeconds(0.1);
        // Shows that a squash is still under way; without this the final check could pass with
        // nothing having moved.
        Assert.NotEqual(first.Y, e.Transform.LocalScale.Y);
        g.Runner.RunSeconds(1.0);
        Assert.True(Vector3.Distance(first, e.Transform.LocalScale) < 1e-4f);
    }

    [Fact]
    public void Once_warmed_up_a_hit_s_flash_and_squash_allocate_nothing()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Enemy e = g.Enemies().First(x => !x.isBoss);
        // Flashes every material with the base colour at the same index and squashes once.
        void Hit()
        {
            for (int i = 0; i < e.materials.Count; i++)
            {
                e.ChangeColor(e.materials[i]!, e.baseColors[i]);
            }

            e.EnemyStretch(0.4f, 1.2f);
        }

        // The first hit may allocate what later ones reuse, and the second that follows lets its
        // flash and squash finish before the measured hit.
        Hit();
        g.Runner.RunSeconds(1.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Hit();
        // The counter is read right around the calls, so the frames that play the effects are not
        // measured.
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);
        g.Runner.RunSeconds(1.0);
        Assert.Equal(e.baseColors[0], e.materials[0]!.Color);
    }

    [Fact]
    public void The_manager_owned_re_targeting_loop_ends_with_its_enemy_and_not_before()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(1.5);
        List<Enemy> es = g.Enemies();
        Enemy e = es[0], other = es[1];
        // Both routines run on the manager, which outlives the enemy. The dead enemy's routine
        // must end, while the living one shows that the manager's routines were not stopped as a
        // whole.
        Engine.Routines.Routine dying = g.Gm.StartRoutine(e.SetDestination());
        Engine.Routines.Routine living = g.Gm.StartRoutine(other.SetDestination());
        e.Die();
        g.Runner.RunSeconds(1.0);
        Assert.False(e.SceneObject.IsAlive());
        Assert.False(dying.IsRunning);
        Assert.True(living.IsRunning);
    }
}
