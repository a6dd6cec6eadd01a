/*
 * Pins down how a command line becomes a DesktopOptions, and which command lines are refused. The
 * parser is called directly with argument arrays, so no window or console is involved. Good input
 * is checked through the resulting properties, and bad input through the message of the
 * OptionException. The usage text is checked as well, so that options and help do not drift apart.
 */
using MergeSquad.Desktop.Cli;

namespace MergeSquad.Desktop.Tests.Cli;

public class OptionParserTests
{
    [Fact]
    public void NoArgumentsIsThePlainWindowedGame()
    {
        DesktopOptions o = OptionParser.Parse([]);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Headless);
        // Null means "not given", which keeps an absent option apart from one set to a real number
        // such as seed 0.
        Assert.Null(o.Frames);
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The seed of -7 shows that a value may begin with a dash, although "--frames --stats"
        // below is refused for want of a value. Levels comes with autoplay and screenshot with
        // frames, because neither is accepted alone.
        DesktopOptions o = OptionParser.Parse(
        [
            "--data-dir", "saves", "--size", "720x1280", "--frames", "30", "--screenshot", "shot.png",
            "--autoplay", "--levels", "3", "--seed", "-7", "--reset", "--stats", "--mute", "--stress", "40",
            "--fixed-step", "--dev-keys",
        ]);

        Assert.Equal("saves", o.DataDir);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal(30, o.Frames);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.True(o.Autoplay);
        Assert.Equal(3, o.Levels);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Reset && o.Stats && o.Mute && o.FixedStep);
        Assert.Equal(40, o.Stress);
        Assert.True(o.DevKeys && o.SizeSet);
    }

    [Fact]
    public void SpaceIsUnboundAndTheSizeIsNotForcedUnlessAsked()
    {
        // A command line without --size, so SizeSet stays false even though width and height still
        // have their defaults; code that needs to know whether the player chose a size must read
        // the flag, not the numbers.
        DesktopOptions o = OptionParser.Parse(["--frames", "3"]);
        Assert.False(o.DevKeys);
        Assert.False(o.SizeSet);
        Assert.Equal("icon.png", OptionParser.Parse(["--write-icon=icon.png"]).WriteIcon);
        Assert.Contains("--dev-keys", OptionParser.Usage);
        Assert.Contains("--write-icon FILE", OptionParser.Usage);
        Assert.DoesNotContain("Space =", OptionParser.Usage);
    }

    [Fact]
    public void ValuesMayFollowAnEqualsSign()
    {
        // The split is at the first equals sign, so "--data-dir=a=b" gives the value "a=b". The
        // size also accepts a capital X, and --headless passes because --frames stands beside it.
        DesktopOptions o = OptionParser.Parse(["--headless", "--frames=5", "--size=100X200", "--data-dir=a=b"]);
        Assert.Equal(5, o.Frames);
        Assert.Equal((100, 200), (o.Width, o.Height));
        Assert.Equal("a=b", o.DataDir);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpSkipsTheOtherChecks(string flag)
    {
        // --screenshot without --frames would be refused, but help wins.
        Assert.True(OptionParser.Parse([flag, "--screenshot", "x.png"]).Help);
    }

    /// <summary>
    /// Each row gives a part of the expected message first, then the arguments. Where a row breaks
    /// more than one rule, it also fixes which is reported: "--moments" with both "--frames" and
    /// "--screenshot" must name the screenshot, while frames alone is named in the row before.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unexpected argument 'game'", "game")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--stats")]
    [InlineData("--frames: 'ten'", "--frames", "ten")]
    [InlineData("--frames: '0'", "--frames", "0")]
    [InlineData("--frames: '-3'", "--frames", "-3")]
    [InlineData("--stress: 'x'", "--stress", "x")]
    [InlineData("--seed: '1.5'", "--seed", "1.5")]
    [InlineData("--size: '540'", "--size", "540")]
    [InlineData("--size: '540x'", "--size", "540x")]
    [InlineData("--size: '10x960'", "--size", "10x960")]
    [InlineData("--size: '-5x960'", "--size", "-5x960")]
    [InlineData("--mute takes no value", "--mute=yes")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("cannot go with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--levels needs --autoplay", "--levels", "2")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--moments needs a value", "--moments")]
    [InlineData("--moments cannot go with --headless", "--moments", "shots", "--headless")]
    [InlineData("--moments cannot go with --frames", "--moments", "shots", "--frames", "9")]
    [InlineData("--moments cannot go with --screenshot", "--moments", "shots", "--frames", "9", "--screenshot", "a.png")]
    [InlineData("--moments cannot go with --stress", "--moments", "shots", "--stress", "5")]
    [InlineData("--moments cannot go with --levels", "--moments", "shots", "--autoplay", "--levels", "2")]
    [InlineData("--moments cannot go with --reset", "--moments", "shots", "--reset")]
    public void BadCommandLinesAreRefusedWithAReason(string reason, params string[] args)
    {
        // Throws wants exactly OptionException, so a format or overflow error escaping from number
        // parsing would fail the row.
        var e = Assert.Throws<OptionException>(() => OptionParser.Parse(args));
        Assert.Contains(reason, e.Message);
        // A refusal has to fit on one line, so a message must not carry a line feed.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void MomentsStepsByFixedFramesInSilence()
    {
        // Neither --fixed-step nor --mute is passed; both flags asserted below must follow from
        // --moments alone, while size, seed and data folder stay free to choose.
        DesktopOptions o = OptionParser.Parse(["--moments", "shots", "--size", "1280x720", "--seed", "5", "--data-dir", "d"]);
        Assert.Equal("shots", o.Moments);
        Assert.True(o.FixedStep && o.Mute);
        Assert.Equal((1280, 720, 5), (o.Width, o.Height, o.Seed));
        Assert.Null(OptionParser.Parse([]).Moments);
    }

    [Fact]
    public void UsageNamesEveryOption()
    {
        // The list is kept by hand, so a new option has to be added here to be covered; --dev-keys
        // and --write-icon are looked for in an earlier test.
        foreach (string name in new[] { "--data-dir", "--size", "--frames", "--screenshot", "--headless", "--autoplay", "--levels", "--seed", "--reset", "--stats", "--mute", "--fixed-step", "--stress", "--moments", "--help" })
        {
            Assert.Contains(name, OptionParser.Usage);
        }
    }
}
