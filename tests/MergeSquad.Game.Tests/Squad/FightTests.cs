/*
 * Follows a fight from the press of the fight button to a win or a defeat, checking deployment,
 * movement, targeting, pay and stored progress. Control is handed over in stages: the joystick is
 * live by about one second, and the guns and camera follow by about two. Tests therefore wait 2.1
 * seconds when they need the full fight, or less when they must act before the guns start. Many of
 * them place enemies or call Die and HitSoldier directly, so the results do not depend on aim or
 * enemy movement.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Analytics;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Squad;

public class FightTests
{
    private static void Fight(PlaySession g)
    {
        g.Click(g.Gm.fightButton);
    }

    [Fact]
    public void Fight_deploys_the_squad_and_hands_over_in_stages()
    {
        PlaySession g = PlaySession.WithSquad((0, 0), (1, 0), (2, 3));
        MovementController mover = g.Gm.mover.SceneObject.RequireComponent<MovementController>();
        // Enemies exist while the squad is still on the board, but their renderers stay off until
        // the fight starts.
        Assert.All(g.Enemies(), e => Assert.False(e.SceneObject.GetComponentInChildren<Engine.Rendering.SkinnedMeshRenderer>(true)!.Enabled));

        Fight(g);

        Assert.All(g.Enemies(), e => Assert.True(e.SceneObject.GetComponentInChildren<Engine.Rendering.SkinnedMeshRenderer>(true)!.Enabled));
        Assert.False(g.Gm.fightButton.ActiveSelf);
        Assert.True(g.Gm.enemyCountBar.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(g.Gm.joystick.SceneObject.ActiveSelf);
        Assert.Equal(3, g.Gm.soldierShootControlComponent.Count);
        Assert.All(g.Soldiers(), s => Assert.False(s.notFighting));
        Assert.Equal(g.Enemies().Count, g.Gm.firstEnemyCount);

        // This falls between the two stages: the squad can already be steered, while guns and
        // camera follow must still be off.
        g.Runner.RunSeconds(1.05);
        Assert.True(g.Gm.joystick.SceneObject.ActiveSelf);
        Assert.True(mover.controller.Enabled);
        Assert.True(mover.lookEnemies);
        Assert.False(mover.camFollowActivated);
        Assert.All(g.Soldiers(), s => Assert.False(s.SceneObject.RequireComponent<ShootController>().Enabled));
        Assert.Equal(80f, g.World.Rendering.MainCamera!.FieldOfView, 3);

        g.Runner.RunSeconds(1.0);
        Assert.True(mover.camFollowActivated);
        Assert.All(g.Soldiers(), s => Assert.True(s.SceneObject.RequireComponent<ShootController>().Enabled));
    }

    [Fact]
    public void The_stick_moves_the_squad_and_the_camera_follows()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Fight(g);
        g.Runner.RunSeconds(2.1);
        Vector3 start = g.Gm.mover.Position;
        Vector3 camStart = g.World.Rendering.MainCamera!.Transform.Position;

        g.Runner.HoldStick(new Vector2(1f, 0f), 1.0);
        // Gives the camera time to settle after the stick is released, so that its travel can be
        // compared with the mover's to within 0.1.
        g.Runner.RunSeconds(1.5);

        Vector3 moved = g.Gm.mover.Position - start;
        Assert.InRange(moved.X, 2.0f, 2.6f);
        Assert.True(MathF.Abs(moved.Z) < 0.05f);
        Vector3 camMoved = g.World.Rendering.MainCamera!.Transform.Position - camStart;
        Assert.InRange(camMoved.X, moved.X - 0.1f, moved.X + 0.1f);
        // Pushing the stick to the right also turns the mover to face +X, not just slide that way.
        Assert.True(Vector3.Distance(Vector3.UnitX, g.Gm.mover.Forward) < 0.01f);
    }

    [Fact]
    public void The_nearest_enemy_wins_and_a_tie_goes_to_the_earlier_entry()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        ShootController gun = g.SoldierOn(0).SceneObject.RequireComponent<ShootController>();
        List<Enemy> es = g.Enemies();
        Vector3 p = g.SoldierOn(0).Transform.Position;
        // Offsets (3, 4) and (-3, 4) both lie exactly 5 units away, which makes the tie. All the
        // other enemies are parked at least 22 units off.
        es[0].Transform.Position = p + new Vector3(3f, 0f, 4f);
        es[1].Transform.Position = p + new Vector3(-3f, 0f, 4f);
        for (int i = 2; i < es.Count; i++)
        {
            es[i].Transform.Position = p + new Vector3(0f, 0f, 20f + i);
        }

        Assert.Same(es[0].Transform, gun.GetClosestEnemy());
        // The distance is now the square root of 4 + 16, about 4.47, so the later entry wins on
        // nearness despite its place in the list.
        es[1].Transform.Position = p + new Vector3(-2f, 0f, 4f);
        Assert.Same(es[1].Transform, gun.GetClosestEnemy());
    }

    /// <summary>
    /// The two rows pin the limit from both sides: 8.3 is already out of range and 8.29 is inside
    /// it.
    /// </summary>
    [Theory]
    [InlineData(8.3f, false)]
    [InlineData(8.29f, true)]
    public void Guns_fire_only_while_the_squad_is_within_range(float distance, bool fires)
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        List<Enemy> es = g.Enemies();
        Fight(g);
        // Stops after the hand-over of the stick but before the guns are enabled, so no shot is
        // fired while the enemies are still where the level put them.
        g.Runner.RunSeconds(1.1);
        // Park every enemy far away, then one at the tested distance from the mover.
        Vector3 m = g.Gm.mover.Position;
        foreach (Enemy e in es)
        {
            e.Agent.Speed = 0f;
            // With its agent off, an enemy is not walked by navigation out of the distance under
            // test.
            e.Agent.Enabled = false;
            e.Transform.Position = m + new Vector3(0f, 0f, 30f);
        }

        es[0].Transform.Position = m + new Vector3(0f, 0f, distance);
        es[0].baseYPos = m.Y;
        int before = g.World.FindAll<Bullet>().Count;
        g.Runner.RunSeconds(3.0);
        es[0].Transform.Position = m + new Vector3(0f, 0f, distance);
        // Bullets may be gone by the time of the check, so lost health or a dead enemy also counts
        // as proof of firing.
        bool fired = g.World.FindAll<Bullet>().Count > before || es[0]._health < es[0].maxHealth || !es[0].SceneObject.IsAlive();
        Assert.Equal(fires, fired);
    }

    [Fact]
    public void A_kill_pays_the_income_and_moves_the_enemy_bar()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        List<Enemy> es = g.Enemies();
        Fight(g);
        // The second argument is the value to use when nothing has been stored yet, here 20 money
        // and, below, 10 income.
        int money = g.Stored("Money", 20);
        int income = g.Stored("IncreaseIncome", 10);
        int n = es.Count;

        es[0].Die();
        g.Runner.RunFrames(30);

        Assert.Equal(money + income, g.Stored("Money", 20));
        // The bar fills with the share of enemies killed: with n = 10, one kill gives 1 - 9/10 =
        // 0.1.
        Assert.Equal(1f - (n - 1f) / n, g.Gm.enemyCountBar.fillImage.FillAmount, 3);
        Assert.False(es[0].SceneObject.IsAlive());
        Assert.Equal(n - 1, g.Gm.enemies.Count);
    }

    [Fact]
    public void A_boss_pays_30_more_and_a_money_boss_100_more_again()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Enemy e = g.Enemies()[0];
        e.isBoss = true;
        e.MoneyEnemy = true;
        g.Store.SetInt("IncreaseIncome", 10);
        int money = g.Stored("Money", 20);
        e.Die();
        g.Runner.RunFrames(2);
        // The extras add up: with an income of 10, a boss that is also a money enemy pays 140 in
        // all.
        Assert.Equal(money + 10 + 30 + 100, g.Stored("Money", 20));
    }

    [Fact]
    public void The_last_kill_ends_the_level_once_and_advances_the_stored_level_before_next()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Fight(g);
        g.Runner.RunSeconds(2.1);
        List<Enemy> es = g.Enemies();
        foreach (Enemy e in es)
        {
            e.Die();
        }

        g.Runner.RunSeconds(0.4);
        Assert.True(g.Gm.levelEnd);
        // The level is flagged as ended first and the stored number moves only later, so the old
        // value must still be there at this point.
        Assert.Equal(0, g.Stored("Level"));
        g.Runner.RunSeconds(2.0);
        Assert.Equal(1, g.Stored("Level"));
        Assert.Equal(1, g.Stored("LevelText"));
        Assert.True(g.Gm.levelEndPanel.ActiveSelf);
        Assert.False(g.Gm.joystick.SceneObject.ActiveSelf);
        Assert.False(g.Gm.mover.SceneObject.RequireComponent<MovementController>().Enabled);

        g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
        // Still 1 after the whole wait for the button, which shows that the level was advanced
        // once and not again.
        Assert.Equal(1, g.Stored("Level"));
        g.Click(g.Gm.nextButton);
        g.WaitForLevel();
        // The stored level counts from zero and the label from one, so a stored 1 reads "Level 2".
        Assert.Equal("Level 2", g.Gm.levelInfoText.Text);
        Assert.Contains((ProgressionStatus.Complete, "Level 2"), g.Analytics.Events);
        Assert.Equal((ProgressionStatus.Start, "Level 2"), g.Analytics.Events[^1]);
    }

    [Fact]
    public void The_last_soldier_dying_freezes_the_enemies_and_restart_brings_the_squad_back()
    {
        PlaySession g = PlaySession.WithSquad((0, 0), (1, 1));
        Fight(g);
        g.Runner.RunSeconds(2.1);
        Enemy striker = g.Enemies()[0];
        striker.damage = 100000;
        striker.HitSoldier();
        Assert.Single(g.Soldiers());
        // One of the two soldiers is still alive, so the first death must not bring up the fail
        // button.
        Assert.False(g.Gm.failButton.ActiveSelf);
        striker.HitSoldier();

        Assert.Empty(g.Soldiers());
        Assert.True(g.Gm.failButton.ActiveSelf);
        Assert.False(g.Gm.joystick.SceneObject.ActiveSelf);
        Assert.False(g.Gm.cam.Enabled);
        Assert.All(g.Enemies(), e => Assert.Equal(0f, e.Agent.Speed));
        Assert.All(g.Enemies(), e => Assert.False(e._animator!.Enabled));

        g.Click(g.Gm.failButton);
        g.WaitForLevel();
        Assert.Equal(2, g.Soldiers().Count);
        // Types are sorted before comparing, because only the make-up of the restored squad
        // matters and not its order.
        Assert.Equal(new[] { 0, 1 }, g.Soldiers().Select(s => (int)s.soldierType).OrderBy(x => x));
        Assert.Contains((ProgressionStatus.Fail, "Level 1"), g.Analytics.Events);
    }

    /// <summary>
    /// The waits grow the stored falling speed: after 600 seconds it is beyond 5400 units a second,
    /// more than 90 units in a single frame at 60 a second. Applied unchecked, such a step could
    /// carry the squad through the ground.
    /// </summary>
    [Theory]
    [InlineData(550)]
    [InlineData(600)]
    [InlineData(1800)]
    public void A_long_wait_on_the_board_lands_the_squad_on_the_ground_at_fight(int seconds)
    {
        // The falling speed gathers gravity all the while the controller is off.
        PlaySession g = PlaySession.WithSquad((0, 0), (1, 0));
        MovementController mover = g.Gm.mover.SceneObject.RequireComponent<MovementController>();
        float groundY = g.Gm.mover.Position.Y;
        g.Runner.RunSeconds(seconds);
        // Confirms that the speed really has built up; otherwise the landing below would prove
        // nothing.
        Assert.True(mover.playerVelocity.Y < -9f * seconds, $"falling speed {mover.playerVelocity.Y}");

        Fight(g);
        g.Runner.RunSeconds(1.5);

        Assert.True(mover.controller.IsGrounded, $"y {g.Gm.mover.Position.Y}");
        // The squad must come to rest within 0.05 of its starting height, and the next check wants
        // the gathered speed gone as well.
        Assert.Equal(groundY, g.Gm.mover.Position.Y, 0.05f);
        Assert.Equal(0f, mover.playerVelocity.Y, 0.5f);
    }
}
