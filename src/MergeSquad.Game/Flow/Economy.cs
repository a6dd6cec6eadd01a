using System.Globalization;
using MergeSquad.Game.Presentation;

namespace MergeSquad.Game.Flow;

/// <summary>
/// The money of one level: the stored balance and what it shows, the recruit's and the income
/// button's charges, the prices they ask and the pay per kill.
/// </summary>
public sealed class Economy
{
    private readonly GameManager _gm;

    public Economy(GameManager gm) => _gm = gm;

    /// <summary>The balance, as the money label shows it.</summary>
    public int Money => Stored.Get(StoredKeys.Money);

    /// <summary>What the recruit button asks now.</summary>
    public int RecruitPrice => Prices.Recruit(Stored);

    /// <summary>What the income button asks now.</summary>
    public int IncomePrice => Prices.IncomeRaise(Stored);

    /// <summary>What a kill pays now.</summary>
    public int PayPerKill => Stored.Get(StoredKeys.IncreaseIncome);

    /// <summary>What a kill will pay once the income button's next upgrade is bought.</summary>
    public int PayPerKillAfterRaise => MoneyMath.Add(Stored.Get(StoredKeys.IncreaseIncomeBeforeRaise), 5);

    private StoredSettings Stored => StoredSettings.Of(_gm.World);

    public static string FormatMoney(int total) =>
        total >= 1000
            ? (total / 1000f).ToString("0.#K", CultureInfo.CurrentCulture)
            : string.Format(CultureInfo.CurrentCulture, "${0:N0}", total);

    public static string Price(int price) => "$" + price.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds to the balance (held inside the stored range), shows it, and tells the presentation when it moved.</summary>
    public void Add(int amount)
    {
        int before = Money;
        int total = MoneyMath.Add(before, amount);
        Stored.Set(StoredKeys.Money, total);
        _gm.moneyText.Text = FormatMoney(total);
        _gm.Feedback.RaiseMoneyChanged(before, total);
    }

    /// <summary>The recruit's money step: true when the soldier cannot be afforded (nothing charged).</summary>
    public bool ChargeRecruit()
    {
        int created = Stored.Get(StoredKeys.CreatedStickmanCount);
        if (created == 0)
        {
            _gm._recruitTutorial.SceneObject.SetActive(false);
        }

        Stored.Set(StoredKeys.DissMoney, RecruitPrice);
        int price = Stored.Get(StoredKeys.DissMoney);
        if (price > Money)
        {
            return true;
        }

        _gm.creatingSoldierMoney.Text = Price(Prices.After(price));
        Add(-price);
        Stored.Set(StoredKeys.CreatedStickmanCount, MoneyMath.Add(created, 1));
        return false;
    }

    /// <summary>The income button: raises the pay per kill by 5 for good, or is refused when the balance is short.</summary>
    public void RaiseIncome()
    {
        int count = Stored.Get(StoredKeys.IncomeCount);
        Stored.Set(StoredKeys.IncreaseMoney, IncomePrice);
        int price = Stored.Get(StoredKeys.IncreaseMoney);
        if (price > Money)
        {
            _gm.Feedback.RaisePressRefused(Press.Income, Refusal.NotEnoughMoney);
            return;
        }

        _gm._increaseIncome = PayPerKillAfterRaise;
        Stored.Set(StoredKeys.IncreaseIncome, _gm._increaseIncome);
        Stored.Set(StoredKeys.DefaultIncomeEarning, _gm._increaseIncome);
        _gm.increaseIncomeMoney.Text = Price(Prices.After(price));
        Add(-price);
        Stored.Set(StoredKeys.IncomeCount, MoneyMath.Add(count, 1));
        _gm.Feedback.RaiseIncomeRaised();
    }
}
