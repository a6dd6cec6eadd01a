/*
 * Proves that two game worlds in one process do not touch each other's state. Play is a lazy
 * script that yields a line of text after each step, built by Seen from labels and the whole
 * store. The first test records each plan alone, then advances two fresh sessions in turn and
 * expects the same lines. The second places a Probe in each world to see which manager the static
 * names give during a frame.
 */
using MergeSquad.Engine;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Flow;

/// <summary>Two games in one process (as tests, moments and replays make them) keep to their own world.</summary>
public class TwoWorldsTests
{
    private sealed record Plan(int Level, int Money, int Seed);

    /// <summary>
    /// The plans differ in level, money and seed, so a value that leaks from one world to the other
    /// changes a line.
    /// </summary>
    private static readonly Plan A = new(Level: 0, Money: 300, Seed: 1);
    private static readonly Plan B = new(Level: 1, Money: 900, Seed: 7);

    /// <summary>
    /// Two soldiers of tier 0 wait in cells 0 and 1, ready to merge. Five purchases on record make
    /// the next recruit cost 5 x 20 = 100, which both plans can pay.
    /// </summary>
    private static PlaySession Start(Plan p) =>
        PlaySession.Start(seed: p.Seed, seedValues: s =>
        {
            s.SetInt("Level", p.Level);
            s.SetInt("LevelText", p.Level);
            s.SetInt("Money", p.Money);
            s.SetInt("tutorial", 1);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 0);
            s.SetInt("Socket1", 0);
        });

    /// <summary>Recruits, merges, fights, collects a pickup of every kind that pays or boosts, wins and goes on; after each step, what the world shows and stores.</summary>
    private static IEnumerable<string> Play(PlaySession g)
    {
        // An iterator runs only as far as its next yield for each MoveNext, which is what lets the
        // caller alternate between two sessions.
        yield return Seen(g, "start");

        g.Recruit();
        yield return Seen(g, "recruit");

        g.DragToCell(g.SoldierOn(1), 0);
        yield return Seen(g, "merge");

        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(2.1);
        yield return Seen(g, "fight");

        Item.ItemType[] drops = { Item.ItemType.Money, Item.ItemType.Damage, Item.ItemType.PlayerSpeed, Item.ItemType.Money };
        List<Enemy> enemies = g.Enemies();
        // Stops one short of the enemy count, so at least one enemy outlives this loop and the
        // level is not won while pickups are still under way.
        for (int i = 0; i < drops.Length && i < enemies.Count - 1; i++)
        {
            // Remembers the items already lying about, so that Single finds the one this death
            // dropped.
            var before = new HashSet<Item>(g.World.FindAll<Item>());
            enemies[i].itemType = drops[i];
            enemies[i].Die();
            Item pickup = g.World.FindAll<Item>().Single(p => !before.Contains(p));
            g.Runner.RunUntil(() => !pickup.IsAlive(), 600, "the pickup to arrive");
            g.Runner.RunFrames(1);
            yield return Seen(g, "pickup " + drops[i]);
        }

        foreach (Enemy e in g.Enemies())
        {
            e.itemType = Item.ItemType.None;
            e.Die();
        }

        g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
        yield return Seen(g, "won");

        g.Click(g.Gm.nextButton);
        g.WaitForLevel();
        yield return Seen(g, "next level");
    }

    private static string Seen(PlaySession g, string step)
    {
        // Sorted by ordinal key order, so equal stores give equal text whatever order the snapshot
        // lists them in.
        IEnumerable<string> stored = ((Engine.Storage.MemorySettingsStore)g.Store).Snapshot()
            .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value);
        return $"{step}: label {g.Gm.moneyText.Text}, income {g.Stored("IncreaseIncome")}, soldiers {g.Soldiers().Count}; " + string.Join(" ", stored);
    }

    [Fact]
    public void Two_sessions_played_step_by_step_side_by_side_end_exactly_as_each_alone()
    {
        List<string> aloneA = Play(Start(A)).ToList();
        List<string> aloneB = Play(Start(B)).ToList();
        // If both plans gave the same lines, a mix-up between the worlds would go unnoticed below.
        Assert.NotEqual(aloneA, aloneB);

        // B is made last, so anything that reached "the newest manager" would land in B.
        PlaySession a = Start(A);
        PlaySession b = Start(B);
        var sideA = new List<string>();
        var sideB = new List<string>();
        using IEnumerator<string> stepsA = Play(a).GetEnumerator();
        using IEnumerator<string> stepsB = Play(b).GetEnumerator();
        // Goes on until both scripts have ended, since one may have fewer steps than the other.
        bool more = true;
        while (more)
        {
            more = false;
            if (stepsA.MoveNext())
            {
                sideA.Add(stepsA.Current);
                more = true;
            }

            if (stepsB.MoveNext())
            {
                sideB.Add(stepsB.Current);
                more = true;
            }
        }

        Assert.Equal(aloneA, sideA);
        Assert.Equal(aloneB, sideB);
    }

    /// <summary>
    /// Reads the static name inside its own world's Update, the moment at which that name has a
    /// world to answer for.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public GameManager? Seen { get; private set; }

        protected override void Update() => Seen = GameManager.Instance;
    }

    [Fact]
    public void The_static_names_read_the_world_whose_frame_runs_and_nothing_between_frames()
    {
        PlaySession a = Start(A);
        PlaySession b = Start(B);
        Probe inA = a.World.CreateObject("Probe").AddComponent<Probe>();
        Probe inB = b.World.CreateObject("Probe").AddComponent<Probe>();
        a.Runner.RunFrames(2);
        b.Runner.RunFrames(2);

        Assert.Same(a.Gm, inA.Seen);
        Assert.Same(b.Gm, inB.Seen);
        Assert.NotSame(a.Gm, b.Gm);
        // No frame is running here, so the static names give null, while Of with a world still
        // finds that world's own object.
        Assert.Null(GameManager.Instance);
        Assert.Null(GA.Instance);
        Assert.Null(Loading.instance);
        Assert.NotNull(GA.Of(a.World));
        Assert.NotSame(GA.Of(a.World), GA.Of(b.World));
    }
}
