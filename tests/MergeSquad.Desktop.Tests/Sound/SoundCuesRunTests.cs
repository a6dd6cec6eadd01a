using MergeSquad.Desktop.Autoplay;
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation;

namespace MergeSquad.Desktop.Tests.Sound;

[Collection(ConsoleCollection.Name)]
public class SoundCuesRunTests
{
    private static readonly string[] s_keys =
    {
        "Level", "LevelText", "Money", "CreatedStickmanCount", "IncomeCount", "IncreaseIncome",
        "Socket0", "Socket1", "Socket2", "Socket3", "Socket4", "Socket5", "Socket6", "Socket7", "Socket8", "Socket9",
    };

    [Fact]
    public void The_built_in_player_plays_the_same_levels_with_the_sound_cues_or_without_them()
    {
        (string with, long playsWith) = Play(cues: true);
        (string without, long playsWithout) = Play(cues: false);

        Assert.Equal(without, with);
        // The cues did sound in the first run, so the two runs really differed in what was heard.
        Assert.True(playsWith > playsWithout, $"{playsWith} plays with the cues, {playsWithout} without");
    }

    /// <summary>Three levels by the built-in player; returns its report lines, what was stored and the world's next roll, and how many sounds were asked for.</summary>
    private static (string State, long Plays) Play(bool cues)
    {
        using var data = new TempFolder();
        GameSession session = GameSession.Create(new DesktopOptions { DataDir = data.Path, Headless = true, Seed = 2 }, TextWriter.Null);
        World world = session.World;
        var output = new StringWriter { NewLine = "\n" };
        var player = new AutoplayPlayer(world, levelsToWin: 3, output);
        for (int i = 0; i < 60 * 240 && !player.IsDone; i++)
        {
            if (!cues && GameManager.Of(world)?.SceneObject.GetComponent<SoundCues>() is { Enabled: true } cue)
            {
                cue.Enabled = false;
            }

            player.BeforeTick(world);
            world.Tick(HeadlessRunner.FixedDt);
        }

        Assert.True(player.IsDone, "three levels within four minutes of play");
        string stored = string.Join(",", s_keys.Select(k => k + "=" + world.Settings.GetInt(k, -99)));
        return (output + stored + " next=" + world.Random.Range(0, 1_000_000), world.Audio.TotalPlays);
    }
}
