namespace MergeSquad.Desktop.Cli;

/// <summary>What the command line asked for; defaults are the plain windowed game.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDir { get; set; }

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    /// <summary>--size was given: it wins over the remembered window size.</summary>
    public bool SizeSet { get; set; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    public string? Screenshot { get; set; }

    public bool Headless { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>With autoplay: quit after this many levels won.</summary>
    public int? Levels { get; set; }

    /// <summary>With autoplay: the level lines also give the board's top tier and its worth in first-tier soldiers.</summary>
    public bool LevelDetails { get; set; }

    /// <summary>Play from this level (1 is the first): the stored level and its label are set to it at the start.</summary>
    public int? StartLevel { get; set; }

    /// <summary>Null: a fixed seed headless, a fresh one in the window.</summary>
    public int? Seed { get; set; }

    public bool Reset { get; set; }

    public bool Stats { get; set; }

    public bool Mute { get; set; }

    /// <summary>The window advances the game by a fixed 1/60 s a frame instead of the time that passed.</summary>
    public bool FixedStep { get; set; }

    public int? Stress { get; set; }

    /// <summary>Where a moments run writes its pictures; null for any other run.</summary>
    public string? Moments { get; set; }

    /// <summary>Testing aid: Space is bound to the "Jump" button (a free air strike).</summary>
    public bool DevKeys { get; set; }

    /// <summary>Write the game's icon as a PNG there and quit.</summary>
    public string? WriteIcon { get; set; }

    /// <summary>The icon's side in pixels for --write-icon.</summary>
    public int IconSize { get; set; } = Drawing.GameIcon.FileSize;

    public bool Help { get; set; }

    /// <summary>Print the name and version and quit.</summary>
    public bool Version { get; set; }

    /// <summary>A folder of player level files in place of the data folder's "levels".</summary>
    public string? LevelsDir { get; set; }

    /// <summary>Not an option of the command line: a folder whose level files stand in for the built-in ones (a program that embeds the game sets it).</summary>
    public string? BuiltInLevelsDir { get; set; }

    /// <summary>Not an option of the command line: what --autoplay plays with; null for a build with no built-in player.</summary>
    public Func<Hosting.Loops.DriverRequest, Engine.World, Hosting.Loops.IFrameDriver>? BuiltInPlayer { get; set; } = MergeSquad.Desktop.Autoplay.AutoplayPlayer.Create;

    /// <summary>Check level files and quit; the folder is <see cref="CheckLevelsDir"/> or the player's levels folder.</summary>
    public bool CheckLevels { get; set; }

    public string? CheckLevelsDir { get; set; }

    /// <summary>Start in the horde instead of the levels.</summary>
    public bool Horde { get; set; }

    /// <summary>Write a replay of the run into this file at exit.</summary>
    public string? Record { get; set; }

    /// <summary>Play this replay file instead of the player (the data folder is left alone).</summary>
    public string? Replay { get; set; }

    /// <summary>Write the shipped level files into this folder and quit.</summary>
    public string? ExportLevels { get; set; }
}
