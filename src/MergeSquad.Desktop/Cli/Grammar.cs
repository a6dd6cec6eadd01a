/*
 * Pairs each command-line option with a setter that writes into a DesktopOptions. Binding builds
 * the table through Flag and Value, which add the option to Root and keep it beside its setter.
 * Nothing is written until Apply runs on a parse result, and then only for options that were
 * typed, so the defaults in DesktopOptions stand for the rest. Numbers and sizes are read by
 * helpers in OptionParser, and a bad value ends in an OptionException. Rules between options are
 * left to OptionParser, which checks them after Apply.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace MergeSquad.Desktop.Cli;

/// <summary>
/// The options as the command-line library knows them, each with its help text and what it sets
/// in a <see cref="DesktopOptions"/>. The library splits the words; every value is read here, so
/// each fault is told in the game's own words.
/// </summary>
internal sealed class Grammar
{
    /// <summary>No response files ("@file" is a plain value) and no bundled one-letter switches: the game has none.</summary>
    public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>
    /// The setter gets the last word given for its option, or null when the option came with none.
    /// List order is the order of running, so with two bad values the one registered first is
    /// reported.
    /// </summary>
    private readonly List<(Option Option, Action<string?> Set)> _values = [];
    /// <summary>
    /// Holds the switches added by Flag and also the help option, which Binding adds directly.
    /// </summary>
    private readonly List<(Option Option, Action Set)> _flags = [];
    /// <summary>
    /// Switch names as typed, dashes included and case-sensitive. Only Flag fills it, so it does
    /// not hold the help option.
    /// </summary>
    private readonly HashSet<string> _flagNames = new(StringComparer.Ordinal);
    private readonly HelpOption _help;

    /// <summary>
    /// Private so that Binding is the way to get an instance; on its own this leaves a command that
    /// knows help and nothing else.
    /// </summary>
    private Grammar()
    {
        // Named here, not after the running file, so the help reads the same from a test or a launcher.
        Root = new Command("merge-squad", "MergeSquad: merge soldiers on a board of ten cells, then lead the squad through the fight.");
        // A plain Command, unlike the library's RootCommand, brings no help or version option.
        // Help is therefore added here and kept in a field for Binding to pair with its setter,
        // while --version is an ordinary switch.
        _help = new HelpOption { Description = "this text" };
        Root.Options.Add(_help);
    }

    public Command Root { get; }

    /// <summary>
    /// Lets OptionParser spot a switch written with "=value" before the library splits the words.
    /// </summary>
    public bool IsFlag(string name) => _flagNames.Contains(name);

    /// <summary>The options, writing into <paramref name="o"/> when <see cref="Apply"/> runs.</summary>
    public static Grammar Binding(DesktopOptions o)
    {
        // The setters capture o, and Apply finds results by these very Option objects. Parse with
        // the Root of the same instance that later applies the result.
        var g = new Grammar();

        g.Value("--data-dir", "DIR", "where progress, replays and horde records are kept (default: $XDG_DATA_HOME/merge-squad, else ~/.local/share/merge-squad; with it, preferences and state are kept there too)", v => o.DataDir = NonEmpty("--data-dir", v));
        // ParseSize throws before either side is assigned, so width and height change together or
        // not at all.
        g.Value("--size", "WxH", "window size in pixels (default 540x960)", v =>
        {
            (o.Width, o.Height) = OptionParser.ParseSize(Needed("--size", v));
            o.SizeSet = true;
        });
        // The least value is 1, so "--frames 0" is refused rather than read as a run of no frames.
        g.Value("--frames", "N", "quit after N frames", v => o.Frames = OptionParser.Count("--frames", Needed("--frames", v), 1));
        g.Value("--screenshot", "FILE", "with --frames: save the last frame as a PNG", v => o.Screenshot = NonEmpty("--screenshot", v));
        g.Flag("--headless", "no window: the simulation alone, at fixed 1/60 s steps", () => o.Headless = true);
        g.Flag("--autoplay", "the built-in player plays", () => o.Autoplay = true);
        g.Value("--levels", "N", "with --autoplay: quit after N levels won", v => o.Levels = OptionParser.Count("--levels", Needed("--levels", v), 1));
        g.Flag("--level-details", "with --autoplay: each level line also gives the board's top tier and its worth in first-tier soldiers (top=T units=U)", () => o.LevelDetails = true);
        g.Value("--start-level", "N", "play from level N: the stored level and its label are set to N (with --moments: the fight pictures of level N alone)", v => o.StartLevel = OptionParser.Count("--start-level", Needed("--start-level", v), 1));
        g.Value("--seed", "N", "seed of the random source", v => o.Seed = OptionParser.Seed(Needed("--seed", v)));
        g.Flag("--reset", "clear stored progress first", () => o.Reset = true);
        g.Flag("--stats", "print frame-time figures on exit", () => o.Stats = true);
        g.Flag("--mute", "no sound", () => o.Mute = true);
        g.Flag("--fixed-step", "in the window too, each frame moves the game on by 1/60 s (with --seed: the same frames every run, for comparing pictures)", () => o.FixedStep = true);
        g.Value("--stress", "N", $"a fight with N enemies (at most {OptionParser.MaxStress}), for --stats", v =>
        {
            // The least value is 0 here, so a stress fight without enemies is accepted. The upper
            // limit is inclusive: 50000 passes and 50001 throws below.
            o.Stress = OptionParser.Count("--stress", Needed("--stress", v), 0);
            if (o.Stress > OptionParser.MaxStress)
            {
                throw new OptionException($"--stress: at most {OptionParser.MaxStress} enemies (a larger field is too big to walk on)");
            }
        });
        g.Value("--levels-dir", "DIR", "player level files (levelNN.json) that replace or extend the shipped levels (default: the data folder's \"levels\")", v => o.LevelsDir = NonEmpty("--levels-dir", v));
        g.Value("--check-levels", "DIR", "check the player level files (of DIR if given, else of --levels-dir or the data folder's \"levels\"), one line a good file or a problem; exit 0 when all are ok", v =>
        {
            // Set even when no folder follows. CheckLevelsDir then stays null, and
            // LevelCommands.Check falls back to --levels-dir and after that to the data folder. An
            // empty folder name is still refused.
            o.CheckLevels = true;
            if (v != null)
            {
                o.CheckLevelsDir = NonEmpty("--check-levels", v);
            }
        }, optional: true);
        g.Value("--export-levels", "DIR", "write the shipped level files into DIR, a start for your own", v => o.ExportLevels = NonEmpty("--export-levels", v));
        g.Flag("--horde", "start in the horde: endless waves against your board (with --autoplay, one line with the score when the squad falls)", () => o.Horde = true);
        g.Value("--record", "FILE", "write a replay of the run into FILE at exit (\".gz\": gzipped)", v => o.Record = NonEmpty("--record", v));
        g.Value("--replay", "FILE", "play a replay back, in the window or --headless, from its own copy of the stored files (the data folder is left alone)", v => o.Replay = NonEmpty("--replay", v));
        g.Value("--moments", "DIR", "play a fresh in-memory game and save a PNG of each big moment (merge, fight, boss, air strike, level end, defeat...) into DIR", v => o.Moments = NonEmpty("--moments", v));
        g.Flag("--dev-keys", "testing aid: Space presses \"Jump\" (a free air strike at any time)", () => o.DevKeys = true);
        g.Value("--write-icon", "FILE", "write the game's icon as a PNG and quit", v => o.WriteIcon = NonEmpty("--write-icon", v));
        // Count enforces the lower bound and the pattern only names its result for the upper one:
        // 16 and 1024 pass, 15 fails inside Count and 1025 reaches the throw here.
        g.Value("--write-icon-size", "N", "with --write-icon: the icon's side in pixels (16 to 1024, default 256)", v => o.IconSize = OptionParser.Count("--write-icon-size", Needed("--write-icon-size", v), 16) is int n && n <= 1024 ? n : throw new OptionException($"--write-icon-size: '{v}' is more than 1024"));
        g.Flag("--version", "print the game's name and version and quit", () => o.Version = true);
        // The constructor has already added this option to Root, so it only needs its setter.
        // Going through Flag would register it a second time.
        g._flags.Add((g._help, () => o.Help = true));
        return g;
    }

    /// <summary>Sets what was given, in the order of the options above; a value that does not read throws <see cref="OptionException"/>.</summary>
    public void Apply(ParseResult result)
    {
        // All switches are set before any value is read, so when a value throws, the switches are
        // already written into the options.
        foreach ((Option option, Action set) in _flags)
        {
            // An implicit result is one the library made up for an option nobody typed; skipping
            // it keeps the default.
            if (result.GetResult(option) is OptionResult { Implicit: false })
            {
                set();
            }
        }

        foreach ((Option option, Action<string?> set) in _values)
        {
            // An option typed without a word has no tokens, so its setter gets null: "--seed"
            // alone ends in "--seed needs a value", while "--seed 1 --seed 2" passes "2".
            if (result.GetResult(option) is OptionResult { Implicit: false } given)
            {
                // Given twice, the later one counts, as it always has.
                set(given.Tokens.Count > 0 ? given.Tokens[^1].Value : null);
            }
        }
    }

    /// <summary>
    /// With an arity of zero the switch never takes the next word: in "--mute yes" the "yes" is
    /// left unmatched, and OptionParser reports it as an unexpected argument.
    /// </summary>
    private void Flag(string name, string description, Action set)
    {
        var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
        Root.Options.Add(option);
        _flags.Add((option, set));
        _flagNames.Add(name);
    }

    /// <summary>
    /// The values stay text for the library, so it has no conversion to fail on and the setter
    /// decides what is valid.
    /// </summary>
    private void Value(string name, string helpName, string description, Action<string?> set, bool optional = false)
    {
        // One word after each mention, or none: a missing value is told by the setter, in the game's
        // words, and an option given twice takes the later value.
        var option = new Option<string[]>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        Root.Options.Add(option);
        _values.Add((option, set));
    }

    /// <summary>
    /// Refuses only a missing word. An empty one passes through and is turned down by the number or
    /// size reader it is handed to.
    /// </summary>
    private static string Needed(string name, string? value) =>
        value ?? throw new OptionException($"{name} needs a value");

    /// <summary>
    /// For file and folder names, which no later reader checks here, so an empty word must be
    /// stopped at this point.
    /// </summary>
    private static string NonEmpty(string name, string? value) =>
        string.IsNullOrEmpty(value) ? throw new OptionException($"{name} needs a value") : value;
}
