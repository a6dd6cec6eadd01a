using MergeSquad.Engine.Physics;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Squad;

/// <summary>Falls from the plane and explodes on its first collision of any kind.</summary>
public sealed class Bomb : Behaviour
{
    public Template BombExplosion = null!;

    private bool _exploded;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_exploded)
        {
            return;
        }

        _exploded = true;
        SceneObject blast = World.Instantiate(BombExplosion, Transform.Position, Quaternion.Identity);
        GameManager.Of(World)?.Feedback.RaiseBlasted(blast);
        SceneObject.Destroy();
    }
}
