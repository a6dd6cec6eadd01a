namespace MergeSquad.Game.Horde;

/// <summary>Where the best horde run is kept; not in the stored settings, which hold the levels' progress alone.</summary>
public interface IHordeRecords
{
    HordeScore Best { get; }

    /// <summary>Keeps the score if it beats the best; true when it did.</summary>
    bool Offer(HordeScore score);
}
