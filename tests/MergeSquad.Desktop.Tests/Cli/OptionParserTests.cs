/*
 * Pins down what OptionParser.Parse accepts, what it refuses and what its usage text says.
 * Accepted command lines stand in one table, each with a delegate that reads the result back;
 * refused ones stand in a second table with a piece of the expected message. The help test walks
 * the first table again, so an option added there must also appear in the usage text.
 */
using MergeSquad.Desktop.Cli;

namespace MergeSquad.Desktop.Tests.Cli;

public class OptionParserTests
{
    /// <summary>
    /// The defaults matter to callers that tell "not given" from a value: Frames, DataDir, Seed and
    /// Moments stay null, while the window and icon sizes have real values from the start. SizeSet
    /// stays false although a size is present, because it records whether the player asked for one.
    /// </summary>
    [Fact]
    public void NoArgumentsIsThePlainWindowedGame()
    {
        DesktopOptions o = OptionParser.Parse([]);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Headless || o.SizeSet || o.DevKeys || o.Help || o.Version);
        Assert.Null(o.Frames);
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Null(o.Moments);
        Assert.Equal(256, o.IconSize);
    }

    /// <summary>Every option of the command line, what it is given, and what it sets.</summary>
    public static TheoryData<string[], Func<DesktopOptions, object?>, object?> EveryOption => new()
    {
        { ["--data-dir", "saves"], o => o.DataDir, "saves" },
        { ["--size", "720x1280"], o => (o.Width, o.Height, o.SizeSet), (720, 1280, true) },
        { ["--size=100X200"], o => (o.Width, o.Height), (100, 200) },
        { ["--frames", "30"], o => o.Frames, 30 },
        { ["--frames", "30", "--screenshot", "shot.png"], o => o.Screenshot, "shot.png" },
        { ["--headless", "--frames", "3"], o => o.Headless, true },
        { ["--autoplay"], o => o.Autoplay, true },
        { ["--autoplay", "--levels", "3"], o => o.Levels, 3 },
        { ["--autoplay", "--level-details"], o => o.LevelDetails, true },
        { ["--start-level", "27"], o => o.StartLevel, 27 },
        { ["--moments", "shots", "--start-level=13"], o => (o.Moments, o.StartLevel), ("shots", (int?)13) },
        { ["--seed", "-7"], o => o.Seed, -7 },
        { ["--seed", "1", "--seed", "2"], o => o.Seed, 2 },
        { ["--reset"], o => o.Reset, true },
        { ["--stats"], o => o.Stats, true },
        { ["--mute"], o => o.Mute, true },
        { ["--fixed-step"], o => o.FixedStep, true },
        { ["--stress", "40"], o => o.Stress, 40 },
        { ["--stress", "0"], o => o.Stress, 0 },
        { ["--levels-dir", "mine"], o => o.LevelsDir, "mine" },
        { ["--check-levels"], o => (o.CheckLevels, o.CheckLevelsDir), (true, (string?)null) },
        { ["--check-levels", "mine"], o => (o.CheckLevels, o.CheckLevelsDir), (true, "mine") },
        { ["--check-levels=mine"], o => o.CheckLevelsDir, "mine" },
        { ["--check-levels", "--levels-dir", "x"], o => (o.CheckLevelsDir, o.LevelsDir), ((string?)null, "x") },
        { ["--export-levels", "out"], o => o.ExportLevels, "out" },
        { ["--horde"], o => o.Horde, true },
        { ["--record", "run.txt"], o => o.Record, "run.txt" },
        { ["--headless", "--replay", "run.txt"], o => o.Replay, "run.txt" },
        { ["--moments", "shots"], o => (o.Moments, o.FixedStep, o.Mute), ("shots", true, true) },
        { ["--dev-keys"], o => o.DevKeys, true },
        { ["--write-icon=icon.png"], o => o.WriteIcon, "icon.png" },
        { ["--write-icon", "i.png", "--write-icon-size", "48"], o => (o.WriteIcon, o.IconSize), ("i.png", 48) },
        { ["--version"], o => o.Version, true },
        { ["--help"], o => o.Help, true },
        { ["-h"], o => o.Help, true },
        { ["--data-dir=a=b"], o => o.DataDir, "a=b" },
        { ["--data-dir", "@notes"], o => o.DataDir, "@notes" },
        { ["--mute", "--"], o => o.Mute, true },

        // Help and the version win over the checks of what goes together.
        { ["--help", "--screenshot", "x.png"], o => o.Help, true },
        { ["--version", "--levels", "2"], o => o.Version, true },
    };

    /// <summary>
    /// Expected and read values are compared as boxed objects, so their types must match. A
    /// nullable int boxes as a plain int, and 30 matches o.Frames; inside a tuple the nullable type
    /// remains, which is why those rows cast with (int?) or (string?). The rows also fix some finer
    /// rules: the last of two --seed options wins, "-7" after --seed is a value, "--data-dir=a=b"
    /// is split at the first "=" only, and --moments turns on the fixed step and mute by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryOption))]
    public void EveryOptionSetsItsValue(string[] args, Func<DesktopOptions, object?> read, object? expected) =>
        Assert.Equal(expected, read(OptionParser.Parse(args)));

    /// <summary>
    /// Each row gives a piece of the message and then the command line. "--frames --stats" lacks a
    /// value because an option is not taken as one, while "--frames -3" has a value that is out of
    /// range. After a bare "--" even "--mute" is a plain argument, and so unexpected. The order of
    /// the checks shows too: --moments with --headless is refused for the clash, not for the
    /// missing --frames, and with both --frames and --screenshot the message names --screenshot. A
    /// change in that order changes which reason the player reads.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'game'", "game")]
    [InlineData("unexpected argument '--mute'", "--", "--mute")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--stats")]
    [InlineData("--frames: 'ten'", "--frames", "ten")]
    [InlineData("--frames: '0'", "--frames", "0")]
    [InlineData("--frames: '-3'", "--frames", "-3")]
    [InlineData("--levels: '0'", "--autoplay", "--levels", "0")]
    [InlineData("--stress: 'x'", "--stress", "x")]
    [InlineData("--stress: at most 50000", "--stress", "50001")]
    [InlineData("--seed: '1.5'", "--seed", "1.5")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--size: '540'", "--size", "540")]
    [InlineData("--size: '540x'", "--size", "540x")]
    [InlineData("--size: '10x960'", "--size", "10x960")]
    [InlineData("--size: '-5x960'", "--size", "-5x960")]
    [InlineData("--size: '540x99999'", "--size", "540x99999")]
    [InlineData("--mute takes no value", "--mute=yes")]
    [InlineData("--version takes no value", "--version=2")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--levels-dir needs a value", "--levels-dir")]
    [InlineData("--export-levels needs a value", "--export-levels")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("--replay needs a value", "--replay")]
    [InlineData("--write-icon needs a value", "--write-icon")]
    [InlineData("--write-icon-size: '8'", "--write-icon", "i.png", "--write-icon-size", "8")]
    [InlineData("--write-icon-size: '2000' is more than 1024", "--write-icon", "i.png", "--write-icon-size", "2000")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("cannot go with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--levels needs --autoplay", "--levels", "2")]
    [InlineData("--level-details needs --autoplay", "--level-details")]
    [InlineData("--start-level: '0'", "--start-level", "0")]
    [InlineData("--start-level needs a value", "--start-level")]
    [InlineData("--start-level picks a level of the campaign; it cannot go with --horde", "--start-level", "3", "--horde")]
    [InlineData("--start-level picks a level of the campaign; it cannot go with --horde, --replay or --stress", "--start-level", "3", "--stress", "5")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("two separate jobs", "--check-levels", "--export-levels", "x")]
    [InlineData("--horde and --stress", "--horde", "--stress", "5")]
    [InlineData("--levels cannot go with --horde", "--horde", "--autoplay", "--levels", "2")]
    [InlineData("--record cannot go with --stress", "--record", "r.txt", "--stress", "5")]
    [InlineData("--replay plays what it recorded; it cannot go with --autoplay", "--replay", "r.txt", "--autoplay")]
    [InlineData("--replay plays what it recorded; it cannot go with --horde", "--replay", "r.txt", "--horde")]
    [InlineData("--moments needs a value", "--moments")]
    [InlineData("--moments cannot go with --headless", "--moments", "shots", "--headless")]
    [InlineData("--moments cannot go with --frames", "--moments", "shots", "--frames", "9")]
    [InlineData("--moments cannot go with --screenshot", "--moments", "shots", "--frames", "9", "--screenshot", "a.png")]
    [InlineData("--moments cannot go with --stress", "--moments", "shots", "--stress", "5")]
    [InlineData("--moments cannot go with --levels", "--moments", "shots", "--autoplay", "--levels", "2")]
    [InlineData("--moments cannot go with --reset", "--moments", "shots", "--reset")]
    public void BadCommandLinesAreRefusedWithAReason(string reason, params string[] args)
    {
        // Parse reports a bad line by throwing, so the caller decides how to print it and which
        // exit code to use. The throw must be an OptionException exactly: Assert.Throws does not
        // accept a derived type.
        var e = Assert.Throws<OptionException>(() => OptionParser.Parse(args));
        Assert.Contains(reason, e.Message);
        // The reason has to fit on one line, also when it quotes what the player typed.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Takes the option names from the table of accepted command lines, so the usage text is held
    /// against what the parser is shown to accept and not against a second list kept by hand.
    /// </summary>
    [Fact]
    public void TheHelpIsMadeFromTheOptionsAndNamesEveryOne()
    {
        string usage = OptionParser.Usage;
        // Line ends are evened out first, because the usage text may carry the platform's own.
        Assert.Contains("Usage:\n  merge-squad [options]", usage.ReplaceLineEndings("\n"));
        foreach (string[] args in EveryOption.Select(row => (string[])row[0]))
        {
            // Keeps the option names and drops the values: "saves" and "-7" do not start with two
            // dashes, and the length test drops the bare "--". Anything from the first "=" on is
            // cut, so "--data-dir=a=b" is looked up as "--data-dir". The short "-h" is left out as
            // well.
            foreach (string name in args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2).Select(a => a.Split('=')[0]))
            {
                Assert.Contains(name, usage);
            }
        }

        // An option that takes a value is listed with the kind of value in angle brackets.
        Assert.Contains("--write-icon <FILE>", usage);
        // The usage text lists keys as well as options: F12 must be there, and Space must have no
        // entry.
        Assert.Contains("F12 = screenshot", usage);
        Assert.DoesNotContain("Space =", usage);
    }
}
