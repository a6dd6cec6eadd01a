/*
 * Starts the real program twenty times on one data folder and kills it after a random delay, to
 * show that its writes survive sudden death. After each kill the stored files must still parse and
 * the level reached must not have dropped. Because the folder is shared, each start also tests
 * what the previous kill left behind.
 */
using MergeSquad.Engine.Storage;
using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace MergeSquad.Desktop.Tests.Autoplay;

public class CrashSafetyTests(ITestOutputHelper output)
{
    [Fact]
    public void Killed_at_random_moments_the_stored_files_always_read_back_and_progress_never_goes_back()
    {
        using var data = new TempFolder();
        // The fixed seed repeats the same delays, though where each kill lands in the program's
        // work still depends on the machine.
        var random = new Random(20261222);
        string dll = Path.Combine(AppContext.BaseDirectory, "merge-squad.dll");
        Assert.True(File.Exists(dll), "the program is built beside the tests: " + dll);

        int levelText = 0;
        int runsThatWrote = 0;
        var log = new StringBuilder();
        for (int run = 0; run < 20; run++)
        {
            int aliveMs = random.Next(250, 1600);
            (bool killed, string stderr) = RunAndKill(dll, data.Path, aliveMs);
            log.Append($"run {run}: {aliveMs} ms, killed={killed}");
            Assert.True(killed, "the run was still going when killed; " + stderr);

            // Nothing found broken at start-up, nothing half-written now.
            Assert.DoesNotContain("unreadable", stderr);
            Assert.Empty(Directory.GetFiles(data.Path, "*.corrupt-*"));
            string settingsPath = data.File(FileSettingsStore.FileName);
            // A kill can come before the first settings are written; such a run has nothing to
            // compare and is left out of the count.
            if (!File.Exists(settingsPath))
            {
                continue;
            }

            runsThatWrote++;
            Dictionary<string, int> settings = StoredJson.Settings(settingsPath);
            if (File.Exists(data.File(SaveSystem.FileName)))
            {
                // The result is dropped on purpose: the call throws if the file is not an object
                // of strings.
                StoredJson.Save(data.File(SaveSystem.FileName));
            }

            // A missing key counts as 0, so losing the entry after earlier progress fails the next
            // check.
            int now = settings.GetValueOrDefault("LevelText");
            Assert.True(now >= levelText, $"LevelText went from {levelText} to {now}; {log}");
            levelText = now;
            log.Append($", LevelText={now}; ");
        }

        output.WriteLine(log.ToString());

        // Up to two of the twenty runs may die before storing anything; with fewer writers the
        // test would prove little.
        Assert.True(runsThatWrote >= 18, $"most runs got far enough to store something; {log}");
        Assert.True(levelText >= 3, $"the killed runs still made progress together; {log}");
    }

    private static (bool Killed, string Stderr) RunAndKill(string dll, string folder, int aliveMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { dll, "--headless", "--autoplay", "--seed", "1", "--data-dir", folder })
        {
            start.ArgumentList.Add(arg);
        }

        var stderr = new StringBuilder();
        using Process p = Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
        // Output is read and thrown away, since a full pipe would block the child.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && !e.Data.Contains("leaderboard waits", StringComparison.Ordinal))
            {
                // The handler runs on another thread than the one that reads the builder at the
                // end.
                lock (stderr)
                {
                    stderr.AppendLine(e.Data);
                }
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        bool exitedEarly = p.WaitForExit(aliveMs);
        if (!exitedEarly)
        {
            // SIGKILL on Unix: no handler, no flush, no clean-up of any kind.
            p.Kill();
        }

        // Without a timeout, this call also waits for the redirected streams to end, so the last
        // stderr lines are in before the text is returned.
        p.WaitForExit();
        lock (stderr)
        {
            return (!exitedEarly, stderr.ToString());
        }
    }
}
