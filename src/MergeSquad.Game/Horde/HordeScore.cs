namespace MergeSquad.Game.Horde;

/// <summary>How far a horde run got: the waves the squad outlasted and the enemies it killed.</summary>
public readonly record struct HordeScore(int Waves, int Kills)
{
    /// <summary>More waves is better; with as many waves, more kills.</summary>
    public bool Beats(HordeScore other) => Waves > other.Waves || (Waves == other.Waves && Kills > other.Kills);
}
