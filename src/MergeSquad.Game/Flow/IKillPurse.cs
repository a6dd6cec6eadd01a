namespace MergeSquad.Game.Flow;

/// <summary>A mode's say over what a kill pays: given the level's pay-out, what is paid. A level has none and pays in full.</summary>
public interface IKillPurse
{
    int Grant(int payout);
}
