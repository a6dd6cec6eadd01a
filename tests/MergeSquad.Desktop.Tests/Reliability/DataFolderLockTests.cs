/*
 * Runs the game as child processes on temporary data folders to check who may use a folder at a
 * time. A holder is either this test process, through DataFolderLock.TryAcquire, or a first child;
 * a second child is then run against the same folder. Its exit code and output tell whether it was
 * turned away, and two Snapshot calls around the run tell whether it touched a stored file.
 */
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Desktop.Tests.Reliability;

public class DataFolderLockTests
{
    private static readonly string[] Play = ["--headless", "--autoplay", "--seed", "1"];

    [Fact]
    public void A_second_copy_on_a_held_folder_says_so_in_one_line_exits_non_zero_and_touches_nothing()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(FileSettingsStore.FileName), "{\"Level\":3,\"Money\":77}");
        File.WriteAllText(data.File(SaveSystem.FileName), "{}");
        using DataFolderLock held = DataFolderLock.TryAcquire(data.Path, out bool other)!;
        Assert.NotNull(held);
        Assert.False(other);
        // Taken once the lock is held and before the child starts. The child is given --reset, so
        // a copy that cleared progress before checking the lock would show up as a changed
        // snapshot.
        Dictionary<string, (string Text, DateTime Written)> before = Snapshot(data.Path);

        (int code, string stdout, string stderr) = Child.Run([.. Play, "--levels", "1", "--reset", "--data-dir", data.Path]);

        Assert.Equal(ExitCodes.FolderInUse, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(data.Path, line);
        Assert.Contains("in use by another copy", line);
        Assert.Equal("", stdout);
        // The comparison covers write times as well as text, so rewriting a file with the same
        // content also fails here.
        Assert.Equal(before, Snapshot(data.Path));
    }

    [Fact]
    public void Two_copies_at_once_the_later_is_turned_away_and_the_first_plays_on()
    {
        using var data = new TempFolder();
        using Child first = Child.Start([.. Play, "--levels", "40", "--data-dir", data.Path]);
        // The stored settings file is the sign that the first copy is at work in the folder.
        // Starting the second copy sooner could let it take the folder first.
        Assert.True(Child.WaitFor(() => File.Exists(data.File(FileSettingsStore.FileName)), 30000), first.Stderr);

        (int code, _, string stderr) = Child.Run([.. Play, "--levels", "2", "--data-dir", data.Path]);
        Assert.Equal(ExitCodes.FolderInUse, code);
        Assert.Contains("in use by another copy", stderr);

        Assert.False(first.Process.HasExited, "the first copy plays on: " + first.Stderr);
        Assert.True(Child.WaitFor(() => first.Stdout.Contains("level=3 ", StringComparison.Ordinal), 60000), first.Stderr);
        Assert.Equal("", first.Stderr.Trim());
    }

    [Fact]
    public void A_killed_holder_leaves_no_stale_lock()
    {
        using var data = new TempFolder();
        using (Child holder = Child.Start([.. Play, "--levels", "50", "--data-dir", data.Path]))
        {
            Assert.True(Child.WaitFor(() => File.Exists(data.File(FileSettingsStore.FileName)), 30000), holder.Stderr);
            holder.Signal(9);
            // A process ended by a signal reports 128 plus its number, so signal 9 gives 128 + 9 =
            // 137.
            Assert.Equal(137, holder.WaitExit());
        }

        // The lock file outlives the killed holder, so the next run succeeds with the file
        // present: its mere existence must not count as a held lock.
        Assert.True(File.Exists(data.File(DataFolderLock.FileName)));
        (int code, string stdout, string stderr) = Child.Run([.. Play, "--levels", "1", "--data-dir", data.Path]);
        Assert.True(code == 0, stderr);
        Assert.Contains("level=", stdout);
    }

    [Fact]
    public void A_stress_run_keeps_nothing_on_disk_and_needs_no_lock()
    {
        // The test keeps the lock for the whole stress run, so a run that asked for it would be
        // refused and exit non-zero.
        using var data = new TempFolder();
        using DataFolderLock held = DataFolderLock.TryAcquire(data.Path, out _)!;
        Dictionary<string, (string Text, DateTime Written)> before = Snapshot(data.Path);

        (int code, _, string stderr) = Child.Run(["--headless", "--stress", "20", "--frames", "30", "--data-dir", data.Path]);

        Assert.True(code == 0, stderr);
        Assert.Equal(before, Snapshot(data.Path));
    }

    /// <summary>
    /// Keyed by bare file name and limited to the folder's top level. The lock file is left out, so
    /// it plays no part in the comparison.
    /// </summary>
    private static Dictionary<string, (string Text, DateTime Written)> Snapshot(string folder) =>
        Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).ToDictionary(f => Path.GetFileName(f), f => (File.ReadAllText(f), File.GetLastWriteTimeUtc(f)));
}
