/*
 * Runs scripted play sessions against enemies with special behaviour: bosses hit by TNT or a bomb,
 * chains of explosive enemies, a blob's pulsing shapes and the arm that reaches for targets. Each
 * test starts a session through Squads.Start, finds its subject in the world and overwrites
 * positions, health or templates directly. The simulation moves on only when g.Runner is told to
 * run, so set-up comes first, then a run, then the assertions. Tests that count new objects take a
 * snapshot beforehand and look only at what was added.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Enemies;
using Plane = MergeSquad.Game.Squad.Plane;

namespace MergeSquad.Game.Tests.PowerUps;

public class SpecialEnemyTests
{
    /// <summary>Stored level whose file has a boss and explosive enemies.</summary>
    private const int BossAndTntLevel = 7;

    /// <summary>
    /// Finds objects by way of their sphere colliders, so a tagged object without one is not
    /// listed. Distinct keeps an object with two such colliders from counting twice.
    /// </summary>
    private static List<SceneObject> Tagged(PlaySession g, string tag) =>
        g.World.FindAll<SphereCollider>(true).Where(c => c.SceneObject.Tag == tag).Select(c => c.SceneObject).Distinct().ToList();

    /// <summary>
    /// The blast count is health divided by 50, rounded up: 100 takes 2, but 101 still has 1 point
    /// left after two blasts and takes 3. With 120 the boss goes to 70, then 20, then dies.
    /// </summary>
    [Theory]
    [InlineData(50, 1, false)]
    [InlineData(100, 2, false)]
    [InlineData(101, 3, false)]
    [InlineData(120, 3, true)]
    public void A_boss_takes_50_per_tnt_blast_and_needs_as_many_blasts_as_50_point_steps(int health, int blasts, bool explosive)
    {
        // With soldiers at 0 the start values fill no socket, so the health lost below can be put
        // down to the blasts.
        PlaySession g = Squads.Start(level: BossAndTntLevel, soldiers: 0);
        List<Enemy> es = Squads.Enemies(g);
        // The blast template is borrowed from an explosive enemy of the same level, so the level
        // must hold at least one; First throws otherwise.
        Template tnt = es.First(e => e.TNTEnemy).TNTExplosion!;
        Enemy boss = es.Single(e => e.isBoss);
        boss._health = health;
        // Both values have to change together, because the health bar is expected to show current
        // health over maxHealth.
        boss.maxHealth = health;
        boss.TNTEnemy = explosive;
        boss.TNTExplosion = explosive ? tnt : null;
        Squads.Isolate(boss, g.Gm.mover.Position + new Vector3(0f, 0f, -7f));

        for (int i = 1; i <= blasts; i++)
        {
            Assert.True(boss.SceneObject.IsAlive(), $"the boss died before blast {i}");
            // Taken before the new blast is made, so blasts from earlier turns that are still in
            // the world are not counted as fresh.
            var before = new HashSet<SceneObject>(Tagged(g, "TntExplosion"));
            g.World.Instantiate(tnt, boss.Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            // 0.3 seconds is longer than the 0.12 seconds a TNT blast's trigger stays on, so the
            // blast has done all its damage before health is read.
            g.Runner.RunSeconds(0.3);
            if (i < blasts)
            {
                Assert.Equal(health - 50 * i, boss._health);
                // For 120 health the bar reads 70 / 120 = 0.583 after the first blast and 20 / 120
                // = 0.167 after the second.
                Assert.Equal((float)(health - 50 * i) / health, boss.healthBar!.fillImage.FillAmount, 3);
            }
            else
            {
                Assert.False(boss.SceneObject.IsAlive());
                // An explosive boss still explodes when it dies.
                int fresh = Tagged(g, "TntExplosion").Count(o => !before.Contains(o)) - 1;
                // The count above subtracts the blast this turn spawned itself, so what is left is
                // the boss's own: 1 if it was made explosive, otherwise 0.
                Assert.Equal(explosive ? 1 : 0, fresh);
            }
        }
    }

    [Fact]
    public void A_money_boss_blown_up_by_a_bomb_pays_income_plus_30_plus_100_and_shows_only_income_plus_30()
    {
        PlaySession g = Squads.Start(level: 9);
        Enemy boss = Squads.Enemies(g).Single(e => e.isBoss && e.MoneyEnemy);
        Squads.Isolate(boss, g.Gm.mover.Position + new Vector3(0f, 0f, 12f));
        // Written after the session has started, so the payout must read the income when the boss
        // dies for the sums below to hold.
        g.Store.SetInt("IncreaseIncome", 10);

        // The button is held for one frame only, and Assert.Single then demands that this brought
        // exactly one plane.
        g.World.Input.SetButton("Jump", true);
        g.Runner.RunFrames(1);
        g.World.Input.SetButton("Jump", false);
        Plane plane = Assert.Single(g.World.FindAll<Plane>());
        Template bombTemplate = plane.bomb;
        // The plane is needed only for its bomb template. It is removed so that the kill comes
        // from the bomb placed by hand below.
        plane.SceneObject.Destroy();
        g.Runner.RunFrames(1);
        // The balance is read after the plane has gone, so anything calling it did to the money is
        // already in the starting figure.
        int money = g.Stored("Money", 20);
        SceneObject bomb = g.World.Instantiate(bombTemplate, boss.Transform.Position + new Vector3(0f, 4f, 0f), Quaternion.Identity);
        var textsBefore = new HashSet<TextMesh>(g.World.FindAll<TextMesh>());
        g.Runner.RunUntil(() => !boss.SceneObject.IsAlive(), 120, "the boss to die");

        Assert.False(bomb.IsAlive());
        // The store gains 10 + 30 + 100 = 140, while the floating text shows only 10 + 30 = 40.
        Assert.Equal(money + 10 + 30 + 100, g.Stored("Money", 20));
        TextMesh earning = g.World.FindAll<TextMesh>().Single(t => !textsBefore.Contains(t) && t.SceneObject.Name == "Earning");
        Assert.Equal("$40", earning.Text);
    }

    [Fact]
    public void Blasts_chain_through_a_group_of_explosive_enemies_in_the_level_files()
    {
        IReadOnlyList<LevelData> levels = LevelLoader.LoadAll();
        // Picks the level by its content rather than by a fixed index, so reordering the level
        // files does not break the test. First throws if no level has two explosive enemies.
        int level = Enumerable.Range(0, levels.Count).First(i => levels[i].Enemies.Count(e => e.Tnt) >= 2);
        PlaySession g = Squads.Start(level: level, soldiers: 0);
        List<Enemy> tnt = Squads.Enemies(g).Where(e => e.TNTEnemy).ToList();

        // The group that touches the first explosive enemy, neighbour by neighbour.
        var group = new List<Enemy> { tnt[0] };
        // The list grows while it is walked, which an index loop allows and a foreach would not.
        // Each member adds its own neighbours: with enemies 1 unit apart in a row, the third is 2
        // units from the first but joins through the second. The Contains check makes the loop
        // end.
        for (int i = 0; i < group.Count; i++)
        {
            foreach (Enemy e in tnt)
            {
                if (!group.Contains(e) && Vector3.Distance(e.Transform.Position, group[i].Transform.Position) < 1.5f)
                {
                    group.Add(e);
                }
            }
        }

        // Without a neighbour the group would be the killed enemy alone, and the final check would
        // pass without any chain.
        Assert.True(group.Count >= 2, "the first explosive enemy has an explosive neighbour");
        tnt[0].Die();
        g.Runner.RunSeconds(1.0);

        Assert.All(group, e => Assert.False(e.SceneObject.IsAlive()));
    }

    [Fact]
    public void A_blob_s_blend_shapes_swing_between_0_and_100_each_on_its_own_beat()
    {
        PlaySession g = Squads.Start(level: 4, soldiers: 0);
        Blob blob = g.World.FindAll<Blob>().First();
        SkinnedMeshRenderer body = blob._skinnedMeshRenderer!;
        Assert.Equal(body.SharedMesh!.BlendShapeCount, blob.blendShapeCount);
        Assert.True(blob.blendShapeCount >= 2);

        int n = blob.blendShapeCount;
        // The extremes start at the far ends of the float range, so the first weight read replaces
        // both.
        var low = Enumerable.Repeat(float.MaxValue, n).ToArray();
        var high = Enumerable.Repeat(float.MinValue, n).ToArray();
        bool apart = false;
        // 360 frames, about six seconds at 60 frames a second, give each shape time to reach both
        // ends of its swing.
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            g.Runner.RunFrames(1);
            for (int i = 0; i < n; i++)
            {
                float w = body.GetBlendShapeWeight(i);
                low[i] = MathF.Min(low[i], w);
                high[i] = MathF.Max(high[i], w);
            }

            // Compares the first two shapes only, which is why at least two are required above.
            // One frame with a gap over 20 is enough.
            apart |= MathF.Abs(body.GetBlendShapeWeight(0) - body.GetBlendShapeWeight(1)) > 20f;
        }

        Assert.All(low, v => Assert.Equal(0f, v, 3));
        Assert.All(high, v => Assert.Equal(100f, v, 3));
        Assert.True(apart, "the shapes fall out of step");
    }

    /// <summary>
    /// Hands back an arm and a maker of targets. A target is a small trigger sphere of radius 0.1
    /// on the layer the arm looks for, so its surface lies 0.1 nearer than the position given.
    /// </summary>
    private static (BlobHand Arm, Func<Vector3, SceneObject> Target) ArmRig(PlaySession g)
    {
        BlobHand arm = g.World.FindAll<BlobHand>().First();
        SceneObject Target(Vector3 at)
        {
            SceneObject t = g.World.CreateObject("Target");
            t.Layer = BlobHand.TargetLayer;
            t.Transform.Position = at;
            Build.Sphere(t, Vector3.Zero, 0.1f, trigger: true);
            return t;
        }

        return (arm, Target);
    }

    [Fact]
    public void The_arm_follows_the_layer_15_target_that_entered_last_and_falls_back_to_the_earlier_one()
    {
        PlaySession g = Squads.Start(level: 4, soldiers: 0);
        (BlobHand arm, Func<Vector3, SceneObject> target) = ArmRig(g);
        Vector3 p = arm.Transform.Position;
        Vector3 dirA = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Vector3 dirB = Vector3.Normalize(new Vector3(-1f, 0f, 0.5f));

        // The centre is 1.5 away and the surface 1.4, so the arm's length scale should be 1.4 /
        // 1.99, about 0.704.
        SceneObject a = target(p + dirA * 1.5f);
        g.Runner.RunFrames(4);
        Assert.True(Vector3.Dot(arm.Transform.Forward, dirA) > 0.999f);
        Assert.Equal(1.4f / 1.99f, arm.hand.LocalScale.Z, 3);

        // The second target enters while the first is still in the zone. Its surface is 1.1 - 0.1
        // = 1 unit away, giving 1 / 1.99, about 0.503.
        SceneObject b = target(p + dirB * 1.1f);
        g.Runner.RunFrames(4);
        Assert.True(Vector3.Dot(arm.Transform.Forward, dirB) > 0.999f);
        Assert.Equal((0.5f, 0.5f), (arm.hand.LocalScale.X, arm.hand.LocalScale.Y));
        Assert.Equal(0.503f, arm.hand.LocalScale.Z, 0.001f);

        // Moving the target 30 units off takes it out of the zone while it still exists, so this
        // covers leaving rather than being destroyed.
        b.Transform.Position = p + new Vector3(0f, 0f, 30f);
        g.Runner.RunFrames(4);
        Assert.True(Vector3.Dot(arm.Transform.Forward, dirA) > 0.999f);
        Assert.Equal(1.4f / 1.99f, arm.hand.LocalScale.Z, 3);

        // With nothing listed, whatever else stays in the zone (the ground) hides the arm.
        a.Transform.Position = p + new Vector3(0f, 0f, 30f);
        g.Runner.RunFrames(4);
        Assert.Equal(Vector3.Zero, arm.hand.LocalScale);
    }

    /// <summary>
    /// The scale is surface distance over 1.99, held at 1 beyond that: 1 / 1.99 gives about 0.503,
    /// and 2.05 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.503f)]
    [InlineData(1.99f, 1f)]
    [InlineData(2.05f, 1f)]
    public void The_arm_reaches_full_length_at_1_99_units(float distance, float zScale)
    {
        PlaySession g = Squads.Start(level: 4, soldiers: 0);
        (BlobHand arm, Func<Vector3, SceneObject> target) = ArmRig(g);
        // The target's surface nearest the arm lies at the tested distance.
        Vector3 dir = Vector3.Normalize(new Vector3(0.3f, 0f, -1f));
        // Adds the target's radius so that its surface, not its centre, is at the tested distance.
        // For zero the centre sits on the arm itself.
        target(arm.Transform.Position + dir * (distance + (distance > 0f ? 0.1f : 0f)));
        g.Runner.RunFrames(4);
        Assert.Equal(zScale, arm.hand.LocalScale.Z, 0.001f);
    }
}
