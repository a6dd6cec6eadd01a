/*
 * Plain mutable result of one ray hit; Collider is null by default.
 */
using System.Numerics;

namespace MergeSquad.Engine.Physics;

public struct RaycastHit
{
    public Collider? Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
