using System.Globalization;

namespace MergeSquad.Desktop.Cli;

/// <summary>Reads the command line; takes "--name value" and "--name=value".</summary>
public static class OptionParser
{
    public const string Usage =
        """
        usage: merge-squad [options]
          --data-dir DIR     where progress is stored (default: $XDG_DATA_HOME/merge-squad,
                             else ~/.local/share/merge-squad)
          --size WxH         window size in pixels (default 540x960)
          --frames N         quit after N frames
          --screenshot FILE  with --frames: save the last frame as a PNG
          --headless         no window: the simulation alone, at fixed 1/60 s steps
          --autoplay         the built-in player plays
          --levels N         with --autoplay: quit after N levels won
          --level-details    with --autoplay: each level line also gives the board's top
                             tier and its worth in first-tier soldiers (top=T units=U)
          --start-level N    play from level N: the stored level and its label are set to N
                             (with --moments: the fight pictures of level N alone)
          --seed N           seed of the random source
          --reset            clear stored progress first
          --stats            print frame-time figures on exit
          --mute             no sound
          --fixed-step       in the window too, each frame moves the game on by 1/60 s
                             (with --seed: the same frames every run, for comparing pictures)
          --stress N         a fight with N enemies (at most 50000), for --stats
          --levels-dir DIR   player level files (levelNN.json) that replace or extend the
                             shipped levels (default: the data folder's "levels")
          --check-levels [DIR]  check the player level files (of DIR, else of --levels-dir
                             or the data folder's "levels"), one line a file; exit 0 when all are ok
          --export-levels DIR  write the shipped level files into DIR, a start for your own
          --horde            start in the horde: endless waves against your board (with
                             --autoplay, one line with the score when the squad falls)
          --record FILE      write a replay of the run into FILE at exit (".gz": gzipped)
          --replay FILE      play a replay back, in the window or --headless, from its own copy
                             of the stored files (the data folder is left alone)
          --moments DIR      play a fresh in-memory game and save a PNG of each big moment
                             (merge, fight, boss, air strike, level end, defeat...) into DIR
          --dev-keys         testing aid: Space presses "Jump" (a free air strike at any time)
          --write-icon FILE  write the game's icon as a PNG and quit
          --help             this text
        keys: mouse = touch, WASD/arrows or a gamepad = joystick, F11 = full screen,
              F12 = screenshot into the data folder, Esc or Start = pause panel
              (with --autoplay or --frames: Esc quits)
        """;

    /// <summary>The largest stress fight whose walkable surface the engine can bake.</summary>
    public const int MaxStress = 50_000;

    private const int MinSide = 64;
    private const int MaxSide = 16384;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "-h":
                case "--help":
                    NoValue(name, inline);
                    options.Help = true;
                    break;
                case "--headless":
                    NoValue(name, inline);
                    options.Headless = true;
                    break;
                case "--autoplay":
                    NoValue(name, inline);
                    options.Autoplay = true;
                    break;
                case "--reset":
                    NoValue(name, inline);
                    options.Reset = true;
                    break;
                case "--stats":
                    NoValue(name, inline);
                    options.Stats = true;
                    break;
                case "--mute":
                    NoValue(name, inline);
                    options.Mute = true;
                    break;
                case "--horde":
                    NoValue(name, inline);
                    options.Horde = true;
                    break;
                case "--fixed-step":
                    NoValue(name, inline);
                    options.FixedStep = true;
                    break;
                case "--dev-keys":
                    NoValue(name, inline);
                    options.DevKeys = true;
                    break;
                case "--write-icon":
                    options.WriteIcon = NonEmpty(name, Value(args, ref i, name, inline));
                    break;
                case "--data-dir":
                    options.DataDir = NonEmpty(name, Value(args, ref i, name, inline));
                    break;
                case "--screenshot":
                    options.Screenshot = NonEmpty(name, Value(args, ref i, name, inline));
                    break;
                case "--size":
                    (options.Width, options.Height) = ParseSize(Value(args, ref i, name, inline));
                    options.SizeSet = true;
                    break;
                case "--frames":
                    options.Frames = Count(name, Value(args, ref i, name, inline), 1);
                    break;
                case "--levels":
                    options.Levels = Count(name, Value(args, ref i, name, inline), 1);
                    break;
                case "--level-details":
                    NoValue(name, inline);
                    options.LevelDetails = true;
                    break;
                case "--start-level":
                    options.StartLevel = Count(name, Value(args, ref i, name, inline), 1);
                    break;
                case "--moments":
                    options.Moments = NonEmpty(name, Value(args, ref i, name, inline));
                    break;
                case "--stress":
                    options.Stress = Count(name, Value(args, ref i, name, inline), 0);
                    if (options.Stress > MaxStress)
                    {
                        throw new OptionException($"--stress: at most {MaxStress} enemies (a larger field is too big to walk on)");
                    }

                    break;
                case "--levels-dir":
                    options.LevelsDir = NonEmpty(name, Value(args, ref i, name, inline));
                    break;
                case "--check-levels":
                    options.CheckLevels = true;
                    if (inline != null)
                    {
                        options.CheckLevelsDir = NonEmpty(name, inline);
                    }
                    else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        options.CheckLevelsDir = args[++i];
                    }

                    break;
                case "--record":
                    options.Record = NonEmpty(name, Value(args, ref i, name, inline));
                    break;
                case "--replay":
                    options.Replay = NonEmpty(name, Value(args, ref i, name, inline));
                    break;
                case "--export-levels":
                    options.ExportLevels = NonEmpty(name, Value(args, ref i, name, inline));
                    break;
                case "--seed":
                    options.Seed = Seed(Value(args, ref i, name, inline));
                    break;
                default:
                    throw new OptionException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }

        Validate(options);
        if (options.Moments != null)
        {
            // The same pictures every run: fixed steps, and nothing to hear.
            options.FixedStep = true;
            options.Mute = true;
        }

        return options;
    }

    private static void Validate(DesktopOptions o)
    {
        if (o.Help)
        {
            return;
        }

        if (o.CheckLevels && o.ExportLevels != null)
        {
            throw new OptionException("--check-levels and --export-levels are two separate jobs; give one");
        }

        if (o.CheckLevels || o.ExportLevels != null)
        {
            return;
        }

        if (o.Replay != null)
        {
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

        if (o.Levels != null && o.Horde)
        {
            throw new OptionException("--levels cannot go with --horde: it counts levels won, and the horde has none (it ends when the squad falls)");
        }

        if (o.Record != null && o.Stress != null)
        {
            throw new OptionException("--record cannot go with --stress: a stress fight repeats from its size and seed alone");
        }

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

        if (o.Headless && o.Frames == null && !o.Autoplay && o.Replay == null)
        {
            throw new OptionException("--headless needs --frames N or --autoplay, or it would never end");
        }
    }

    private static void ValidateMoments(DesktopOptions o)
    {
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

    private static void NoValue(string name, string? inline)
    {
        if (inline != null)
        {
            throw new OptionException($"{name} takes no value");
        }
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline != null)
        {
            return inline;
        }

        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new OptionException($"{name} needs a value");
        }

        return args[++i];
    }

    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new OptionException($"{name} needs a value");

    private static int Count(string name, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            throw new OptionException($"{name}: '{value}' is not a whole number of at least {min}");
        }

        return n;
    }

    private static int Seed(string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            throw new OptionException($"--seed: '{value}' is not a whole number");
        }

        return n;
    }

    private static (int Width, int Height) ParseSize(string value)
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
