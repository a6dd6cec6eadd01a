using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Horde;

/// <summary>
/// What the horde may pay. Its waves bring far more kills a minute than a level, so a kill pays
/// the level's pay-out only while the run's earnings stay within an allowance that fills, while
/// the fight is on, by <see cref="KillsPerMinute"/> kills at the income of the moment. The
/// campaign's levels pay more than that a minute at every squad, bonuses aside (the balance
/// report's slowest level from the sixth on, where the horde opens, kills about 49 a minute).
/// </summary>
public sealed class HordePurse : IKillPurse
{
    public const int KillsPerMinute = 40;

    private double _allowance;

    /// <summary>Money paid out so far in this run.</summary>
    public long Paid { get; private set; }

    /// <summary>The allowance grows by the fight's time at the given income per kill.</summary>
    public void Accrue(double seconds, int income)
    {
        if (seconds > 0 && income > 0)
        {
            _allowance += seconds / 60.0 * KillsPerMinute * income;
        }
    }

    public int Grant(int payout)
    {
        int pay = (int)Math.Clamp(Math.Floor(_allowance), 0, Math.Max(0, payout));
        _allowance -= pay;
        Paid += pay;
        return pay;
    }
}
