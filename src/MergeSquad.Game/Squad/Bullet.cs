using MergeSquad.Engine.Physics;

namespace MergeSquad.Game.Squad;

/// <summary>A projectile pushed along its forward axis every frame; it lives five seconds.</summary>
public sealed class Bullet : Behaviour
{
    /// <summary>The push every copy of the bullet template is built with.</summary>
    public const int TemplateSpeed = 100;

    public int speed = 40;
    public Rigidbody _rigidbody = null!;
    public int damage;

    /// <summary>A parked bullet taken for a new shot: its fields as the bullet template builds them (the gun sets the damage).</summary>
    public void Rearm()
    {
        speed = TemplateSpeed;
        damage = 0;
        _rigidbody = null!;
    }

    protected override void Awake()
    {
        _rigidbody = SceneObject.RequireComponent<Rigidbody>();
        StartRoutine(DestroyBullet());
    }

    protected override void Update() => _rigidbody.AddForce(Transform.Forward * speed, ForceMode.Force);

    public IEnumerator<object?> DestroyBullet()
    {
        yield return Wait.Seconds(5f);
        SceneObject.Destroy();
    }
}
