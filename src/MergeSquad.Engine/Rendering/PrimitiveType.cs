/*
 * Picks the shape Primitives builds; values index its shared-mesh array, so keep them contiguous
 * from zero.
 */
namespace MergeSquad.Engine.Rendering;

public enum PrimitiveType
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
}
