using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

/// <summary>The usual controller loop: a walking move, then a falling move that gravity speeds up until grounded.</summary>
internal sealed class GravityWalker : Component
{
    private float _fall;

    public Vector3 Stick { get; set; }

    protected internal override void Update()
    {
        var cc = SceneObject.RequireComponent<CharacterController>();
        if (cc.IsGrounded && _fall < 0f)
        {
            _fall = 0f;
        }

        float dt = World.DeltaTime;
        cc.Move(Stick * 5f * dt);
        _fall += -9.81f * dt;
        cc.Move(new Vector3(0f, _fall * dt, 0f));
    }
}
