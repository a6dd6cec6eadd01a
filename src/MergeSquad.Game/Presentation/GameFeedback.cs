using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Presentation;

/// <summary>
/// What just happened in a level, told to whoever draws or sounds it. The game's components call
/// the Raise methods at the moment a thing happens; the presentation (effects, sounds, HUD
/// animation) listens. Listeners only add to the picture: they never change game state, never
/// draw from the world's random source and never move a timeline, so a level plays the same
/// frame for frame with or without them. One hub per game scene, held by its manager, so
/// listeners die with the scene they were built in.
/// </summary>
public sealed class GameFeedback
{
    /// <summary>A merge: the new soldier, its cell's position and its tier.</summary>
    public event Action<SceneObject, Vector3, SoldierType>? Merged;

    /// <summary>A level-1 soldier was bought onto a cell.</summary>
    public event Action<SceneObject>? Recruited;

    /// <summary>A press the game turned down without charging anything.</summary>
    public event Action<Press, Refusal>? PressRefused;

    /// <summary>The income upgrade went through.</summary>
    public event Action? IncomeRaised;

    /// <summary>The stored balance changed: before, after.</summary>
    public event Action<int, int>? MoneyChanged;

    /// <summary>A gun fired: the shooter, the bullet, and the enemy it was aimed at.</summary>
    public event Action<ShootController, SceneObject, Transform>? Shot;

    /// <summary>A bullet struck an enemy that lives on; the point is where the bullet was.</summary>
    public event Action<Enemy, Vector3>? EnemyHit;

    /// <summary>An enemy died at this position (its pay-out has already been added).</summary>
    public event Action<Enemy, Vector3>? EnemyDied;

    /// <summary>A soldier died at this position.</summary>
    public event Action<Soldier, Vector3>? SoldierDied;

    /// <summary>A killed enemy dropped a pickup, which now flies to the squad.</summary>
    public event Action<Item>? PickupDropped;

    /// <summary>A pickup reached the squad and its power-up ran.</summary>
    public event Action<Item.ItemType, Vector3>? PickupCollected;

    /// <summary>An air strike's bomb went off: its blast, which lives a moment.</summary>
    public event Action<SceneObject>? Blasted;

    /// <summary>The last enemy died: the level-end sequence starts.</summary>
    public event Action? LevelWon;

    /// <summary>An air strike's plane came in (from a pickup or the "Jump" button), where it starts.</summary>
    public event Action<Vector3>? AirStrike;

    /// <summary>The level-end panel came up (the stored level has advanced).</summary>
    public event Action? LevelEndShown;

    /// <summary>The leaderboard went away and the Next button showed.</summary>
    public event Action? NextShown;

    /// <summary>The last soldier died: the defeat panel showed.</summary>
    public event Action? Defeated;

    public void RaiseMerged(SceneObject soldier, Vector3 cell, SoldierType tier) => Merged?.Invoke(soldier, cell, tier);

    public void RaiseRecruited(SceneObject soldier) => Recruited?.Invoke(soldier);

    public void RaisePressRefused(Press press, Refusal why) => PressRefused?.Invoke(press, why);

    public void RaiseIncomeRaised() => IncomeRaised?.Invoke();

    public void RaiseMoneyChanged(int before, int after)
    {
        if (before != after)
        {
            MoneyChanged?.Invoke(before, after);
        }
    }

    public void RaiseShot(ShootController shooter, SceneObject bullet, Transform target) => Shot?.Invoke(shooter, bullet, target);

    public void RaiseEnemyHit(Enemy enemy, Vector3 point) => EnemyHit?.Invoke(enemy, point);

    public void RaiseEnemyDied(Enemy enemy, Vector3 position) => EnemyDied?.Invoke(enemy, position);

    public void RaiseSoldierDied(Soldier soldier, Vector3 position) => SoldierDied?.Invoke(soldier, position);

    public void RaisePickupDropped(Item pickup) => PickupDropped?.Invoke(pickup);

    public void RaisePickupCollected(Item.ItemType kind, Vector3 position) => PickupCollected?.Invoke(kind, position);

    public void RaiseBlasted(SceneObject blast) => Blasted?.Invoke(blast);

    public void RaiseLevelWon() => LevelWon?.Invoke();

    public void RaiseAirStrike(Vector3 from) => AirStrike?.Invoke(from);

    public void RaiseLevelEndShown() => LevelEndShown?.Invoke();

    public void RaiseNextShown() => NextShown?.Invoke();

    public void RaiseDefeated() => Defeated?.Invoke();
}
