using MergeSquad.Game.Enemies;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Flow;

/// <summary>The power-ups' effects on the level: the money boost, the squad's damage and speed boosts, the air strike.</summary>
public sealed class PowerUps
{
    private readonly GameManager _gm;

    public PowerUps(GameManager gm) => _gm = gm;

    private StoredSettings Stored => StoredSettings.Of(_gm.World);

    /// <summary>Doubles the pay per kill for four seconds and marks the enemies alive now as paying boosted.</summary>
    public void Money()
    {
        _gm.StartRoutine(_gm.MoneyPowerUpRoutine());
        foreach (SceneObject e in _gm.enemies)
        {
            if (e.IsAlive())
            {
                e.RequireComponent<Enemy>().MoneyPowerUpOn();
            }
        }
    }

    public IEnumerator<object?> MoneyRoutine()
    {
        Stored.Set(StoredKeys.IncreaseIncome, MoneyMath.Times(Stored.Get(StoredKeys.IncreaseIncome), 2));
        yield return Wait.Seconds(4f);
        Stored.Set(StoredKeys.IncreaseIncome, Stored.Get(StoredKeys.DefaultIncomeEarningAfterPowerUp));
    }

    /// <summary>Every living soldier's gun runs its damage boost.</summary>
    public void Damage() => EachGun(g => g.GetPowerUpDamage());

    /// <summary>Every living soldier's gun runs its speed boost.</summary>
    public void PlayerSpeed() => EachGun(g => g.GetPowerUpPlayerSpeed());

    /// <summary>Calls in a plane behind the squad, on the far side from the first soldier's nearest enemy.</summary>
    public void Plane()
    {
        SceneObject? first = _gm.Roster.FirstLiving();
        if (first == null)
        {
            return;
        }

        Transform? enemy = first.RequireComponent<ShootController>().GetClosestEnemy();
        if (enemy == null)
        {
            return;
        }

        Vector3 m = _gm.mover.Position;
        Vector3 d = enemy.Position - m;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        _gm.World.Instantiate(_gm.plane, new Vector3(m.X - 15f * d.X, m.Y + 5f, m.Z - 15f * d.Z), Quaternion.Identity);
    }

    private void EachGun(Action<ShootController> boost)
    {
        foreach (SceneObject s in _gm.currentSoldiersInGame)
        {
            if (s.IsAlive())
            {
                boost(s.RequireComponent<ShootController>());
            }
        }
    }
}
