using MergeSquad.Game.Enemies;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Flow;

/// <summary>
/// The fight's course: the enemies set off when it starts, and its two ends, the won level's
/// sequence up to the Next button and the defeat's freeze. Timed steps run as the manager's routines.
/// </summary>
public sealed class FightDirector
{
    private readonly GameManager _gm;

    public FightDirector(GameManager gm) => _gm = gm;

    /// <summary>An enemy was killed (its pay-out is in). For the game's own rules; the look listens on the feedback hub.</summary>
    public event Action<Enemy>? EnemyKilled;

    /// <summary>The squad was wiped out and the defeat shown. For the game's own rules, as <see cref="EnemyKilled"/>.</summary>
    public event Action? SquadLost;

    private StoredSettings Stored => StoredSettings.Of(_gm.World);

    /// <summary>Counts the enemies the bar measures against and sends every living one after the squad.</summary>
    public void EnemiesLookSoldiers()
    {
        _gm.firstEnemyCount = _gm.enemies.Count;
        foreach (SceneObject e in _gm.enemies)
        {
            if (e.IsAlive())
            {
                // Owned by the manager: it outlives its enemy and only reads the death flag then.
                _gm.StartRoutine(e.RequireComponent<Enemy>().SetDestination());
            }
        }
    }

    /// <summary>After a kill: the bar moves, and with no enemy left (in a mode that has a last one) the level is won once.</summary>
    public IEnumerator<object?> CheckEnemies()
    {
        List<SceneObject> enemies = _gm.enemies;
        // One count serves both: a kill in a big crowd would walk every enemy twice.
        int living = GameManager.CountLiving(enemies);
        _gm.enemyCountBar.SetBar = 1f - (float)living / _gm.firstEnemyCount;
        if (living != 0 || _gm.levelEnd || _gm.endless)
        {
            yield break;
        }

        _gm.levelEnd = true;

        // The player sees the win from here on; the level end stores it at its close. Should the
        // run end before that, the next start finds this and stores it then.
        Stored.Set(StoredKeys.WonUnstored, Stored.Get(StoredKeys.Level));
        _gm.Feedback.RaiseLevelWon();
        Leaderboard.Leaderboard board = _gm._leaderboard;
        board.SceneObject.SetActive(true);
        board.canvas.Enabled = false;
        yield return Wait.Seconds(0.5f);
        foreach (SceneObject c in _gm.confettis)
        {
            yield return Wait.Seconds(0.1f);
            c.SetActive(true);
        }

        MovementController movement = _gm.mover.SceneObject.RequireComponent<MovementController>();
        movement.Enabled = false;
        foreach (Engine.Animation.Animator? a in _gm.Roster.Animators)
        {
            if (a.IsAlive())
            {
                a!.Enabled = false;
            }
        }

        yield return Wait.Seconds(1.2f);
        _gm.joystick.SceneObject.SetActive(false);
        Stored.Set(StoredKeys.Level, Stored.Get(StoredKeys.Level) + 1);
        Stored.Set(StoredKeys.LevelText, Stored.Get(StoredKeys.LevelText) + 1);
        Stored.Delete(StoredKeys.WonUnstored);
        _gm.levelEndPanel.SetActive(true);
        _gm.Feedback.RaiseLevelEndShown();
        _gm.enemyCountBar.Transform.Parent?.SceneObject.SetActive(false);
        yield return Wait.Seconds(0.2f);
        board.canvas.Enabled = true;
        board.MainAction(_gm.firstEnemyCount);
        while (board.SceneObject.ActiveSelf)
        {
            yield return Wait.EndOfFrame;
        }

        _gm.nextButton.SetActive(true);
        _gm.Feedback.RaiseNextShown();
    }

    /// <summary>The squad is wiped out: enemies freeze, the camera stops, the fail button shows.</summary>
    public void Defeat()
    {
        foreach (SceneObject e in _gm.enemies)
        {
            if (!e.IsAlive())
            {
                continue;
            }

            _gm.cam.Enabled = false;
            Enemy enemy = e.RequireComponent<Enemy>();
            enemy.Agent.Speed = 0f;
            if (enemy._animator != null)
            {
                enemy._animator.Enabled = false;
            }
        }

        _gm.joystick.SceneObject.SetActive(false);
        _gm.failButton.SetActive(true);
        _gm.enemyCountBar.Transform.Parent?.SceneObject.SetActive(false);
        _gm.Feedback.RaiseDefeated();
        SquadLost?.Invoke();
    }

    public void RaiseEnemyKilled(Enemy enemy) => EnemyKilled?.Invoke(enemy);
}
