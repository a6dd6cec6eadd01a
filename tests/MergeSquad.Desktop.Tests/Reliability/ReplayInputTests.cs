/*
 * Replay input reaches the code under test in two ways. Input that must be refused goes to a child
 * process started with --replay, where exit code, output and a heap cap can be checked from
 * outside. Input that must be accepted is parsed or recorded in this process, and its frame list
 * is checked by count, index and order. Forged serves both ways with text whose checksum matches
 * its content, and WriteBomb streams a gzip file that unpacks far beyond the size limit.
 */
using MergeSquad.Desktop.Replay;
using System.IO.Compression;
using System.Text;

namespace MergeSquad.Desktop.Tests.Reliability;

/// <summary>
/// A replay named on the command line is read as a stream within limits: whatever the file is or
/// claims, it is refused in one line with exit 2, in bounded memory and time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ReplayInputTests
{
    [Theory]
    [InlineData("a pipe", "is not a regular file (a named pipe)")]
    [InlineData("a directory", "is a directory, not a file")]
    [InlineData("the zero device", "is not a regular file (a device)")]
    [InlineData("damaged gzip", "gzipped but damaged")]
    [InlineData("forged repeat", "more than 5184000 frames")]
    [InlineData("gzip bomb", "unpacks to more than 256 MB")]
    [InlineData("missing", "there is no such file")]
    public void A_replay_that_cannot_be_played_is_refused_in_one_line_without_exhausting_memory(string fixture, string says)
    {
        using var folder = new TempFolder();
        string path = folder.File("run.txt");
        // The "missing" fixture matches no case, so path names a file that is never created.
        switch (fixture)
        {
            case "a pipe":
                HostileFileTests.MakeFifo(path);
                break;
            case "a directory":
                Directory.CreateDirectory(path);
                break;
            case "the zero device":
                // Reading this device never reaches an end, so waiting for the end of the file
                // would hang until the timeout.
                path = "/dev/zero";
                break;
            case "damaged gzip":
                path = folder.File("run.txt.gz");
                File.WriteAllBytes(path, [0x1f, 0x8b, 0x08, 0x00, 0, 0, 0, 0, 0, 0x03, 0xff, 0xfe, 0x13, 0x37, 0x00, 0x42, 0x99]);
                break;
            case "forged repeat":
                // The checksum and end count agree with the text, which leaves the frame limit to
                // refuse it: 2,000,000,001 frames against 5,184,000.
                File.WriteAllText(path, Forged(2_000_000_000));
                break;
            case "gzip bomb":
                path = folder.File("run.txt.gz");
                // This is 419,430,400 bytes, past the 256 MB limit. Held whole as a UTF-16 string
                // it would need about 800 MB, more than the 512 MB heap cap set below.
                WriteBomb(path, 400L << 20);
                break;
        }

        // A heap cap turns reading everything into a quick failure instead of taking the machine.
        (int code, string stdout, string stderr) = Child.Run(
            ["--headless", "--replay", path, "--data-dir", folder.File("d")],
            timeoutMs: 60000,
            env: new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0x20000000" });

        Assert.True(code == 2, $"exit {code}: {stderr}");
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("merge-squad: --replay: " + path, line);
        Assert.Contains(says, line);
        // The refusal has to come before the run creates its data folder.
        Assert.False(Directory.Exists(folder.File("d")));
    }

    [Fact]
    public void A_long_run_of_still_frames_is_held_as_one_and_reads_back_frame_for_frame()
    {
        ReplayFile file = ReplayFile.Parse("test", Forged(3_000_000));

        // The frame line counts once and "x 3000000" adds that many repeats, so the last valid
        // index is 3,000,000.
        Assert.Equal(3_000_001, file.Frames.Count);
        FrameInput first = file.Frames[0];
        Assert.Equal(first, file.Frames[2_999_999]);
        Assert.Equal(first, file.Frames[3_000_000]);
        Assert.Throws<ArgumentOutOfRangeException>(() => file.Frames[3_000_001]);
        // Counting goes through the enumerator, which must agree with the indexer used above.
        Assert.Equal(3_000_001, file.Frames.Count(f => f == first));
    }

    [Fact]
    public void A_recording_holds_what_its_input_changes_not_what_its_frames_number()
    {
        var world = new Engine.World(new Engine.Storage.MemorySettingsStore());
        var recorder = new ReplayRecorder(1, true, false, new Dictionary<string, int>(), null, []);
        for (int frame = 0; frame < 100_000; frame++)
        {
            // Still for most of the run, with a press now and then.
            world.Input.SetPointer(new System.Numerics.Vector2(10f, 20f), frame % 25_000 == 0);
            recorder.Record(world, 1f / 60f);
        }

        ReplayFile file = recorder.ToFile();
        var frames = Assert.IsType<FrameRuns>(file.Frames);
        Assert.Equal(100_000, frames.Count);
        // The pointer is pressed on frames 0, 25,000, 50,000 and 75,000. Each press is a run of
        // one frame followed by a run of still ones, which makes 4 x 2 = 8.
        Assert.Equal(8, frames.Runs);
        // Recording on after ToFile must not lengthen the file already taken.
        recorder.Record(world, 1f / 60f);
        Assert.Equal(100_000, file.Frames.Count);
        Assert.Equal(file.Frames, ReplayFile.Parse("test", file.ToText()).Frames);
    }

    [Fact]
    public void Frames_read_in_any_order_are_the_frames_written()
    {
        // Integer division moves the pointer every seventh frame and the press falls on every
        // third, so runs are short and uneven: frame 0 stands alone, 1 and 2 are equal, 3 differs
        // again.
        var frames = Enumerable.Range(0, 40).Select(i => new FrameInput(1f / 60f, 540, 960, new System.Numerics.Vector2(i / 7, 0), i % 3 == 0, default, false)).ToArray();
        var file = new ReplayFile { Build = BuildId.Current, Seed = 1, FixedStep = true, Settings = new Dictionary<string, int>(), Save = null, LevelFiles = [], Frames = frames };
        ReplayFile back = ReplayFile.Parse("test", file.ToText());

        Assert.Contains("\nx ", file.ToText());
        // Jumps to the end, back to the start and across neighbouring runs come first, so a lookup
        // that only works going forward would fail.
        foreach (int i in new[] { 39, 0, 20, 21, 7, 6, 38, 1 }.Concat(Enumerable.Range(0, 40)))
        {
            Assert.Equal(frames[i], back.Frames[i]);
        }
    }

    /// <summary>A replay of one frame repeated <paramref name="repeats"/> times, its checksum made right.</summary>
    private static string Forged(int repeats)
    {
        string frame = new FrameInput(1f / 60f, 540, 960, default, false, default, false).ToLine();
        string[] lines = [ReplayFile.Magic, "build " + BuildId.Current, "seed 1", "fixed-step 1", "start game", "settings {}", "save -", "frames", frame, "x " + repeats];
        // This is 64-bit FNV-1a over the UTF-8 bytes of every line before "end", newlines
        // included. The multiplication relies on wrapping at 64 bits.
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n"))))
        {
            h = (h ^ b) * 1099511628211UL;
        }

        return string.Concat(lines.Select(l => l + "\n")) + $"end {(long)repeats + 1} {h:x16}\n";
    }

    private static void WriteBomb(string path, long bytes)
    {
        using FileStream f = File.Create(path);
        // Declared after the file stream, so it is disposed first and can still write its last
        // compressed bytes.
        using var gz = new GZipStream(f, CompressionLevel.Fastest);
        gz.Write(Encoding.UTF8.GetBytes(ReplayFile.Magic + "\nbuild "));
        byte[] block = new byte[1 << 20];
        for (int i = 0; i < block.Length; i++)
        {
            block[i] = i % 100 == 99 ? (byte)'\n' : (byte)'a';
        }
        for (long n = 0; n < bytes; n += block.Length)
        {
            gz.Write(block);
        }
    }
}
