/*
 * Plays one level on stored files of unusual shape and inspects the folder afterwards. One test
 * puts symbolic links where the settings and save files belong; the other starts from a settings
 * file swollen with unknown keys. Both read the results back through StoredJson.
 */
using MergeSquad.Desktop.Tests.Autoplay;
using MergeSquad.Engine.Storage;
using System.Text;

namespace MergeSquad.Desktop.Tests.Reliability;

public class StoredFileShapeTests
{
    private static readonly string[] Play = ["--headless", "--autoplay", "--levels", "1", "--seed", "1"];

    [Fact]
    public void Linked_stored_files_are_written_through_their_links()
    {
        using var data = new TempFolder();
        string real = data.File("real");
        string game = data.File("game");
        Directory.CreateDirectory(real);
        Directory.CreateDirectory(game);
        File.WriteAllText(Path.Combine(real, "progress.json"), "{\"Money\":50}");
        File.CreateSymbolicLink(Path.Combine(game, FileSettingsStore.FileName), Path.Combine(real, "progress.json"));
        // This link is relative and dangling: it resolves from the game folder to real/board.json,
        // which does not exist yet. The run has to create the file behind the link.
        File.CreateSymbolicLink(Path.Combine(game, SaveSystem.FileName), Path.Combine("..", "real", "board.json"));

        (int code, _, string stderr) = Child.Run([.. Play, "--data-dir", game]);

        Assert.True(code == 0, stderr);
        // LinkTarget is null for an ordinary file, so this fails if saving replaced the link
        // itself instead of writing to its target.
        Assert.NotNull(new FileInfo(Path.Combine(game, FileSettingsStore.FileName)).LinkTarget);
        Assert.NotNull(new FileInfo(Path.Combine(game, SaveSystem.FileName)).LinkTarget);
        Assert.Equal(1, StoredJson.Settings(Path.Combine(real, "progress.json"))["Level"]);
        Assert.Contains("Leaderboard", StoredJson.Save(Path.Combine(real, "board.json")).Keys);
        // Both folders are checked, since a temporary file could be left beside the link or beside
        // its target.
        Assert.Empty(Directory.GetFiles(real, "*.tmp"));
        Assert.Empty(Directory.GetFiles(game, "*.tmp"));
    }

    [Fact]
    public void An_oversized_settings_file_keeps_the_game_keys_and_moves_the_rest_aside()
    {
        using var data = new TempFolder();
        var big = new StringBuilder("{\"LevelText\":4,\"Money\":500,\"CreatedStickmanCount\":2,\"Socket0\":3");
        // Together with the four game keys this makes 200,000 + 4 = 200,004, the count expected in
        // the message.
        for (int i = 0; i < 200_000; i++)
        {
            big.Append(",\"junk").Append(i).Append("\":").Append(i);
        }

        big.Append('}');
        string path = data.File(FileSettingsStore.FileName);
        File.WriteAllText(path, big.ToString());

        (int code, string stdout, string stderr) = Child.Run([.. Play, "--data-dir", data.Path]);

        Assert.True(code == 0, stderr);
        // The stored LevelText was 4, so the level won is reported as 5. This shows that the game
        // keys were read despite the size.
        Assert.Contains("level=5 result=won", stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("holds 200004 keys", line);
        Dictionary<string, int> kept = StoredJson.Settings(path);
        Assert.True(new FileInfo(path).Length < 4096, $"{new FileInfo(path).Length} bytes");
        Assert.Equal(5, kept["LevelText"]);
        Assert.DoesNotContain(kept.Keys, k => k.StartsWith("junk", StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(data.Path, FileSettingsStore.FileName + ".oversized-*"));
        // The file moved aside must hold the whole original text, junk included, so nothing is
        // lost by the trimming.
        Assert.Equal(big.ToString(), File.ReadAllText(aside));
    }
}
