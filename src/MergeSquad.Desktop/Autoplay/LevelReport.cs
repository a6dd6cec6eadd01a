using System.Globalization;

namespace MergeSquad.Desktop.Autoplay;

/// <summary>How one try at a level ended: the line the player prints after every level.</summary>
public readonly record struct LevelReport(int Level, bool Won, double Seconds, int Kills, int Money)
{
    /// <summary>The outcome as it stands now: kills are the fight's enemies no longer alive, money the stored balance.</summary>
    public static LevelReport Of(Game.Flow.GameManager gm, int level, bool won, double seconds) =>
        new(level, won, seconds, Math.Max(0, gm.firstEnemyCount - Game.Flow.GameManager.CountLiving(gm.enemies)), gm.Money);

    public string ToLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"level={Level} result={(Won ? "won" : "lost")} seconds={Seconds:0.0} kills={Kills} money={Money}");

    /// <summary>The line with the board the level was played with after it.</summary>
    public string ToDetailedLine(BoardFigures board) => ToLine() + " " + board;
}
