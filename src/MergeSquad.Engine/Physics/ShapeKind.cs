/*
 * Selects the ShapeMath routine for a shape; Raycast's default arm handles capsules.
 */
namespace MergeSquad.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}
