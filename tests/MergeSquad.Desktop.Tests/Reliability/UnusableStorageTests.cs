/*
 * Gives the game storage it cannot use and expects it to win a level all the same. Fixtures names
 * the cases, and the theory's switch turns each name into a broken folder or file before a child
 * process is run on it. Afterwards the single complaint is checked and the stored files are
 * compared with the text written at the start. The last test is the counterpart: an odd folder
 * that must cause no complaint.
 */
using MergeSquad.Engine.Storage;
using System.Diagnostics;

namespace MergeSquad.Desktop.Tests.Reliability;

/// <summary>A data folder or stored file the game cannot use: one line, the game plays on, nothing stored is lost.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class UnusableStorageTests
{
    private const string Stored = "{\"Level\":0,\"Money\":55}";
    private const string Saved = "{}";

    /// <summary>
    /// Yields five cases for root and seven for a plain user. Each name must match a case in the
    /// switch below, since an unmatched one would run with healthy storage.
    /// </summary>
    public static TheoryData<string> Fixtures()
    {
        var cases = new TheoryData<string> { "folder is a file", "folder below a file", "settings is a directory", "save is a pipe", "disk full" };
        if (!Child.IsRoot)
        {
            // The superuser may read and write anything, so these bite only for a plain user.
            cases.Add("folder read-only");
            cases.Add("settings unreadable");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_game_says_so_once_plays_on_without_saving_and_loses_nothing(string fixture)
    {
        using var root = new TempFolder();
        string data = root.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, FileSettingsStore.FileName), Stored);
        File.WriteAllText(Path.Combine(data, SaveSystem.FileName), Saved);
        string? prefix = null;
        // Two paths are tracked: data is what the game is given, and named is the path its message
        // must start with. They differ when something other than the given folder is to blame.
        string named = data;
        switch (fixture)
        {
            case "folder is a file":
                // Only the variable moves to the plain file. The real data folder stays behind
                // with its stored files, so the later checks still run on it.
                named = data = root.File("plain");
                File.WriteAllText(data, "a file");
                break;
            case "folder below a file":
                File.WriteAllText(root.File("plain"), "a file");
                // The message must name the file that blocks the way, not the folder asked for
                // beneath it.
                named = root.File("plain");
                data = Path.Combine(named, "data");
                break;
            case "settings is a directory":
                File.Delete(Path.Combine(data, FileSettingsStore.FileName));
                Directory.CreateDirectory(Path.Combine(data, FileSettingsStore.FileName));
                named = Path.Combine(data, FileSettingsStore.FileName);
                break;
            case "save is a pipe":
                File.Delete(Path.Combine(data, SaveSystem.FileName));
                MakeFifo(Path.Combine(data, SaveSystem.FileName));
                named = Path.Combine(data, SaveSystem.FileName);
                break;
            // Going over the file size limit raises XFSZ, which by default kills the process. The
            // shell ignores it, and programs it starts inherit that, so the game sees a failed
            // write instead.
            case "disk full":
                // No file may grow: every write fails as on a full disk.
                prefix = "trap '' XFSZ; ulimit -f 0; export DOTNET_EnableWriteXorExecute=0";
                break;
            case "folder read-only":
                // Read and execute still allow listing the folder and opening its files, but
                // nothing can be created or renamed in it.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "settings unreadable":
                File.SetUnixFileMode(Path.Combine(data, FileSettingsStore.FileName), UnixFileMode.None);
                named = Path.Combine(data, FileSettingsStore.FileName);
                break;
        }

        (int code, string stdout, string stderr) = Child.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data], shellPrefix: prefix);
        if (Directory.Exists(root.File("data")))
        {
            // Removing entries needs write permission on their folder, which the read-only case
            // took away.
            File.SetUnixFileMode(root.File("data"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("level=1 result=won", stdout);
        // Stdout must show the level won while stderr holds exactly one line, so a complaint
        // repeated at each save would fail here.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("merge-squad: " + named, line);
        Assert.EndsWith("; playing on without saving", line);
        // The word " at " marks the frames of a printed stack trace.
        Assert.DoesNotContain(" at ", line);

        if (Directory.Exists(root.File("data")))
        {
            string folder = root.File("data");
            // In this case the settings name belongs to a directory, so there is no text to
            // compare.
            if (fixture != "settings is a directory")
            {
                Assert.Equal(Stored, File.ReadAllText(Path.Combine(folder, FileSettingsStore.FileName)));
            }

            // Opening a pipe that has no writer would block the test for good.
            if (fixture != "save is a pipe")
            {
                Assert.Equal(Saved, File.ReadAllText(Path.Combine(folder, SaveSystem.FileName)));
            }

            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
    }

    [Fact]
    public void A_directory_where_a_temp_file_used_to_go_is_no_obstacle()
    {
        using var data = new TempFolder();
        // Directories occupy the names formed by adding .tmp to the stored files. The game must
        // save without needing those names, and without a word on stderr.
        Directory.CreateDirectory(data.File(FileSettingsStore.FileName + ".tmp"));
        Directory.CreateDirectory(data.File(SaveSystem.FileName + ".tmp"));

        (int code, string stdout, string stderr) = Child.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data.Path]);

        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr.Trim());
        Assert.Contains("level=1 result=won", stdout);
        Assert.Equal(1, Autoplay.StoredJson.Settings(data.File(FileSettingsStore.FileName))["Level"]);
    }

    private static void MakeFifo(string path)
    {
        using Process p = Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("mkfifo would not start");
        p.WaitForExit();
        // A failed mkfifo stops the test here, before the game could run on a folder that has no
        // pipe in it.
        Assert.Equal(0, p.ExitCode);
    }
}
