/*
 * Checks the start-up figures kept by FirstUseStats: seconds from launch to the first frame and to
 * the ready merge screen, and the slowest first-time frame of each screen. One test feeds it
 * made-up phases and times, calling Drawn and then Shown for each frame. The other asks PhaseOf
 * about a running game, reloads its scene and follows the phases through to the fight.
 */
using MergeSquad.Desktop.Hosting;
using System.Diagnostics;

namespace MergeSquad.Desktop.Tests.Hosting;

[Collection(ConsoleCollection.Name)]
public class FirstUseStatsTests
{
    [Fact]
    public void EachScreenKeepsTheWorstFrameOfItsFirstShowingAndTheTimesCountFromLaunch()
    {
        long launch = Stopwatch.GetTimestamp();
        // Turns seconds after launch into a Stopwatch timestamp, so the test sets the times and
        // never waits.
        long At(double seconds) => launch + (long)(seconds * Stopwatch.Frequency);
        var stats = new FirstUseStats(launch);
        Assert.Equal("first_frame_s=- merge_ready_s=- worst_merge_ms=- worst_fight_ms=- worst_level_end_ms=-", stats.Summary());

        (ScreenPhase Phase, double Ms)[] frames =
        {
            (ScreenPhase.Loading, 300), (ScreenPhase.Merge, 9), (ScreenPhase.MergeReady, 12), (ScreenPhase.MergeReady, 4),
            (ScreenPhase.Fight, 15), (ScreenPhase.Fight, 7), (ScreenPhase.LevelEnd, 30), (ScreenPhase.LevelEnd, 2),
            // The second level: its stalls are not the first use of anything.
            (ScreenPhase.Loading, 250), (ScreenPhase.MergeReady, 50), (ScreenPhase.Fight, 60), (ScreenPhase.LevelEnd, 70),
        };
        // Frames are shown at 0.4, 0.5, 0.6 and so on; the third is the first MergeReady one,
        // hence 0.6 below.
        double t = 0.4;
        foreach ((ScreenPhase phase, double ms) in frames)
        {
            stats.Drawn(phase, ms);
            stats.Shown(At(t));
            t += 0.1;
        }

        Assert.Equal(0.4, stats.FirstFrameSeconds!.Value, 6);
        Assert.Equal(0.6, stats.MergeReadySeconds!.Value, 6);
        // Merge and MergeReady frames count together: the largest of 9, 12 and 4. The 50 of the
        // second level is left out.
        Assert.Equal(12, stats.WorstMergeMs);
        Assert.Equal(15, stats.WorstFightMs);
        Assert.Equal(30, stats.WorstLevelEndMs);
        Assert.Equal("first_frame_s=0.40 merge_ready_s=0.60 worst_merge_ms=12.0 worst_fight_ms=15.0 worst_level_end_ms=30.0", stats.Summary());
    }

    [Fact]
    public void TheGameItselfGoesFromLoadingToTheMergeScreenToTheFight()
    {
        using var data = new TempFolder();
        var stats = new FirstUseStats(Stopwatch.GetTimestamp());
        WindowFrames frames = WindowFrames.Start(data.Path);
        stats.PhaseOf(frames.World);
        // No frame runs between the two PhaseOf calls, and only the second answer is checked.
        Assert.Equal(ScreenPhase.MergeReady, stats.PhaseOf(frames.World));

        // A fresh scene load is loading again, in the frame that built it.
        Game.Flow.GameManager.Of(frames.World)!.CallLoading();
        frames.World.Scenes.LoadScene(Game.Flow.GameManager.GameScene);
        Assert.Equal(ScreenPhase.Loading, stats.PhaseOf(frames.World));
        frames.Run(1);
        Assert.Equal(ScreenPhase.Loading, stats.PhaseOf(frames.World));
        frames.Run(1);
        Assert.Equal(ScreenPhase.Merge, stats.PhaseOf(frames.World));
        frames.RunUntil(() => stats.PhaseOf(frames.World) == ScreenPhase.MergeReady, 120);

        frames.Fight();
        Assert.Equal(ScreenPhase.Fight, stats.PhaseOf(frames.World));
    }
}
