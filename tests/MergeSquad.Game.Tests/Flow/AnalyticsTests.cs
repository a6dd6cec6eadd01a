/*
 * Checks which start, fail and complete events a session reports, that the SDKs start once per
 * run, and what the log file holds. The first three tests read what g.Analytics recorded, while
 * the last builds its own world and parses the JSON lines written to a temporary folder. A
 * reported name is the stored level plus one, so a stored 0 is reported as "Level 1".
 */
using System.Text.Json;
using MergeSquad.Engine;
using MergeSquad.Engine.Analytics;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Flow;

public class AnalyticsTests
{
    /// <summary>
    /// Starts the fight, kills the living enemies directly and waits up to 1800 frames, 30 seconds,
    /// for the Next button. The level is then won, but the next one is not loaded yet.
    /// </summary>
    private static void WinTheLevel(PlaySession g)
    {
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(2.1);
        // ToList makes a copy, so a death that changes the manager's list cannot disturb the loop.
        foreach (Enemy e in g.Gm.enemies.Where(e => e.IsAlive()).Select(e => e.RequireComponent<Enemy>()).ToList())
        {
            e.itemType = Item.ItemType.None;
            e.Die();
        }

        g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
    }

    [Fact]
    public void A_fresh_install_reports_start_and_fail_of_level_1_then_complete_and_start_of_level_2()
    {
        PlaySession g = PlaySession.Start();
        g.Gm.Restart();
        g.WaitForLevel();
        // A new player's way to the Fight button: two recruits and the merge the hint shows.
        g.Recruit();
        g.Recruit();
        g.DragToCell(g.SoldierOn(0), 1);
        WinTheLevel(g);
        g.Click(g.Gm.nextButton);
        g.WaitForLevel();

        // Winning has already raised the stored level from 0 to 1 when Next reports, so the
        // completion carries "Level 2", the same name as the start after it.
        Assert.Equal(
            new[]
            {
                (ProgressionStatus.Start, "Level 1"),
                (ProgressionStatus.Fail, "Level 1"),
                (ProgressionStatus.Start, "Level 1"),
                (ProgressionStatus.Complete, "Level 2"),
                (ProgressionStatus.Start, "Level 2"),
            },
            g.Analytics.Events);
    }

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(9, "Level 10")]
    public void A_failure_reports_the_stored_level_plus_one(int stored, string name)
    {
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("Level", stored));
        g.Gm.Restart();
        // No level load is awaited here: Restart reports the failure at once, so it is the last
        // event.
        Assert.Equal((ProgressionStatus.Fail, name), g.Analytics.Events[^1]);
    }

    [Fact]
    public void The_sdks_start_once_per_run_and_second_wrappers_remove_themselves()
    {
        PlaySession g = PlaySession.Start(boot: true);
        GA ga = GA.Of(g.World)!;
        InitVantor host = InitVantor.Of(g.World)!;
        g.Gm.Restart();
        g.WaitForLevel();
        g.Gm.Restart();
        g.WaitForLevel();
        // Two reloads have passed and the list still holds one start-up of each SDK.
        Assert.Equal(new[] { "social", "analytics" }, g.Analytics.Sdks);
        Assert.Same(ga, GA.Of(g.World));
        Assert.Same(host, InitVantor.Of(g.World));

        SceneObject secondGa = g.World.CreateObject("SecondGA");
        secondGa.AddComponent<GA>();
        SceneObject secondHost = g.World.CreateObject("SecondHost");
        secondHost.AddComponent<InitVantor>();
        // A duplicate needs a frame to remove itself, and the lookups must go on returning the
        // first instance.
        g.Runner.RunFrames(1);
        Assert.False(secondGa.IsAlive());
        Assert.False(secondHost.IsAlive());
        Assert.Same(ga, GA.Of(g.World));
        Assert.Same(host, InitVantor.Of(g.World));
        Assert.Equal(2, g.Analytics.Sdks.Count);

        int events = g.Analytics.Events.Count;
        // The removal must not cut off reporting: one failure adds exactly one event, neither none
        // nor two.
        GA.Of(g.World)!.LevelFailed();
        Assert.Equal(events + 1, g.Analytics.Events.Count);
    }

    [Fact]
    public void The_analytics_log_in_the_data_folder_holds_the_sdk_start_ups_and_one_json_object_per_event()
    {
        string folder = Path.Combine(Path.GetTempPath(), "merge-squad-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World(new MemorySettingsStore(), 1);
            // The folder is chosen before Register, so that the start-ups are already logged
            // there.
            GameContent.UseDataFolder(world, folder);
            GameContent.Register(world);
            new HeadlessRunner(world).RunUntil(() => GameManager.Of(world)?.currentLevel != null, 240, "The level start");

            // Each line has to parse alone as a JSON document. Clone keeps an element usable apart
            // from the document it came from.
            List<JsonElement> lines = File.ReadAllLines(Path.Combine(folder, JsonlAnalyticsSink.FileName))
                .Select(l => JsonDocument.Parse(l).RootElement.Clone())
                .ToList();

            // Two start-ups come first and the level start last; the order of the lines is checked
            // too.
            Assert.Equal(3, lines.Count);
            Assert.Equal("social", lines[0].GetProperty("sdk").GetString());
            Assert.Equal("en_US", lines[0].GetProperty("locale").GetString());
            Assert.False(string.IsNullOrEmpty(lines[0].GetProperty("appId").GetString()));
            Assert.Equal("analytics", lines[1].GetProperty("sdk").GetString());
            Assert.Equal("start", lines[2].GetProperty("status").GetString());
            Assert.Equal("Level 1", lines[2].GetProperty("name").GetString());
            Assert.True(DateTime.TryParse(lines[2].GetProperty("time").GetString(), out _));
        }
        finally
        {
            // If the run failed before the folder was made, deleting it would throw and hide the
            // real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
