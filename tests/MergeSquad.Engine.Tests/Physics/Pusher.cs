using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

/// <summary>Moves its object at a steady speed every frame, by its transform or through a kinematic body.</summary>
internal sealed class Pusher : Component
{
    public Vector3 Speed { get; set; }

    public bool ThroughBody { get; set; }

    protected internal override void Update()
    {
        Vector3 step = Speed * World.DeltaTime;
        if (ThroughBody)
        {
            Rigidbody body = SceneObject.RequireComponent<Rigidbody>();
            body.MovePosition(body.Position + step);
        }
        else
        {
            Transform.Position += step;
        }
    }
}
