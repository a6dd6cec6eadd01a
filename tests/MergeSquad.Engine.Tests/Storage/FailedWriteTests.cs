/*
 * Drives file writes into failure and checks what is left on disk, what is reported and when the
 * write is tried again. A directory placed at a file's path makes the write fail, and deleting it
 * stands for the trouble being over. The two stores share one DiskWrites, which remembers failed
 * files, limits the notices to one line per change of state, and can be told to retry. Each test
 * works in a temporary folder of its own, so checks can cover the folder's whole content.
 */
using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine.Tests.Storage;

/// <summary>A write that fails (a full disk, something in the way) leaves nothing behind and is made good when it can be.</summary>
public sealed class FailedWriteTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the random part keeps tests that
    /// run side by side out of each other's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "msq-failed-" + Guid.NewGuid().ToString("N"));

    public FailedWriteTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_failed_write_leaves_no_temp_file_and_the_old_content_stands()
    {
        string path = Path.Combine(_dir, "settings.json");

        // The temp file is written whole, then the rename fails: a directory stands where the file goes.
        Directory.CreateDirectory(path);
        // Gives the directory content, so the test can also see that the failed rename left what
        // stood there untouched.
        File.WriteAllText(Path.Combine(path, "inside"), "kept");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "{\"Level\":2}"));
        // The blocking directory is the folder's single entry, so the temp file has been removed.
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_dir));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
    }

    [Fact]
    public void Stored_files_that_failed_to_write_are_written_at_the_next_change_once_room_is_back_with_one_line_each_way()
    {
        var notices = new StringWriter { NewLine = "\n" };
        var writes = new DiskWrites(notices);
        // Both stores get the same writes object. That link is what lets a change in one bring the
        // other's failed file along.
        var settings = new FileSettingsStore(_dir, notices, writes);
        SaveSystem save = SaveSystem.InFolder(_dir, notices, writes);
        string settingsPath = Path.Combine(_dir, FileSettingsStore.FileName);
        string savePath = Path.Combine(_dir, SaveSystem.FileName);
        settings.SetInt("LevelText", 2);
        // This write succeeds and creates the file that is moved away next.
        settings.Flush();

        // The disk fills: both files fail, and go on failing, with one line for all of it.
        File.Move(settingsPath, settingsPath + ".real");
        Directory.CreateDirectory(settingsPath);
        Directory.CreateDirectory(savePath);
        for (int level = 3; level <= 4; level++)
        {
            settings.SetInt("LevelText", level);
            settings.Flush();
            save.Set("Board", "level " + level);
            save.Flush();
        }

        // Four flushes failed, two for each file, yet one line was written. It names the settings
        // file because that one failed first.
        string failed = Assert.Single(Lines(notices));
        Assert.StartsWith($"merge-squad: {settingsPath} cannot be written", failed);
        // A failed write keeps saving switched on, unlike a file that could not be read at the
        // start.
        Assert.True(writes.Enabled);

        // Room comes back: the next change writes, and the other file that failed goes with it.
        Directory.Delete(settingsPath);
        Directory.Delete(savePath);
        // The save data is not touched here, so its last value, "level 4", can reach the disk only
        // through the retry.
        settings.SetInt("LevelText", 5);
        settings.Flush();

        Assert.Equal(5, Read(settingsPath)["LevelText"]);
        Assert.Contains("\"Board\":\"level 4\"", File.ReadAllText(savePath));
        Assert.Equal(2, Lines(notices).Length);
        Assert.Contains("written again", Lines(notices)[1]);
        Assert.False(writes.HasPending);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_write_that_failed_with_no_change_after_it_is_made_at_exit()
    {
        var notices = new StringWriter { NewLine = "\n" };
        var writes = new DiskWrites(notices);
        var settings = new FileSettingsStore(_dir, notices, writes);
        string settingsPath = Path.Combine(_dir, FileSettingsStore.FileName);
        Directory.CreateDirectory(settingsPath);
        settings.SetInt("LevelText", 7);
        settings.Flush();
        Assert.True(writes.HasPending);

        Directory.Delete(settingsPath);
        // No setting has changed since the failure, so the value 7 comes from what was kept as
        // pending.
        writes.RetryPending();

        Assert.Equal(7, Read(settingsPath)["LevelText"]);
        Assert.False(writes.HasPending);
    }

    [Fact]
    public void A_file_that_could_not_be_read_is_never_written_over()
    {
        // (The directory stands for anything unreadable: it is taken away before the write is tried.)
        var notices = new StringWriter { NewLine = "\n" };
        var writes = new DiskWrites(notices);
        string settingsPath = Path.Combine(_dir, FileSettingsStore.FileName);
        Directory.CreateDirectory(settingsPath);
        // Must be created while the directory is still in the way, because it is the failed read
        // that turns saving off.
        var settings = new FileSettingsStore(_dir, notices, writes);

        // From here a write could succeed, so the missing file shows that none was made.
        Directory.Delete(settingsPath);
        settings.SetInt("LevelText", 7);
        settings.Flush();
        writes.RetryPending();

        Assert.False(File.Exists(settingsPath));
        Assert.False(writes.Enabled);
        Assert.EndsWith("is a directory, not a file; playing on without saving", Assert.Single(Lines(notices)));
    }

    [Fact]
    public void Temp_files_of_writers_no_longer_running_are_removed_and_others_kept()
    {
        string path = Path.Combine(_dir, "settings.json");
        // A temp name holds the writer's process number before the dash. This number stands for a
        // process that has ended, while 1 belongs to a running one on Unix.
        string stale = path + ".3999999-4.tmp";
        string running = path + ".1-4.tmp";
        string own = $"{path}.{Environment.ProcessId}-9.tmp";
        // Has no process number, so it can't be taken for a leftover of a writer.
        string other = path + ".backup.tmp";
        // Just as stale, but it belongs to another file than the one being cleaned up.
        string otherFile = Path.Combine(_dir, "save.json.3999999-1.tmp");
        foreach (string f in new[] { stale, running, own, other, otherFile })
        {
            File.WriteAllText(f, "{");
        }

        Assert.Equal(1, AtomicFile.RemoveStaleTemps(path));

        Assert.False(File.Exists(stale));
        Assert.All(new[] { running, own, other, otherFile }, f => Assert.True(File.Exists(f), f));
    }

    /// <summary>
    /// Each notice ends in a newline, so the empty piece after the last one is dropped to keep the
    /// count right.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static Dictionary<string, int> Read(string path) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;
}
