/*
 * Checks which shipped level is built for a stored number, and what retry and next report and
 * load. The expected names come from the same LevelLoader list the game ships with, so the tests
 * hold for any list long enough for the indices used.
 */
using MergeSquad.Engine.Analytics;
using MergeSquad.Game.Content.Levels;

namespace MergeSquad.Game.Tests.Flow;

/// <summary>Which level a stored level builds, and what the retry and the next level send and load.</summary>
public class LevelFlowTests
{
    private static readonly IReadOnlyList<LevelData> Levels = LevelLoader.LoadAll();

    private static int Shipped => Levels.Count;

    private static string Built(int index) => "Level " + Levels[index].Name;

    /// <summary>
    /// With 20 shipped levels, -1 would stand for 20, which is past the end and so becomes 5, while
    /// -2 would stand for 19, which is built as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 4, 4)]
    [InlineData(-1, 5, 5)]
    [InlineData(-2, -2, -2)]
    [InlineData(99, 5, 5)]
    public void A_stored_level_builds_its_own_and_one_past_the_list_plays_and_stores_the_sixth(int stored, int built, int storedAfter)
    {
        // Negative rows count back from the end of the shipped list: -1 is one past it, -2 its last.
        int Resolve(int v) => v < 0 ? Shipped + 1 + v : v;
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("Level", Resolve(stored)));

        Assert.Equal(Built(Resolve(built)), g.Gm.currentLevel!.Name);
        Assert.Equal(Resolve(storedAfter), g.Stored("Level"));
        // The income button is hidden on stored level 0 only.
        Assert.Equal(Resolve(storedAfter) != 0, g.Gm.incomeButton.ActiveSelf);
    }

    [Fact]
    public void A_retry_reports_the_failure_and_loads_the_same_level_and_next_reports_the_completion()
    {
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("Level", 2));
        g.Gm.LevelFlow.Restart();
        g.WaitForLevel();
        Assert.Equal(Built(2), g.Gm.currentLevel!.Name);
        // The failure comes before the reload and the start after it, so they are the last two
        // events in that order.
        Assert.Equal((ProgressionStatus.Fail, "Level 3"), g.Analytics.Events[^2]);
        Assert.Equal((ProgressionStatus.Start, "Level 3"), g.Analytics.Events[^1]);

        // Next does not raise the level itself: it loads the 3 stored here and reports it as
        // "Level 4".
        g.Store.SetInt("Level", 3);
        g.Gm.LevelFlow.Next();
        g.WaitForLevel();
        Assert.Equal(Built(3), g.Gm.currentLevel!.Name);
        Assert.Equal((ProgressionStatus.Complete, "Level 4"), g.Analytics.Events[^2]);
    }
}
