using MergeSquad.Engine.Physics;

namespace MergeSquad.Game.Squad;

/// <summary>A projectile pushed along its forward axis every frame; it lives five seconds.</summary>
public sealed class Bullet : Behaviour
{
    public int speed = 40;
    public Rigidbody _rigidbody = null!;
    public int damage;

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
