using MergeSquad.Engine.Audio;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Squad;

/// <summary>
/// A soldier's gun: after a random head start it fires at its own rate whenever the squad is
/// within range of an enemy, and it knows the nearest enemy for aiming and the air strike.
/// </summary>
public sealed class ShootController : Behaviour
{
    public const float Range = 8.3f;

    public Template bullet = null!;
    public Template bulletRed = null!;
    public Transform firePoint = null!;
    public int damage;
    public float attackSpeed = 1f;
    public float randomNum;
    public Transform gun = null!;
    public MovementController _movementController = null!;
    public SceneObject speedParticle = null!;
    public GameManager gm = null!;
    public Template currentBullet = null!;
    public AudioSource? _audioSource;
    public Vector3 gunScale;
    public bool _startWaitingTime = true;

    protected override void Start()
    {
        gunScale = gun.LocalScale;
        currentBullet = bullet;
        randomNum = World.Random.Range(0f, 1.5f);
        gm = GameManager.Of(World)!;
        _movementController = World.FindWithTag("MovementController")!.RequireComponent<MovementController>();
        _audioSource = SceneObject.GetComponentInChildren<AudioSource>(true);
        StartRoutine(Shooter());
    }

    /// <summary>The nearest live enemy to this soldier; the earlier entry wins a tie.</summary>
    public Transform? GetClosestEnemy() => Nearest.In((gm ?? GameManager.Of(World)!).enemies, Transform.Position);

    public void LookClosestEnemy() => TurnToward(GetClosestEnemy());

    /// <summary>The aiming half of <see cref="LookClosestEnemy"/>, for an enemy found already.</summary>
    public void TurnToward(Transform? enemy)
    {
        if (enemy == null)
        {
            return;
        }

        Vector3 p = enemy.Position;
        // A new turn starts every frame and none is held: its object is reused once it is done.
        Transform.TweenLookAt(new Vector3(p.X, Transform.Position.Y, p.Z), 0.5f).SetRecyclable();
    }

    public void PowerUpDamage(bool state) => currentBullet = state ? bulletRed : bullet;

    /// <summary>
    /// Fires, then waits a beat, while enemies live. One routine loops rather than each round
    /// starting the next: the shot comes at the same moment of the same frame either way, and a
    /// squad's guns fire many rounds a second.
    /// </summary>
    public IEnumerator<object?> Shooter()
    {
        if (_startWaitingTime)
        {
            yield return Wait.Seconds(randomNum);
            _startWaitingTime = false;
        }

        while (true)
        {
            Transform? enemy = GetClosestEnemy();
            if (enemy != null && Vector3.Distance(gm.mover.Position, enemy.Position) < Range)
            {
                // The shake is left to end by itself, so it may be reused; its end puts the gun back (made once).
                gun.TweenShakeScale(0.2f, 1.1f, 10, 90f, true).SetRecyclable().OnComplete(_restoreGun ??= () => gun.LocalScale = gunScale);
                SceneObject shot = World.Instantiate(currentBullet, firePoint.Position, Quaternion.Identity);
                _audioSource?.Play();
                shot.RequireComponent<Bullet>().damage = damage;

                // The shot takes the muzzle's turn before anything reads it (its first step is next
                // frame), which is where a zero-length turn would land it, without a tween per shot.
                shot.Transform.Rotation = firePoint.Rotation;
                gm.Feedback.RaiseShot(this, shot, enemy);
            }

            if (GameManager.CountLiving(gm.enemies) == 0)
            {
                yield break;
            }

            yield return Wait.Seconds(1f / attackSpeed);
        }
    }

    private Action? _restoreGun;

    public void GetPowerUpDamage() => StartRoutine(DamagePowerUp());

    public void GetPowerUpPlayerSpeed() => StartRoutine(SpeedPowerUp());

    public IEnumerator<object?> DamagePowerUp()
    {
        PowerUpDamage(true);
        damage *= 2;
        yield return Wait.Seconds(4f);
        damage = (int)(damage * 0.5f);
        PowerUpDamage(false);
    }

    public IEnumerator<object?> SpeedPowerUp()
    {
        yield return Wait.EndOfFrame;
        MovementController movement = _movementController ?? World.FindWithTag("MovementController")!.RequireComponent<MovementController>();
        if (movement.playerSpeed <= 3.0f)
        {
            movement.playerSpeed *= 1.4f;
        }

        speedParticle.SetActive(true);
        yield return Wait.Seconds(4f);
        movement.playerSpeed = 2.3f;
        speedParticle.SetActive(false);
    }
}
