namespace MergeSquad.Game.Horde;

/// <summary>The best horde run for a world with no folder: tests, and runs that must leave the disk alone.</summary>
public sealed class MemoryHordeRecords : IHordeRecords
{
    public HordeScore Best { get; private set; }

    public bool Offer(HordeScore score)
    {
        if (!score.Beats(Best))
        {
            return false;
        }

        Best = score;
        return true;
    }
}
