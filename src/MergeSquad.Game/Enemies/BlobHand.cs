/*
 * Keeps the layer-15 colliders inside the zone in order of entry and, on each stay callback, turns
 * the arm toward the newest; when that one leaves, the one that entered before it takes over.
 */
using MergeSquad.Engine.Physics;

namespace MergeSquad.Game.Enemies;

/// <summary>A blob's arm that stretches toward the layer-15 target that entered its zone last.</summary>
public sealed class BlobHand : Behaviour
{
    public const int TargetLayer = 15;
    public const float FullReach = 1.99f;

    public Transform hand = null!;
    public List<Collider> _colliderList = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer == TargetLayer && !_colliderList.Contains(other))
        {
            _colliderList.Add(other);
        }
    }

    protected override void OnTriggerExit(Collider other) => _colliderList.Remove(other);

    protected override void OnTriggerStay(Collider other) => StrechArm(other);

    public void StrechArm(Collider other)
    {
        if (_colliderList.Count == 0)
        {
            hand.LocalScale = Vector3.Zero;
            return;
        }

        if (_colliderList[^1] != other)
        {
            return;
        }

        Vector3 p = other.ClosestPoint(Transform.Position);
        Transform.LookAt(p);
        // Turns distance into a share of full reach for the hand's z scale: 0.995 away gives 0.5,
        // and 1.99 or more gives 1.
        float s = MathUtil.Clamp01(Vector3.Distance(Transform.Position, p) / FullReach);
        hand.LocalScale = new Vector3(0.5f, 0.5f, s);
    }
}
