/*
 * Covers the endless horde mode: the wave formulas, the running fight, its pay, the best-run
 * records and the button that opens it. Tests of the fight call StartHorde, which builds a squad,
 * loads the horde scene and hands back the session with its HordeDirector. They then press Fight
 * and step the world until the director reports a wave, a kill count or the end. The formula and
 * file tests need no world at all.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Horde;

namespace MergeSquad.Game.Tests.Horde;

/// <summary>The horde: waves that grow, a level that never ends by emptying the field, the best run kept apart from progress.</summary>
public class HordeTests
{
    /// <summary>
    /// Each pair is a board cell and the soldier's tier. The horde scene is loaded in the session's
    /// own world, so it reads the squad from the same store. The waits come in order: scene and
    /// level first, then the loading overlay, so a test begins with the board in view.
    /// </summary>
    private static (PlaySession Game, HordeDirector Director) StartHorde(params (int Cell, int Tier)[] squad)
    {
        PlaySession g = PlaySession.WithSquad(squad);
        g.World.Scenes.LoadScene(HordeScene.Name);
        g.Runner.RunUntil(() => g.World.Scenes.ActiveScene?.Name == HordeScene.Name && GameManager.Of(g.World)?.currentLevel != null, 240, "The horde start");
        g.Runner.RunUntil(() => !Loading.IsShowing(g.World), 240, "The loading overlay's fade");
        return (g, g.World.FindByName("HordeDirector")!.RequireComponent<HordeDirector>());
    }

    /// <summary>
    /// Compares neighbours from waves 1 and 2 up to 39 and 40. The count must rise strictly, while
    /// health may stay level.
    /// </summary>
    [Fact]
    public void Each_wave_is_bigger_and_at_least_as_tough_as_the_one_before()
    {
        for (int wave = 1; wave < 40; wave++)
        {
            Assert.True(HordeWaves.Count(wave + 1) > HordeWaves.Count(wave), $"wave {wave + 1}");
            Assert.True(HordeWaves.Health(wave + 1) >= HordeWaves.Health(wave), $"wave {wave + 1}");
        }

        Assert.Equal(HordeWaves.Count(1), HordeWaves.FirstWave().Count);
    }

    /// <summary>
    /// A wave is cut to the room left under 3000. Wave 5 sends its full 36 when 100 are alive, but
    /// only 10 when 2990 are. At 3200 alive the room is negative and the answer is still 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 8)]
    [InlineData(80, 0, 3000)]
    [InlineData(80, 1500, 1500)]
    [InlineData(80, 2990, 10)]
    [InlineData(5, 2990, 10)]
    [InlineData(5, 100, 36)]
    [InlineData(80, 3000, 0)]
    [InlineData(80, 3200, 0)]
    public void Waves_grow_up_to_three_thousand_alive_and_never_past_it(int wave, int alive, int sent)
    {
        Assert.Equal(sent, HordeWaves.Size(wave, alive));
    }

    [Fact]
    public void The_wave_word_has_a_dark_rim_so_it_reads_over_any_ground()
    {
        (PlaySession g, _) = StartHorde((0, 3));
        Label wave = g.World.FindByName("WaveText")!.RequireComponent<Label>();
        Assert.True(wave.OutlineWidth >= 3f, $"outline {wave.OutlineWidth}");
        // The contrast is measured between the letters and their own rim, so it holds whatever
        // ground lies behind them.
        Assert.True(SceneryLook.Contrast(wave.Color, wave.OutlineColor) >= 4.5f, $"{wave.Color} on {wave.OutlineColor}");
    }

    [Fact]
    public void A_strong_squad_sees_new_waves_and_emptying_the_field_never_ends_a_level_or_moves_progress()
    {
        (PlaySession g, HordeDirector director) = StartHorde((0, 10), (1, 10), (2, 10), (3, 10), (5, 10));
        // Takes only the level and board keys. Money is left out because kills are paid and it is
        // bound to change.
        var before = ((MemorySettingsStore)g.Store).Snapshot().Where(kv => kv.Key is "Level" or "LevelText" || kv.Key.StartsWith("Socket", StringComparison.Ordinal)).ToList();
        g.Click(g.Gm.fightButton);

        // Read right after the click, before another frame runs, so it counts the first wave
        // alone.
        int firstWave = g.Gm.enemies.Count;
        g.Runner.RunUntil(() => director.Wave >= 3, 60 * 90, "The third wave");

        Assert.Equal(HordeWaves.Count(1), firstWave);
        Assert.False(g.Gm.levelEnd);
        Assert.False(g.Gm.levelEndPanel.ActiveSelf);
        Assert.True(director.Kills > 0);
        // The newest wave walks at the squad: its enemies were started like the first.
        g.Runner.RunSeconds(2f);
        // A squared speed above 0.01 is a speed above 0.1, enough to tell walking from standing.
        Assert.Contains(g.Enemies(), e => e.Agent.Velocity.LengthSquared() > 0.01f);
        var after = ((MemorySettingsStore)g.Store).Snapshot().Where(kv => kv.Key is "Level" or "LevelText" || kv.Key.StartsWith("Socket", StringComparison.Ordinal)).ToList();
        Assert.Equal(before, after);
    }

    [Fact]
    public void Waves_cleared_the_moment_they_come_still_come_no_faster_than_one_every_two_seconds()
    {
        // Every enemy dies the frame after it appears, as when a wave spawns into a blast: the
        // "a fifth left" rule then holds every frame, and must not send a wave every frame.
        (PlaySession g, HordeDirector director) = StartHorde((0, 10), (1, 10), (2, 10), (3, 10), (5, 10));
        g.Click(g.Gm.fightButton);
        g.Runner.RunUntil(() => g.Gm.joystick.SceneObject.ActiveInHierarchy, 600, "The fight");
        // Time and wave are noted once the joystick is up, so the lead-in to the fight does not
        // count towards the rate.
        double start = g.World.Time;
        int firstWave = director.Wave;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            // The enemies that have died can still be listed, so they are filtered out and none is
            // killed twice.
            foreach (Game.Enemies.Enemy e in g.Enemies().Where(e => !e.died))
            {
                e.Die();
            }

            g.Runner.RunFrames(1);

            // Checked as it goes: a runaway makes every frame slower than the last.
            Assert.True(director.Wave - firstWave <= 1 + ((g.World.Time - start) / HordeDirector.MinWaveSeconds), $"wave {director.Wave} after {g.World.Time - start:0.##} s");
        }

        double seconds = g.World.Time - start;
        // The extra one in the upper limit allows for a wave that was already due when the clock
        // started. At two seconds a wave, 12 seconds allow 1 + 6 = 7. The lower limit of 4 catches
        // the opposite failure, a field that stays empty.
        int waves = director.Wave - firstWave;
        Assert.True(waves >= 4, $"{waves} waves in {seconds:0.#} s: a cleared field still brings waves");
        Assert.True(waves <= 1 + (seconds / HordeDirector.MinWaveSeconds), $"{waves} waves in {seconds:0.#} s");
        Assert.True(director.Kills > 0);
    }

    /// <summary>
    /// The purse limits pay, not kills. The test first makes sure there were more kills than the
    /// purse covers, since otherwise the limit would not have been reached and the check on the
    /// money would prove nothing.
    /// </summary>
    [Fact]
    public void A_top_squad_earns_no_more_a_minute_than_the_purse_allows()
    {
        (PlaySession g, HordeDirector director) = StartHorde((0, 10), (1, 10), (2, 10), (3, 10), (5, 10));
        g.Click(g.Gm.fightButton);
        g.Runner.RunUntil(() => g.Gm.joystick.SceneObject.ActiveInHierarchy, 240, "The fight start");
        // Both are read before the timed run: the balance to measure the gain, the income to work
        // out the limit.
        int before = g.Gm.Money;
        int income = g.Stored("DefaultIncomeEarning", 5);

        const float seconds = 45f;
        g.Runner.RunSeconds(seconds);

        // Unchecked, such a squad kills a wave in moments: far more than the purse's kills a minute.
        Assert.True(director.Kills > HordePurse.KillsPerMinute * seconds / 60f, $"only {director.Kills} kills");
        // Kills a minute x income x minutes, with a tenth of a second added as slack for frame
        // steps. At an income of 5, each kill a minute in the allowance is worth 5 x 45.1 / 60,
        // about 3.76 dollars. The range starts at half of this, so a purse that pays too little
        // fails as well.
        long allowed = (long)(HordePurse.KillsPerMinute * income * (seconds + 0.1f) / 60f);
        Assert.InRange(g.Gm.Money - before, allowed / 2, allowed);
        Assert.Equal(g.Gm.Money - before, director.Paid);
    }

    [Fact]
    public void When_the_squad_falls_the_score_shows_and_only_a_better_run_replaces_the_best()
    {
        (PlaySession g, HordeDirector director) = StartHorde((0, 0));
        // Holds a best of 2 waves and 30 kills, and is put in place before the fight starts, so
        // the run is judged against it. One soldier of tier 0 is weak enough to fall without
        // beating it.
        var records = new MemoryHordeRecords();
        records.Offer(new HordeScore(2, 30));
        g.World.SetService<IHordeRecords>(records);
        g.Click(g.Gm.fightButton);
        g.Runner.RunUntil(() => director.IsOver, 60 * 120, "The squad's fall");

        // The ordinary fail button stays hidden, and the horde shows its own panel instead.
        Assert.False(g.Gm.failButton.ActiveSelf);
        Assert.True(g.World.FindByName("HordeOver")!.ActiveSelf);
        Assert.False(director.NewBest);
        Assert.Equal(new HordeScore(2, 30), records.Best);
        Assert.Contains("Best: 2 waves, 30 kills", g.World.FindByName("Score")!.RequireComponent<Engine.UI.Widgets.Label>().Text);

        // Waves decide first and kills only break a tie: 1 wave with 999 kills loses to 2 with 30.
        // An equal score does not count as better.
        Assert.True(new HordeScore(3, 0).Beats(records.Best));
        Assert.True(new HordeScore(2, 31).Beats(records.Best));
        Assert.False(new HordeScore(2, 30).Beats(records.Best));
        Assert.False(new HordeScore(1, 999).Beats(records.Best));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(12, true)]
    public void The_horde_button_shows_on_the_board_once_five_levels_are_won_and_opens_the_horde(int won, bool shown)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            // "Level" picks a template and is held at 11, while "LevelText" counts the wins
            // without a limit. For 12 wins they are 11 and 12.
            s.SetInt("Level", Math.Min(won, 11));
            s.SetInt("LevelText", won);
            s.SetInt("CreatedStickmanCount", 2);
            s.SetInt("Socket0", 0);
        });
        g.Runner.RunFrames(2);
        // The button is found by name even when hidden, so the hidden case is checked on the
        // object itself and not by its absence.
        SceneObject button = g.World.FindByName("HordeButton")!;
        Assert.Equal(shown, button.ActiveSelf);
        if (!shown)
        {
            return;
        }

        g.Click(button);
        g.Runner.RunUntil(() => g.World.Scenes.ActiveScene?.Name == HordeScene.Name, 240, "The horde scene");
        g.Runner.RunFrames(2);
        // The horde scene has a button of the same name, which must be hidden there. Entering the
        // horde also leaves the count of won levels as it was.
        Assert.False(g.World.FindByName("HordeButton")!.ActiveSelf);
        Assert.Equal(won, g.Stored("LevelText"));
    }

    [Fact]
    public void The_best_run_is_kept_in_its_own_file_and_a_broken_one_is_set_aside()
    {
        string folder = Directory.CreateTempSubdirectory("merge-squad-horde-").FullName;
        try
        {
            var notices = new StringWriter();
            var first = new FileHordeRecords(folder, notices);
            // With no file in the folder the best is the default score, and that raises no notice.
            Assert.Equal(default, first.Best);
            Assert.True(first.Offer(new HordeScore(4, 77)));
            Assert.False(first.Offer(new HordeScore(3, 500)));
            // A new instance has only the folder to go by, so this shows that the better score
            // reached the disk and the refused one did not.
            Assert.Equal(new HordeScore(4, 77), new FileHordeRecords(folder, notices).Best);
            Assert.Equal("", notices.ToString());

            // A later version's keys are passed over, whatever their values.
            File.WriteAllText(Path.Combine(folder, FileHordeRecords.FileName), "{\"bestWaves\":9,\"note\":\"mine\",\"bestKills\":120,\"bestSeconds\":3.5,\"runs\":[1,2]}");
            Assert.Equal(new HordeScore(9, 120), new FileHordeRecords(folder, notices).Best);
            Assert.Empty(Directory.GetFiles(folder, FileHordeRecords.FileName + ".corrupt-*"));
            Assert.Equal("", notices.ToString());

            // Cut off in the middle, so it does not parse. The best falls back to the default, the
            // file is kept under a ".corrupt-" name and a notice is written.
            File.WriteAllText(Path.Combine(folder, FileHordeRecords.FileName), "{\"bestWaves\":");
            var broken = new FileHordeRecords(folder, notices);
            Assert.Equal(default, broken.Best);
            Assert.Single(Directory.GetFiles(folder, FileHordeRecords.FileName + ".corrupt-*"));
            Assert.Contains("did not read", notices.ToString());
        }
        finally
        {
            // In a finally block, so the temporary folder goes even when a check above fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
