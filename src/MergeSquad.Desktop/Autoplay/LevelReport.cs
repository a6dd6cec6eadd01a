using System.Globalization;

namespace MergeSquad.Desktop.Autoplay;

/// <summary>How one try at a level ended: the line the player prints after every level.</summary>
public readonly record struct LevelReport(int Level, bool Won, double Seconds, int Kills, int Money)
{
    public string ToLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"level={Level} result={(Won ? "won" : "lost")} seconds={Seconds:0.0} kills={Kills} money={Money}");
}
