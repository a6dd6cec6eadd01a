/*
 * Turns the argument list into a checked DesktopOptions or throws an OptionException with a
 * message for the user. Parse binds a Grammar to fresh options, refuses switches that were given a
 * value, lets the library split the words, reports stray words and library errors, and only then
 * applies the setters and checks how the options go together. That order matters, since Validate
 * reads what the setters wrote. Count, Seed and ParseSize are called back from those setters.
 * Usage takes the help from a Grammar of its own and keeps the text.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace MergeSquad.Desktop.Cli;

/// <summary>
/// Reads the command line through System.CommandLine: "--name value", "--name=value", "--" to end
/// the options, generated help. What the options mean together is checked here after parsing.
/// </summary>
public static class OptionParser
{
    /// <summary>The largest stress fight whose walkable surface the engine can bake.</summary>
    public const int MaxStress = 50_000;

    /// <summary>
    /// Both limits are inclusive and hold for width and height alike.
    /// </summary>
    private const int MinSide = 64;
    private const int MaxSide = 16384;

    /// <summary>
    /// Added by hand below the generated help, because the library knows the options but not the
    /// keys.
    /// </summary>
    private const string Keys =
        """
        Keys:
          mouse = touch, WASD/arrows or a gamepad = joystick, F11 = full screen,
          arrows/Tab or d-pad = focus, Enter or A = press or carry, Esc or B = put back,
          F12 = screenshot into the Pictures folder, F9 = replay, Esc or Start = pause panel
          (with --autoplay or --frames: Esc quits)
        """;

    /// <summary>
    /// Null until the help is first asked for; later reads return the same string.
    /// </summary>
    private static string? s_usage;

    /// <summary>The help text, made from the options themselves.</summary>
    public static string Usage => s_usage ??= MakeUsage();

    /// <summary>
    /// The options object is handed out only after every check has passed, so a caller never sees a
    /// half-filled one.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        Grammar grammar = Grammar.Binding(options);
        // Must look at the raw words, before the library splits them at "=".
        RefuseValuedFlags(args, grammar);
        ParseResult result = grammar.Root.Parse(args, Grammar.Parsing);
        // Looked at before the library's own errors, so a mistyped option is reported in the
        // wording below.
        if (result.UnmatchedTokens.Count > 0)
        {
            string arg = result.UnmatchedTokens[0];
            // "-x" is called an unknown option, but a lone "-", a plain word, or "-x" after "--"
            // is an unexpected argument. Only the first stray word is named.
            throw new OptionException(arg.StartsWith('-') && arg != "-" && !IsAfterEndOfOptions(args, arg) ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
        }

        if (result.Errors.Count > 0)
        {
            throw new OptionException(result.Errors[0].Message);
        }

        grammar.Apply(result);
        // Has to follow Apply, and comes before the moments settings below so that it judges only
        // what the user asked for.
        Validate(options);
        if (options.Moments != null)
        {
            // The same pictures every run: fixed steps, and nothing to hear.
            options.FixedStep = true;
            options.Mute = true;
        }

        return options;
    }

    /// <summary>"--mute=yes": a switch given a value is refused by name rather than read as a stray argument.</summary>
    private static void RefuseValuedFlags(IReadOnlyList<string> args, Grammar grammar)
    {
        foreach (string arg in args)
        {
            // Words after "--" are not options, so "--mute=yes" there is not refused as a switch.
            if (arg == "--")
            {
                return;
            }

            int eq = arg.IndexOf('=');
            // For "--mute=yes" eq is 6 and the name tested is "--mute". "--seed=5" passes because
            // --seed is no switch, and eq > 2 demands at least one letter after the dashes.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 && grammar.IsFlag(arg[..eq]))
            {
                throw new OptionException($"{arg[..eq]} takes no value");
            }
        }
    }

    /// <summary>
    /// Tells whether the first word equal to arg stands behind the first "--". For "--mute -- -x"
    /// end is 1 and "-x" is at 2, so true; for "-x -- -x" the first match comes before any "--", so
    /// false. A word that is not found gives false too.
    /// </summary>
    private static bool IsAfterEndOfOptions(IReadOnlyList<string> args, string arg)
    {
        int end = -1;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--" && end < 0)
            {
                end = i;
            }
            else if (args[i] == arg)
            {
                return end >= 0 && i > end;
            }
        }

        return false;
    }

    private static string MakeUsage()
    {
        // The options object is a throwaway: Apply never runs on this Grammar.
        Grammar grammar = Grammar.Binding(new DesktopOptions());
        var text = new StringWriter();
        // Invoking a parsed "--help" runs the library's help action, and the configuration sends
        // its text to the writer instead of the console.
        grammar.Root.Parse(["--help"], Grammar.Parsing).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd() + Environment.NewLine + Environment.NewLine + Keys;
    }

    /// <summary>
    /// Stops at the first clash, so the order of the checks decides which message a command line
    /// with several faults gets.
    /// </summary>
    private static void Validate(DesktopOptions o)
    {
        // Asking for help or the version wins over any clash between options, though a value that
        // does not read has already thrown in Apply.
        if (o.Help || o.Version)
        {
            return;
        }

        if (o.CheckLevels && o.ExportLevels != null)
        {
            throw new OptionException("--check-levels and --export-levels are two separate jobs; give one");
        }

        // These jobs play nothing, so the rules for a run are skipped: "--check-levels --levels 3"
        // passes without --autoplay.
        if (o.CheckLevels || o.ExportLevels != null)
        {
            return;
        }

        if (o.Replay != null)
        {
            // The first option in this list that was given is the one named.
            foreach ((bool given, string what) in new[] { (o.Autoplay, "--autoplay"), (o.Stress != null, "--stress"), (o.Reset, "--reset"), (o.Record != null, "--record"), (o.Seed != null, "--seed"), (o.LevelsDir != null, "--levels-dir"), (o.Horde, "--horde") })
            {
                if (given)
                {
                    throw new OptionException($"--replay plays what it recorded; it cannot go with {what}");
                }
            }
        }

        if (o.Horde && o.Stress != null)
        {
            throw new OptionException("--horde and --stress are two different fights; give one");
        }

        // Comes before the --autoplay check, so "--levels 3 --horde" is told about the horde and
        // not about a missing --autoplay.
        if (o.Levels != null && o.Horde)
        {
            throw new OptionException("--levels cannot go with --horde: it counts levels won, and the horde has none (it ends when the squad falls)");
        }

        if (o.Record != null && o.Stress != null)
        {
            throw new OptionException("--record cannot go with --stress: a stress fight repeats from its size and seed alone");
        }

        // Runs ahead of the general --screenshot and --levels checks, so "--moments DIR
        // --screenshot FILE" gets the moments message instead of a demand for --frames.
        if (o.Moments != null)
        {
            ValidateMoments(o);
        }

        if (o.Screenshot != null && o.Frames == null)
        {
            throw new OptionException("--screenshot needs --frames N (the picture is the last frame)");
        }

        if (o.Screenshot != null && o.Headless)
        {
            throw new OptionException("--screenshot needs a window; it cannot go with --headless");
        }

        if (o.Levels != null && !o.Autoplay)
        {
            throw new OptionException("--levels needs --autoplay");
        }

        if (o.LevelDetails && !o.Autoplay)
        {
            throw new OptionException("--level-details needs --autoplay (it adds to the built-in player's level lines)");
        }

        if (o.StartLevel != null && (o.Horde || o.Replay != null || o.Stress != null))
        {
            throw new OptionException("--start-level picks a level of the campaign; it cannot go with --horde, --replay or --stress");
        }

        // A frame count, the built-in player or a replay can end a run without a window. A stress
        // fight does not count, so "--headless --stress 100" still needs one of them.
        if (o.Headless && o.Frames == null && !o.Autoplay && o.Replay == null)
        {
            throw new OptionException("--headless needs --frames N or --autoplay, or it would never end");
        }
    }

    private static void ValidateMoments(DesktopOptions o)
    {
        // The first match in the chain is the one reported; null means that nothing clashes.
        string? clash = o.Headless ? "--headless (the pictures need a window)"
            : o.Screenshot != null ? "--screenshot (each moment has its own file)"
            : o.Frames != null ? "--frames (the run ends when every picture is taken)"
            : o.Stress != null ? "--stress"
            : o.Levels != null ? "--levels (the run picks its own levels)"
            : o.Reset ? "--reset (the run plays in memory and leaves stored progress alone)"
            : null;
        if (clash != null)
        {
            throw new OptionException($"--moments cannot go with {clash}");
        }
    }

    /// <summary>
    /// Takes bare digits only: "+5", "-1", " 5" and "1,000" are refused, and so is a number too
    /// large for an int. With min 1, "12" gives 12 and "0" throws.
    /// </summary>
    internal static int Count(string name, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            throw new OptionException($"{name}: '{value}' is not a whole number of at least {min}");
        }

        return n;
    }

    /// <summary>
    /// Unlike Count it allows a leading sign, so "-7" is a valid seed; any int will do.
    /// </summary>
    internal static int Seed(string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            throw new OptionException($"--seed: '{value}' is not a whole number");
        }

        return n;
    }

    /// <summary>
    /// Splits at the first x of either case: "540x960" gives x = 3, then 540 and 960. "x960" fails
    /// because nothing precedes the x, "540x960x2" because "960x2" is not all digits, and "63x960"
    /// because a side is below MinSide.
    /// </summary>
    internal static (int Width, int Height) ParseSize(string value)
    {
        int x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinSide and <= MaxSide
            && h is >= MinSide and <= MaxSide)
        {
            return (w, h);
        }

        throw new OptionException($"--size: '{value}' is not WIDTHxHEIGHT with sides from {MinSide} to {MaxSide} pixels");
    }
}
