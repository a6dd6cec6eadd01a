using System.Globalization;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Board;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Content;

public class StressSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(1000)]
    [InlineData(5000)]
    public void The_level_holds_the_asked_crowd_on_the_field_and_clear_of_every_block(int count)
    {
        LevelData level = StressScene.Level(count);

        Assert.Equal(count, level.Enemies.Count);
        Assert.Equal(level.Enemies, StressScene.Level(count).Enemies);
        Assert.All(level.Enemies, e =>
        {
            Assert.InRange(e.X, -level.Width / 2f, level.Width / 2f);
            Assert.InRange(e.Z, StressScene.FirstRowZ - 1f, level.Length);
            Assert.True(e.Health >= StressScene.Toughness);
            Assert.All(level.Obstacles, o => Assert.False(MathF.Abs(e.X - o.X) < o.Width / 2f + 0.45f && MathF.Abs(e.Z - o.Z) < o.Depth / 2f + 0.45f, $"an enemy at ({e.X}, {e.Z}) starts inside a block"));
        });
        if (count >= 1000)
        {
            Assert.NotEmpty(level.Obstacles);
            Assert.Contains(level.Enemies, e => e.Kind == EnemyKind.Blob);
        }
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(5000)]
    public void A_crowd_fights_to_the_bit_the_same_on_one_thread_as_on_several(int enemies)
    {
        (ulong Digest, long Shared) Fight(bool multithreaded)
        {
            var world = new World(new MemorySettingsStore(), 1) { Multithreaded = multithreaded };
            world.Navigation.ShareAlways = true;
            world.Screen.Width = 540;
            world.Screen.Height = 960;
            GameContent.RegisterStress(world, enemies);
            var runner = new HeadlessRunner(world);
            runner.RunUntil(() => world.Find<StressFight>() is { deployed: true }, 600, "the deployment");

            // Strafing, so the crowd keeps pushing into itself as it turns after the squad.
            for (int f = 0; f < 150; f++)
            {
                world.Input.SetAxes(new System.Numerics.Vector2(f % 80 < 40 ? 1f : -1f, 0f));
                world.Tick(HeadlessRunner.FixedDt);
            }

            return (FightDigest.Of(world, GameManager.Of(world)!), world.Navigation.SharedSeparations);
        }

        (ulong alone, long aloneShared) = Fight(multithreaded: false);
        (ulong shared, long helped) = Fight(multithreaded: true);
        Assert.Equal(0, aloneShared);
        Assert.Equal(alone, shared);
        if (enemies >= 2048 && Environment.ProcessorCount > 1)
        {
            // Else the comparison would not be of two different runs.
            Assert.True(helped > 0, "no frame shared its work with a helper thread");
        }
    }

    [Fact]
    public void The_fight_deploys_ten_top_soldiers_that_shoot_into_a_crowd_that_stays_whole_and_restart_builds_it_again()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Socket0", 2);
        var world = new World(store, 3);
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        GameContent.RegisterStress(world, 60);
        var runner = new HeadlessRunner(world);
        runner.RunUntil(() => world.Find<StressFight>() is { deployed: true }, 120, "the deployment");
        runner.RunSeconds(6.0);

        GameManager gm = GameManager.Of(world)!;
        List<SceneObject> squad = gm.currentSoldiersInGame.Where(s => s.IsAlive()).ToList();
        Assert.Equal(10, squad.Count);
        Assert.All(squad, s =>
        {
            Assert.Equal(SoldierType.Lvl11Soldier, s.RequireComponent<Soldier>().soldierType);
            Assert.False(s.RequireComponent<Soldier>().notFighting);
            Assert.True(s.RequireComponent<ShootController>().Enabled);
        });

        List<Enemy> enemies = gm.enemies.Where(e => e.IsAlive()).Select(e => e.RequireComponent<Enemy>()).ToList();
        Assert.Equal(60, enemies.Count);
        Assert.Contains(enemies, e => e._health < StressScene.Toughness);
        Assert.Contains(enemies, e => e.Agent.HasPath);

        // Revealed whole: the body and every part that follows it (eyes, horn, limbs, arm).
        Assert.All(enemies, e => Assert.All(e.SceneObject.GetComponentsInChildren<Renderer>(true), r => Assert.True(r.Enabled, $"{e.SceneObject.Name}: {r.SceneObject.Name} is hidden")));

        // The run leaves the stored board as it was.
        Assert.Equal(2, store.GetInt("Socket0", -1));
        Assert.Equal(-1, store.GetInt("Socket1", -1));

        gm.Restart();
        runner.RunUntil(() => GameManager.Of(world) != gm && GameManager.Of(world)?.currentLevel != null, 30, "the reload");
        runner.RunUntil(() => world.Find<StressFight>() is { deployed: true }, 120, "the second deployment");
        Assert.Equal(60, GameManager.Of(world)!.enemies.Count(e => e.IsAlive()));
        Assert.Equal(10, GameManager.Of(world)!.currentSoldiersInGame.Count(s => s.IsAlive()));
    }
}
