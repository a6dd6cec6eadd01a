/*
 * Start measures the distance from the target to the fight view once, and LateUpdate eases the
 * camera toward the target plus that offset. It stays idle until the mover raises
 * camFollowActivated, which happens after the deploy tween has had its time.
 */
namespace MergeSquad.Game.Squad;

/// <summary>The camera rig: after all updates it follows the mover with a smoothed, fixed offset.</summary>
public sealed class Cam : Behaviour
{
    public Transform camFightPos = null!;
    public Transform target = null!;
    public Transform camTransform = null!;
    public Vector3 offset;
    public float smoothTime = 0.3f;
    public Vector3 velocity;
    public MovementController mover = null!;

    protected override void Start()
    {
        offset = camFightPos.Position - target.Position;
        mover = target.SceneObject.RequireComponent<MovementController>();
    }

    protected override void LateUpdate()
    {
        if (!mover.camFollowActivated)
        {
            return;
        }

        Vector3 goal = target.Position + offset;
        // SmoothDamp keeps its current speed in velocity between frames; resetting it mid-follow
        // would make the camera jerk.
        camTransform.Position = MathUtil.SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, World.DeltaTime);
    }
}
