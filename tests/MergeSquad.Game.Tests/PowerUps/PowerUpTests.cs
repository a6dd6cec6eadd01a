/*
 * Checks the timing of power-ups in a running game: the pickup's flight, the four-second boosts of
 * income, damage and speed, and what happens when boosts overlap. A test kills an enemy for a
 * chosen kind with Squads.KillFor, waits with RunUntilGone for the pickup to arrive, and takes the
 * end of the boost as four seconds from that moment. The end time must therefore be read right
 * after the arrival, before further frames run. Overlaps differ by kind: income and speed go back
 * to a fixed value at each end, while damage undoes one doubling at a time.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Squad;
using Plane = MergeSquad.Game.Squad.Plane;

namespace MergeSquad.Game.Tests.PowerUps;

public class PowerUpTests
{
    /// <summary>
    /// Seconds added to an expected end before checking, slightly more than one frame at about 60
    /// frames a second, so that the frame ending the boost has already run.
    /// </summary>
    private const double Eps = 0.02;

    /// <summary>
    /// The distances 3 and 25 must give the same flight time; the last case also moves the squad 2
    /// units sideways during the flight.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(25f, 0f)]
    [InlineData(25f, 2f)]
    public void A_pickup_flies_one_second_whatever_the_distance_and_homes_in_on_the_moving_squad(float distance, float squadStep)
    {
        PlaySession g = Squads.Start();
        Enemy e = Squads.Enemies(g)[0];
        Vector3 m = g.Gm.mover.Position;
        Squads.Isolate(e, m + new Vector3(0f, 0f, distance));
        int income = g.Stored("IncreaseIncome");

        Item pickup = Squads.KillFor(g, e, Item.ItemType.Money);
        Camera cam = g.World.Rendering.MainCamera!;
        // Thirty frames are about half the flight, so the checks that follow see the pickup in the
        // air.
        g.Runner.RunFrames(30);
        Vector3 toCamera = Vector3.Normalize(cam.Transform.Position - pickup.Transform.Position);
        // A dot product above 0.999 allows the facing to be off by less than 3 degrees.
        Assert.True(Vector3.Dot(pickup.Transform.Forward, toCamera) > 0.999f, "the pickup faces the camera");
        // The income must still be unchanged here: the boost starts on arrival, not at the kill.
        Assert.Equal(income, g.Stored("IncreaseIncome"));

        g.Gm.mover.Position += new Vector3(squadStep, 0f, 0f);
        Vector3 last = pickup.Transform.Position;
        int frames = 30 + g.Runner.RunUntil(() =>
        {
            // The position is recorded only while the pickup is alive, so last keeps its final
            // placement before it vanished.
            if (pickup.IsAlive())
            {
                last = pickup.Transform.Position;
            }

            return !pickup.IsAlive();
        }, 120);

        // The 30 frames already run are included, so the whole flight is about 60 frames, or one
        // second.
        Assert.InRange(frames, 59, 62);
        Assert.Equal(income * 2, g.Stored("IncreaseIncome"));
        // The last placement is a frame's step short of the squad's position at that moment.
        Assert.True(Vector3.Distance(last, g.Gm.mover.Position) < 0.6f, $"last placed {last}, squad at {g.Gm.mover.Position}");
    }

    /// <summary>
    /// A storedDefault of -1 leaves the key unset: income then starts at 5 and each end sets it to
    /// 10, giving 5, 10, 20, 10, 20, 10. With 15 stored it goes 15, 30, 60, 15, 30, 15.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 10)]
    [InlineData(15, 15, 15)]
    public void Overlapping_money_boosts_stack_to_x4_and_every_end_resets_to_the_default(int storedDefault, int start, int reset)
    {
        PlaySession g = Squads.Start(more: s =>
        {
            if (storedDefault >= 0)
            {
                s.SetInt("DefaultIncomeEarning", storedDefault);
            }
        });
        List<Enemy> es = Squads.Enemies(g);
        Assert.Equal(start, g.Stored("IncreaseIncome"));

        Item first = Squads.KillFor(g, es[0], Item.ItemType.Money);
        Squads.RunUntilGone(g, first.SceneObject);
        double end1 = g.World.Time + 4.0;
        Assert.Equal(start * 2, g.Stored("IncreaseIncome"));

        // One second of waiting plus about one second of flight puts the second boost some two
        // seconds into the first, so they overlap for about two seconds.
        g.Runner.RunSeconds(1.0);
        Item second = Squads.KillFor(g, es[1], Item.ItemType.Money);
        Squads.RunUntilGone(g, second.SceneObject);
        double end2 = g.World.Time + 4.0;
        Assert.Equal(start * 4, g.Stored("IncreaseIncome"));

        // A kill now pays the doubled-twice income, shown green and large.
        int money = g.Stored("Money", 20);
        // The labels already present are remembered so that Single can pick out the one this kill
        // adds.
        var textsBefore = new HashSet<TextMesh>(g.World.FindAll<TextMesh>());
        // With None the kill drops no pickup, so it pays money without starting another boost.
        es[2].itemType = Item.ItemType.None;
        es[2].Die();
        Assert.Equal(money + start * 4, g.Stored("Money", 20));
        TextMesh earning = g.World.FindAll<TextMesh>().Single(t => !textsBefore.Contains(t) && t.SceneObject.Name == "Earning");
        Assert.Equal("$" + start * 4, earning.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), earning.Color);

        // A third boost arrives between the two ends; the second end cuts it short.
        g.Runner.RunUntil(() => g.World.Time >= end1 - 1.0 + Eps, 600);
        // Killed just under one second before the first end, this enemy's pickup lands just after
        // it. Its boost therefore doubles the reset income, not the stacked one, and has about two
        // of its four seconds left to run when the second end comes.
        Item third = Squads.KillFor(g, es[3], Item.ItemType.Money);
        g.Runner.RunUntil(() => g.World.Time >= end1 + Eps, 600);
        Assert.Equal(reset, g.Stored("IncreaseIncome"));
        Squads.RunUntilGone(g, third.SceneObject);
        Assert.Equal(reset * 2, g.Stored("IncreaseIncome"));
        g.Runner.RunUntil(() => g.World.Time >= end2 + Eps, 600);
        Assert.Equal(reset, g.Stored("IncreaseIncome"));
    }

    [Fact]
    public void Overlapping_damage_boosts_double_twice_turn_the_bullets_back_at_the_first_end_and_restore_odd_damage_exactly()
    {
        PlaySession g = Squads.Start(soldiers: 2);
        List<ShootController> guns = Squads.Guns(g);
        // Odd values would reveal any rounding. The guns go 7, 14, 28, 14, 7 and 3, 6, 12, 6, 3,
        // each keeping its own base damage.
        guns[0].damage = 7;
        guns[1].damage = 3;
        List<Enemy> es = Squads.Enemies(g);

        Item first = Squads.KillFor(g, es[0], Item.ItemType.Damage);
        Squads.RunUntilGone(g, first.SceneObject);
        double end1 = g.World.Time + 4.0;
        Assert.Equal(new[] { 14, 6 }, guns.Select(x => x.damage));
        Assert.All(guns, x => Assert.Same(x.bulletRed, x.currentBullet));

        g.Runner.RunSeconds(1.0);
        Item second = Squads.KillFor(g, es[1], Item.ItemType.Damage);
        Squads.RunUntilGone(g, second.SceneObject);
        double end2 = g.World.Time + 4.0;
        Assert.Equal(new[] { 28, 12 }, guns.Select(x => x.damage));

        g.Runner.RunUntil(() => g.World.Time >= end1 + Eps, 600);
        Assert.Equal(new[] { 14, 6 }, guns.Select(x => x.damage));
        // The bullet look is not counted per boost: the first end already restores the plain
        // bullet while the damage is still doubled once.
        Assert.All(guns, x => Assert.Same(x.bullet, x.currentBullet));

        g.Runner.RunUntil(() => g.World.Time >= end2 + Eps, 600);
        Assert.Equal(new[] { 7, 3 }, guns.Select(x => x.damage));
        Assert.All(guns, x => Assert.Same(x.bullet, x.currentBullet));
    }

    [Fact]
    public void During_a_damage_boost_the_guns_fire_red_bullets_with_twice_the_damage_and_plain_ones_after()
    {
        PlaySession g = Squads.Start();
        int damage = Squads.Guns(g)[0].damage;
        List<Enemy> es = Squads.Enemies(g);
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(2.1);
        // The squad's position is read after the run, so that the enemies are placed relative to
        // where it stands now.
        Vector3 m = g.Gm.mover.Position;
        foreach (Enemy e in es)
        {
            // Switching the agent off keeps the enemy from walking away from where it is put.
            e.Agent.Enabled = false;
            Squads.Isolate(e, m + new Vector3(8f, 0f, 40f));
        }

        // One tough target in range, the rest far away.
        es[0]._health = 1_000_000;
        Squads.Isolate(es[0], m + new Vector3(0f, 0f, 5f));
        Item pickup = Squads.KillFor(g, es[1], Item.ItemType.Damage);
        Squads.RunUntilGone(g, pickup.SceneObject);
        double end = g.World.Time + 4.0;
        // A shot is told by its object's id: a spent bullet's object is renewed for a later shot with a new id.
        var older = new HashSet<long>(g.World.FindAll<Bullet>().Select(b => b.SceneObject.Id));

        // Runs to the given time and returns the shots first seen on the way, with name and damage
        // as they were then. The set older is shared between calls, so a shot is reported once and
        // bullets already flying at the start are left out.
        Dictionary<long, (string Name, int Damage)> FiredUntil(double time)
        {
            var fired = new Dictionary<long, (string, int)>();
            g.Runner.RunUntil(() =>
            {
                foreach (Bullet b in g.World.FindAll<Bullet>())
                {
                    // Add returns false for a known id, so a bullet seen in an earlier frame is
                    // not entered twice.
                    if (older.Add(b.SceneObject.Id))
                    {
                        fired.Add(b.SceneObject.Id, (b.SceneObject.Name, b.damage));
                    }
                }

                return g.World.Time >= time;
            }, 600);
            return fired;
        }

        var during = FiredUntil(end - 0.05);
        // The result is dropped on purpose: shots within 0.05 seconds of the end could be of
        // either sort, but this call still marks them as seen.
        FiredUntil(end + 0.05);
        var after = FiredUntil(end + 3.0);

        // Assert.All passes on an empty collection, so each phase must first be shown to have
        // fired at all.
        Assert.NotEmpty(during);
        Assert.All(during.Values, v => Assert.Equal(("BulletRed", damage * 2), v));
        Assert.NotEmpty(after);
        Assert.All(after.Values, v => Assert.Equal(("Bullet", damage), v));
    }

    /// <summary>
    /// The results fit one multiplication per soldier, skipped once the speed is above 3. With
    /// three soldiers 2.3 becomes 3.22 and stops, and 2.0 becomes 2.8 and then 3.92; a single
    /// soldier only takes 2.0 to 2.8.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 3, 3.22f)]
    [InlineData(2.0f, 3, 3.92f)]
    [InlineData(2.0f, 1, 2.8f)]
    public void A_speed_boost_multiplies_by_1_4_while_the_speed_is_at_most_3(float startSpeed, int soldiers, float boosted)
    {
        PlaySession g = Squads.Start(soldiers: soldiers);
        MovementController mover = Squads.Mover(g);
        mover.playerSpeed = startSpeed;

        Item pickup = Squads.KillFor(g, Squads.Enemies(g)[0], Item.ItemType.PlayerSpeed);
        Squads.RunUntilGone(g, pickup.SceneObject);
        g.Runner.RunFrames(1);

        Assert.Equal(boosted, mover.playerSpeed, 4);
        Assert.All(Squads.Guns(g), x => Assert.True(x.speedParticle.ActiveSelf));
    }

    [Fact]
    public void A_second_speed_pickup_changes_nothing_and_the_first_end_already_resets_to_2_3_and_hides_the_effects()
    {
        PlaySession g = Squads.Start(soldiers: 3);
        MovementController mover = Squads.Mover(g);
        List<ShootController> guns = Squads.Guns(g);
        List<Enemy> es = Squads.Enemies(g);

        Item first = Squads.KillFor(g, es[0], Item.ItemType.PlayerSpeed);
        Squads.RunUntilGone(g, first.SceneObject);
        double end1 = g.World.Time + 4.0;
        g.Runner.RunFrames(1);
        Assert.Equal(3.22f, mover.playerSpeed, 4);

        g.Runner.RunSeconds(1.0);
        Item second = Squads.KillFor(g, es[1], Item.ItemType.PlayerSpeed);
        Squads.RunUntilGone(g, second.SceneObject);
        double end2 = g.World.Time + 4.0;
        g.Runner.RunFrames(1);
        // The speed is already 3.22, above the limit of 3, so the second pickup multiplies
        // nothing.
        Assert.Equal(3.22f, mover.playerSpeed, 4);

        g.Runner.RunUntil(() => g.World.Time >= end1 + Eps, 600);
        // The end sets 2.3 outright instead of dividing by 1.4, so the second end below can run
        // again without slowing the squad further.
        Assert.Equal(2.3f, mover.playerSpeed);
        Assert.All(guns, x => Assert.False(x.speedParticle.ActiveSelf));

        g.Runner.RunUntil(() => g.World.Time >= end2 + Eps, 600);
        Assert.Equal(2.3f, mover.playerSpeed);
        Assert.All(guns, x => Assert.False(x.speedParticle.ActiveSelf));
    }

    [Fact]
    public void A_kind_without_an_entry_does_nothing_and_a_None_drop_spawns_no_pickup()
    {
        PlaySession g = Squads.Start();
        int income = g.Stored("IncreaseIncome");
        // None is 4 and has no row in the table, and -1 and 99 are no kinds either; PowerUp has to
        // ignore such keys without throwing.
        foreach (int key in new[] { (int)Item.ItemType.None, -1, 99 })
        {
            g.Gm.PowerUp(key);
        }

        // A second of play gives a wrongly started effect time to show before the income and
        // planes are checked.
        g.Runner.RunSeconds(1.0);
        Assert.Equal(income, g.Stored("IncreaseIncome"));
        Assert.Empty(g.World.FindAll<Plane>());

        Enemy e = Squads.Enemies(g)[0];
        e.itemType = Item.ItemType.None;
        e.Die();
        Assert.Empty(g.World.FindAll<Item>());
    }
}
