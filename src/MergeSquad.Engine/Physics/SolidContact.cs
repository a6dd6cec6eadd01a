using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>A solid contact that began this step, waiting to be reported to both sides.</summary>
internal readonly record struct SolidContact(Collider Body, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
