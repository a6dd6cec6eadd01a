/*
 * Tests the stress scene, a large crowd against a full squad, at three depths. The level data
 * alone is checked for count, placement and repeatability. Two worlds with the same seed and input
 * then fight, one on a single thread and one with helpers, and digests of their state must match
 * bit for bit. Finally one small fight is run through deployment, shooting and restart, with a
 * look at the settings store to see that the player's board is untouched.
 */
using System.Globalization;
using MergeSquad.Engine;
using System.Numerics;
using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Physics;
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
        // A count of 0 must still give a level; the checks over its enemies then have nothing to
        // visit and pass.
        LevelData level = StressScene.Level(count);

        Assert.Equal(count, level.Enemies.Count);
        // Building the level twice must give equal enemies in the same order. The thread
        // comparison below relies on this, as each world builds its own level.
        Assert.Equal(level.Enemies, StressScene.Level(count).Enemies);
        Assert.All(level.Enemies, e =>
        {
            Assert.InRange(e.X, -level.Width / 2f, level.Width / 2f);
            Assert.InRange(e.Z, StressScene.FirstRowZ - 1f, level.Length);
            Assert.True(e.Health >= StressScene.Toughness);
            // An enemy is inside when it is closer than half the block plus 0.45 on both axes at
            // once. Beside a block 4 wide it needs 2.45 of distance in x, or enough in z.
            Assert.All(level.Obstacles, o => Assert.False(MathF.Abs(e.X - o.X) < o.Width / 2f + 0.45f && MathF.Abs(e.Z - o.Z) < o.Depth / 2f + 0.45f, $"an enemy at ({e.X}, {e.Z}) starts inside a block"));
        });
        // Makes sure the clearance check above had blocks to work on. Smaller crowds are not
        // required to have blocks or blobs.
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
        (ulong Digest, ulong Poses, World World) Fight(bool multithreaded)
        {
            // Sharing always: every pass of more than one chunk goes to the helpers, at either size.
            var world = new World(new MemorySettingsStore(), 1) { Multithreaded = multithreaded, ShareAlways = true };
            world.Screen.Width = 540;
            world.Screen.Height = 960;
            GameContent.RegisterStress(world, enemies);
            var runner = new HeadlessRunner(world);
            // The pattern is also false while no StressFight exists, so this waits through loading
            // as well as deployment.
            runner.RunUntil(() => world.Find<StressFight>() is { deployed: true }, 600, "the deployment");

            // Strafing, so the crowd keeps pushing into itself as it turns after the squad.
            for (int f = 0; f < 150; f++)
            {
                // Changes side every 40 ticks. The input depends on the tick number alone, so both
                // runs receive the same one.
                world.Input.SetAxes(new System.Numerics.Vector2(f % 80 < 40 ? 1f : -1f, 0f));
                // A fixed step, not measured time: otherwise the faster run would simulate
                // different moments and the digests could not agree.
                world.Tick(HeadlessRunner.FixedDt);
            }

            GameManager gm = GameManager.Of(world)!;
            // Enemies come before soldiers, and the digest depends on that order. The world is
            // handed back so that its sharing counters can be read.
            return (FightDigest.Of(world, gm), PoseDigest(gm.enemies.Concat(gm.currentSoldiersInGame)), world);
        }

        (ulong alone, ulong alonePoses, World aloneWorld) = Fight(multithreaded: false);
        (ulong shared, ulong sharedPoses, World sharedWorld) = Fight(multithreaded: true);
        // Shows that the first run really was the single-threaded reference.
        Assert.Equal(0, aloneWorld.SharedRuns);
        // No tolerance: one differing bit means that a result depended on how the work was
        // divided.
        Assert.Equal(alone, shared);
        Assert.Equal(alonePoses, sharedPoses);
        if (Environment.ProcessorCount > 1)
        {
            // Else the comparison would not be of two different runs: planning and moving,
            // keeping apart, the colliders' sync, the trigger pair search and the squad's aiming
            // each had helpers at least once.
            NavigationSystem nav = sharedWorld.Navigation;
            PhysicsWorld physics = sharedWorld.Physics;
            Assert.True(nav.SharedSteps > 0, "planning and moving never had a helper");
            Assert.True(nav.SharedSeparations > 0, "keeping apart never had a helper");
            Assert.True(physics.SharedSyncs > 0, "the colliders' sync never had a helper");
            Assert.True(physics.SharedSearches > 0, "the trigger pair search never had a helper");
            // Aiming has no counter of its own here, so it is found by subtraction: with 100
            // shared runs in total and 90 in these four, 10 are left. Another pass that shares
            // work must be added to this sum, or it would be taken for aiming.
            long others = nav.SharedSteps + nav.SharedSeparations + physics.SharedSyncs + physics.SharedSearches;
            Assert.True(sharedWorld.SharedRuns > others, "aiming never had a helper");
        }
    }

    /// <summary>Every part of every figure, as it stands in its parent (the pose a drawing would show), and where each figure stands.</summary>
    private static ulong PoseDigest(IEnumerable<SceneObject> figures)
    {
        // Hashes in the manner of FNV-1a, but takes 32 bits at a time. Since each step builds on
        // the last, the order of values matters as well as the values.
        ulong h = 14695981039346656037UL;
        void Mix(float v)
        {
            // Uses the raw bits, so the smallest rounding difference shows, and even 0 and -0
            // count as different.
            h ^= BitConverter.SingleToUInt32Bits(v);
            h *= 1099511628211UL;
        }

        // Visits a parent before its children and takes children in index order, so equal figures
        // give equal sequences. Local values suffice, because the parents that they build on
        // within the figure are mixed in too.
        void Walk(Transform t)
        {
            Vector3 p = t.LocalPosition, s = t.LocalScale;
            Quaternion r = t.LocalRotation;
            Mix(p.X);
            Mix(p.Y);
            Mix(p.Z);
            Mix(r.X);
            Mix(r.Y);
            Mix(r.Z);
            Mix(r.W);
            Mix(s.X);
            Mix(s.Y);
            Mix(s.Z);
            for (int i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        foreach (SceneObject o in figures)
        {
            // The dead add nothing, so the digests also differ when a different number of figures
            // survives.
            if (o.IsAlive())
            {
                Walk(o.Transform);
            }
        }

        return h;
    }

    [Fact]
    public void The_fight_deploys_ten_top_soldiers_that_shoot_into_a_crowd_that_stays_whole_and_restart_builds_it_again()
    {
        var store = new MemorySettingsStore();
        // A stored board with one filled socket, there to show later that the stress squad does
        // not overwrite it.
        store.SetInt("Socket0", 2);
        var world = new World(store, 3);
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        GameContent.RegisterStress(world, 60);
        var runner = new HeadlessRunner(world);
        runner.RunUntil(() => world.Find<StressFight>() is { deployed: true }, 120, "the deployment");
        // Gives the squad time to hit and the crowd time to find paths, which the checks below
        // need.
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
        // Some enemy must be hurt while all 60 still live, so Toughness has to outlast these six
        // seconds of fire.
        Assert.Contains(enemies, e => e._health < StressScene.Toughness);
        Assert.Contains(enemies, e => e.Agent.HasPath);

        // Revealed whole: the body and every part that follows it (eyes, horn, limbs, arm).
        Assert.All(enemies, e => Assert.All(e.SceneObject.GetComponentsInChildren<Renderer>(true), r => Assert.True(r.Enabled, $"{e.SceneObject.Name}: {r.SceneObject.Name} is hidden")));

        // The run leaves the stored board as it was.
        Assert.Equal(2, store.GetInt("Socket0", -1));
        // The -1 is the fallback for a missing key: Socket1 was not seeded and must not have been
        // written.
        Assert.Equal(-1, store.GetInt("Socket1", -1));

        gm.Restart();
        // Waits for a different GameManager that has a level. Without this, the old fight, which
        // is already deployed, could satisfy the next wait at once.
        runner.RunUntil(() => GameManager.Of(world) != gm && GameManager.Of(world)?.currentLevel != null, 30, "the reload");
        runner.RunUntil(() => world.Find<StressFight>() is { deployed: true }, 120, "the second deployment");
        // Looks the manager up again, because gm still refers to the one from before the restart.
        Assert.Equal(60, GameManager.Of(world)!.enemies.Count(e => e.IsAlive()));
        Assert.Equal(10, GameManager.Of(world)!.currentSoldiersInGame.Count(s => s.IsAlive()));
    }
}
