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

    public IEnumerator<object?> Shooter()
    {
        if (_startWaitingTime)
        {
            yield return Wait.Seconds(randomNum);
            _startWaitingTime = false;
        }

        Transform? enemy = GetClosestEnemy();
        if (enemy != null && Vector3.Distance(gm.mover.Position, enemy.Position) < Range)
        {
            gun.TweenShakeScale(0.2f, 1.1f, 10, 90f, true).OnComplete(() => gun.LocalScale = gunScale);
            SceneObject shot = World.Instantiate(currentBullet, firePoint.Position, Quaternion.Identity);
            _audioSource?.Play();
            shot.RequireComponent<Bullet>().damage = damage;
            Quaternion aim = firePoint.Rotation;
            shot.Transform.TweenRotate(aim, 0f);
            gm.Feedback.RaiseShot(this, shot, enemy);
        }

        if (GameManager.CountLiving(gm.enemies) == 0)
        {
            yield break;
        }

        yield return Wait.Seconds(1f / attackSpeed);
        StartRoutine(Shooter());
    }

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
