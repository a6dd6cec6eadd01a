/*
 * Runs the game as a child process against temporary folders where a pipe, folder, link,
 * unreadable file or leftover temp file sits on a path the game uses. A test first builds the
 * obstacle, then starts the child through Child.Run or Child.Start, then checks exit code, output
 * and what is left on disk. MakeFifo and IsFifo make and recognise pipes, Kill freezes and thaws a
 * display server, and DeadPid supplies a process id with no owner. Tests that take permissions
 * away or stop a process undo that in a finally block, so that clean-up still works after a failed
 * assertion.
 */
using MergeSquad.Desktop.Tests.Autoplay;
using MergeSquad.Engine.Storage;
using System.Diagnostics;

namespace MergeSquad.Desktop.Tests.Reliability;

/// <summary>
/// What stands where the game reads or writes a file may be anything: a pipe, a folder, a file
/// the player may not read. The game says so in one line naming the path, plays on where it can,
/// and leaves the thing as it found it.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class HostileFileTests
{
    /// <summary>
    /// One headless level with a fixed seed, spread into the argument lists of the tests that need
    /// a whole run. It names no data folder, so a caller must add its own --data-dir.
    /// </summary>
    private static readonly string[] Play = ["--headless", "--autoplay", "--levels", "1", "--seed", "1"];

    [Theory]
    [InlineData("horde.json")]
    [InlineData("analytics.jsonl")]
    [InlineData("levels/level01.json")]
    [InlineData("save.json")]
    public void A_pipe_where_a_file_is_read_or_appended_to_is_named_and_passed_over(string file)
    {
        using var data = new TempFolder();
        string pipe = data.File(file);
        // Needed for levels/level01.json, because mkfifo makes no parent folders. For the other
        // names the parent is the temp folder itself and the call changes nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(pipe)!);
        // An ordinary open of a pipe waits until something opens the other end, and nothing here
        // does. A game that simply opened the path would hang, which is why the run below has a
        // time limit.
        MakeFifo(pipe);

        (int code, string stdout, string stderr) = Child.Run([.. Play, "--data-dir", data.Path], timeoutMs: 60000);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("level=1 result=won", stdout);
        // Exactly one line may name the file; lines that don't mention it are not counted. For
        // levels/level01.json the text looked for is just level01.json.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(Path.GetFileName(file), StringComparison.Ordinal));
        Assert.StartsWith("merge-squad: ", line);
        // Frames of a .NET stack trace begin with " at ", so this shows that no trace was printed.
        Assert.DoesNotContain(" at ", stderr);
        Assert.True(IsFifo(pipe), "the pipe is left a pipe");
    }

    [Fact]
    public void A_signal_ends_a_start_that_waits_before_its_frame_loop()
    {
        // A display server that accepts the connection and then never answers holds the window's
        // opening: the one blocking wait of a start that cannot be opened around.
        int display = Child.FreeDisplay(700);
        using var data = new TempFolder();
        using Process x = Child.StartX(display);
        try
        {
            using Child game = Child.Start(["--frames", "600", "--mute", "--data-dir", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = $":{display}", ["WAYLAND_DISPLAY"] = null });
            // The lock file shows that the child is past its earliest steps. Only then is the
            // display server frozen, so that the start is caught on its way to the window.
            Assert.True(Child.WaitFor(() => File.Exists(data.File(DataFolderLock.FileName)), 30000), game.Stderr);
            // Signal 19 is SIGSTOP on Linux. The server's listening socket stays open, so the
            // kernel still takes connections while the frozen process answers none.
            Assert.Equal(0, Kill(x.Id, 19));
            // Gives the child time to run into the silent display. The check after it proves that
            // the child is still waiting, so the exit seen later comes from the signal.
            Thread.Sleep(1500);
            Assert.False(game.Process.HasExited, "the start waits for the stopped display: " + game.Stderr);

            game.Signal(15);

            Assert.True(game.Process.WaitForExit(10000), "one SIGTERM ends a start that waits");
            // An end by signal is reported as 128 plus its number: 128 + 15 = 143.
            Assert.Equal(143, game.WaitExit());
        }
        finally
        {
            // Signal 18 is SIGCONT. It comes before StopX because a stopped process doesn't act on
            // an ordinary request to end until it is continued.
            Kill(x.Id, 18);
            Child.StopX(x);
        }
    }

    /// <summary>
    /// The test body compares these strings literally, and the "broken" one is also the
    /// fall-through case of its switch, so a renamed fixture must be changed there too.
    /// </summary>
    public static TheoryData<string> PreferenceFixtures() => new() { "unreadable", "broken in a read-only folder", "a pipe" };

    [Theory]
    [MemberData(nameof(PreferenceFixtures))]
    public void Preferences_that_cannot_be_read_or_set_aside_give_the_defaults_and_are_left_alone(string fixture)
    {
        using var root = new TempFolder();
        string data = root.File("data");
        string config = root.File("config");

        // The preferences may live in the data folder or in the configuration folder; both hold the fixture.
        string[] places = [Path.Combine(data, "preferences.json"), Path.Combine(config, "merge-squad", "preferences.json")];
        foreach (string place in places)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(place)!);
            if (fixture == "a pipe")
            {
                MakeFifo(place);
            }
            else
            {
                // The unreadable file holds valid JSON, so only its permissions can make the read
                // fail. The broken one can be read, but the bare word nope is not JSON.
                File.WriteAllText(place, fixture == "unreadable" ? "{\"sound\":false}" : "{\"sound\": nope");
                if (fixture == "unreadable")
                {
                    File.SetUnixFileMode(place, UnixFileMode.None);
                }
            }
        }

        if (fixture == "broken in a read-only folder")
        {
            // Read and execute without write lets the file be opened but not renamed or replaced.
            // This has to follow the loop above, which still writes into these folders.
            Array.ForEach(places, p => File.SetUnixFileMode(Path.GetDirectoryName(p)!, UnixFileMode.UserRead | UnixFileMode.UserExecute));
        }

        int display = Child.FreeDisplay(720);
        using Process x = Child.StartX(display);
        try
        {
            (int code, _, string stderr) = Child.Run(
                ["--frames", "20", "--mute", "--data-dir", data],
                env: new Dictionary<string, string?> { ["DISPLAY"] = $":{display}", ["WAYLAND_DISPLAY"] = null, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = root.File("state") },
                asPlainUser: true);

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.DoesNotContain("Unhandled exception", stderr);
            Assert.DoesNotContain(" at ", stderr);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("preferences.json", StringComparison.Ordinal));
            Assert.Contains(fixture switch { "unreadable" => "permission denied", "a pipe" => "named pipe", _ => "cannot be moved aside" }, line);
        }
        finally
        {
            Child.StopX(x);
            // Gives the folders their write permission back for every fixture, whether or not the
            // run passed, so that they can be emptied again.
            Array.ForEach(places, p => File.SetUnixFileMode(Path.GetDirectoryName(p)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        }

        foreach (string place in places)
        {
            // A pipe is checked by kind only, since reading it as text would wait for a writer.
            if (fixture == "a pipe")
            {
                Assert.True(IsFifo(place));
                continue;
            }

            // The unreadable file needs its permission back before the test can compare it. Equal
            // text shows that the game neither rewrote it nor replaced it with defaults.
            File.SetUnixFileMode(place, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(fixture == "unreadable" ? "{\"sound\":false}" : "{\"sound\": nope", File.ReadAllText(place));
        }
    }

    [Fact]
    public void An_unreadable_levels_folder_is_named_in_play_and_refused_by_the_check()
    {
        using var data = new TempFolder();
        string levels = data.File("levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "level01.json"), "{}");
        // With no permissions on the folder a plain user can't list it, so the level file inside
        // is out of reach. That is why both runs below use asPlainUser: root would pass the
        // permission check.
        File.SetUnixFileMode(levels, UnixFileMode.None);
        try
        {
            (int code, string stdout, string stderr) = Child.Run([.. Play, "--data-dir", data.Path], asPlainUser: true);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("level=1 result=won", stdout);
            // No filter here: the whole error output must be this one line.
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("merge-squad: " + levels, line);
            Assert.Contains("permission denied", line);

            (code, stdout, stderr) = Child.Run(["--check-levels", "--data-dir", data.Path], asPlainUser: true);
            // The same folder that play passes over with exit 0 makes the check fail with 2, and
            // nothing goes to standard output.
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(levels, line);
            Assert.DoesNotContain(" at ", stderr);
        }
        finally
        {
            File.SetUnixFileMode(levels, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Theory]
    [InlineData("a directory")]
    [InlineData("a pipe")]
    [InlineData("no file locking")]
    public void The_one_copy_lock_holds_whatever_stands_at_its_path(string fixture)
    {
        using var data = new TempFolder();
        var env = new Dictionary<string, string?>();
        switch (fixture)
        {
            case "a directory":
                Directory.CreateDirectory(data.File(DataFolderLock.FileName));
                break;
            case "a pipe":
                MakeFifo(data.File(DataFolderLock.FileName));
                break;
            default:
                // This .NET setting turns off the file locking FileStream does on Unix. Both
                // copies get the same environment, so neither can rely on it to notice the other.
                env["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
                break;
        }

        using Child first = Child.Start(["--headless", "--autoplay", "--seed", "1", "--levels", "40", "--data-dir", data.Path], env);
        // The settings file is the sign that the first copy is up. The lock path can't serve,
        // because in two fixtures something stands there before the start. Forty levels keep the
        // first copy busy while the second tries.
        Assert.True(Child.WaitFor(() => File.Exists(data.File(FileSettingsStore.FileName)), 30000), first.Stderr);

        (int code, string stdout, string stderr) = Child.Run(["--headless", "--autoplay", "--seed", "1", "--levels", "1", "--data-dir", data.Path], env: env);

        Assert.Equal(3, code);
        Assert.Equal("", stdout);
        Assert.Contains("in use by another copy", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The first copy must still be running, which shows that the second was turned away by a
        // live holder and did not disturb it.
        Assert.False(first.Process.HasExited, first.Stderr);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a pipe")]
    [InlineData("a directory")]
    public void A_replay_is_never_recorded_over_anything_but_a_regular_file(string fixture)
    {
        using var data = new TempFolder();
        string target = data.File("target");
        string record = data.File("run.txt");
        if (fixture == "a directory")
        {
            Directory.CreateDirectory(record);
        }
        else
        {
            // In the link fixture the pipe is made at target and record becomes a link to it, so
            // the game meets the pipe only by following the link.
            MakeFifo(fixture == "a pipe" ? record : target);
            if (fixture == "a link to a pipe")
            {
                File.CreateSymbolicLink(record, target);
            }
        }

        (int code, string stdout, string stderr) = Child.Run([.. Play, "--data-dir", data.File("d"), "--record", record]);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("merge-squad: --record: " + record, line);
        // The data folder "d" is never made by the test, so its absence shows that the refusal
        // came before the game set up its storage.
        Assert.False(Directory.Exists(data.File("d")), "refused before the run");
        Assert.True(fixture switch { "a pipe" => IsFifo(record), "a link to a pipe" => new FileInfo(record).LinkTarget != null && IsFifo(target), _ => Directory.Exists(record) });
    }

    [Fact]
    public void A_replay_recorded_onto_a_link_goes_into_the_linked_file_and_the_link_stays()
    {
        using var data = new TempFolder();
        string real = data.File("real.txt");
        string link = data.File("run.txt");
        File.WriteAllText(real, "old");
        File.CreateSymbolicLink(link, real);

        (int code, _, string stderr) = Child.Run([.. Play, "--data-dir", data.File("d"), "--record", link]);

        Assert.True(code == 0, stderr);
        // LinkTarget is null for a regular file, so this fails if the recording was moved over the
        // link instead of written through it.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.StartsWith(Desktop.Replay.ReplayFile.Magic, File.ReadAllText(real));
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp*"));
    }

    [Fact]
    public void Temp_files_of_killed_writers_are_cleared_at_start_and_a_live_writers_are_kept()
    {
        using var data = new TempFolder();
        int dead = DeadPid();
        // A writer's temp name is the file name, the process id, a dash, a number and .tmp. These
        // three carry an id that no process has.
        string[] stale = [data.File($"{FileSettingsStore.FileName}.{dead}-3.tmp"), data.File($"{SaveSystem.FileName}.{dead}-1.tmp"), data.File($"horde.json.{dead}-2.tmp")];
        // The test's own process id is certain to be alive while the child runs.
        string live = data.File($"{FileSettingsStore.FileName}.{Environment.ProcessId}-7.tmp");
        string notOurs = data.File($"{FileSettingsStore.FileName}.notes.tmp");
        foreach (string f in stale.Append(live).Append(notOurs))
        {
            File.WriteAllText(f, "{\"Level\":");
        }

        (int code, _, string stderr) = Child.Run([.. Play, "--data-dir", data.Path]);

        Assert.True(code == 0, stderr);
        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.True(File.Exists(live), "a running writer's temp file stays");
        Assert.True(File.Exists(notOurs), "a file not named like a writer's stays");
    }

    /// <summary>
    /// Runs the mkfifo command, which exits non-zero if the path already exists or its folder is
    /// missing; the assertion then stops the test before it goes on without its pipe.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using Process p = Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("mkfifo would not start");
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Asks the test command, whose -p follows links, so a link to a pipe also gives true. A caller
    /// that cares about the link itself must check LinkTarget as well.
    /// </summary>
    internal static bool IsFifo(string path)
    {
        using Process p = Process.Start("test", ["-p", path]) ?? throw new InvalidOperationException("test would not start");
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Counts down from 4,000,000 to the first id without a folder under /proc. The id is only
    /// looked up, not reserved.
    /// </summary>
    private static int DeadPid()
    {
        for (int pid = 4_000_000; ; pid--)
        {
            if (!Directory.Exists("/proc/" + pid))
            {
                return pid;
            }
        }
    }

    /// <summary>
    /// Returns 0 when the signal was sent and -1 when it was not.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
