/*
 * Checks how StoredFile treats whatever it finds at a path, for reading and for appending. A null
 * text with a null reason means nothing is there, while a null with a reason means something is
 * there that must not be used. The fixtures include pipes, where a plain open could block, so
 * returning at all is part of what is tested. They need a Unix system with mkfifo and /dev/zero.
 */
using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine.Tests.Storage;

/// <summary>The one reader: a regular file is read; anything else at the path is refused with its reason, at once.</summary>
public sealed class StoredFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "msq-stored-" + Guid.NewGuid().ToString("N"));

    public StoredFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The text is both what the fixture writes and what the read must return. The last value is
    /// the start of the expected reason.
    /// </summary>
    [Theory]
    [InlineData("a regular file", "{\"Level\":2}", null)]
    [InlineData("a link to a regular file", "{\"Level\":2}", null)]
    [InlineData("nothing", null, null)]
    [InlineData("a link to nothing", null, null)]
    [InlineData("below a file", null, null)]
    [InlineData("a directory", null, "is a directory, not a file")]
    [InlineData("a named pipe", null, "is not a regular file (a named pipe)")]
    [InlineData("a device", null, "is not a regular file (a device)")]
    [InlineData("too large", null, "is larger than 1 KB")]
    public void What_stands_at_the_path_is_read_or_refused_without_waiting(string fixture, string? text, string? problem)
    {
        string path = Path.Combine(_dir, "settings.json");
        switch (fixture)
        {
            case "a regular file":
                File.WriteAllText(path, text);
                break;
            case "a link to a regular file":
                File.WriteAllText(Path.Combine(_dir, "real"), text);
                // A relative target is resolved from the link's own folder, so this points at the
                // file just written.
                File.CreateSymbolicLink(path, "real");
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(path, "missing");
                break;
            case "below a file":
                File.WriteAllText(Path.Combine(_dir, "plain"), "x");
                // The parent is a plain file, so nothing can exist here; it counts as missing, not
                // as a problem.
                path = Path.Combine(_dir, "plain", "settings.json");
                break;
            case "a directory":
                Directory.CreateDirectory(path);
                break;
            case "a named pipe":
                // Nobody opens the other end, so opening this pipe to read in the usual way would
                // wait for a writer.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    p.WaitForExit();
                }

                break;
            case "a device":
                // Reading this has no end, so it must be refused by its kind.
                path = "/dev/zero";
                break;
            case "too large":
                // One character over the limit of 1024 passed below.
                File.WriteAllText(path, new string('x', 1025));
                break;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? read = StoredFile.Read(path, out string? why, limit: 1024);

        Assert.True(clock.ElapsedMilliseconds < 5000, "no wait");
        Assert.Equal(text, read);
        if (problem == null)
        {
            Assert.Null(why);
        }
        else
        {
            // Compares the start alone, so the reason may go on after the expected words.
            Assert.StartsWith(problem, why);
        }
    }

    [Fact]
    public void A_pipe_nobody_reads_is_refused_for_appending_without_waiting()
    {
        string path = Path.Combine(_dir, "analytics.jsonl");
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path]))
        {
            p.WaitForExit();
        }

        // Opening a pipe to write normally waits for a reader, and here there is none.
        Assert.Null(StoredFile.OpenAppend(path, out string? why));
        Assert.Equal("is not a regular file (a named pipe)", why);

        string plain = Path.Combine(_dir, "plain.jsonl");
        // The file doesn't exist yet, so the first open has to create it; the second must add
        // after "a" without clearing it.
        using (FileStream? f = StoredFile.OpenAppend(plain, out why))
        {
            Assert.NotNull(f);
            f!.Write("a\n"u8);
        }

        using (FileStream? f = StoredFile.OpenAppend(plain, out _))
        {
            f!.Write("b\n"u8);
        }

        Assert.Equal("a\nb\n", File.ReadAllText(plain));
    }
}
