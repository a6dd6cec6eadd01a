using MergeSquad.Engine;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;

namespace MergeSquad.Game.Tests.Enemies;

public class EnemyLookTests
{
    /// <summary>
    /// The walk clip calls for the look routine on every loop; an enemy starts it once, so a long
    /// chase keeps about the same number of turns going (one look every half second each) instead
    /// of piling up endless copies.
    /// </summary>
    [Fact]
    public void A_walking_enemy_starts_its_endless_look_once_however_many_steps_it_takes()
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("tutorial", 1);
            s.SetInt("Socket0", 0);
        });
        g.Click(g.Gm.fightButton);
        List<Enemy> enemies = g.Gm.enemies.Select(e => e.RequireComponent<Enemy>()).ToList();
        foreach (Enemy e in enemies)
        {
            e._health = 1_000_000;
            e.damage = 0;
        }

        g.Runner.RunSeconds(3.0);
        Assert.All(enemies, e => Assert.Equal("Walk", e._animator!.CurrentStateName));
        int turning = g.World.Tweens.Count;

        // Some twenty walk loops each later.
        g.Runner.RunSeconds(6.0);
        Assert.All(enemies, e => Assert.True(e.SceneObject.IsAlive()));
        Assert.InRange(g.World.Tweens.Count, 1, turning + 15);
        Assert.Single(g.Soldiers());
    }
}
