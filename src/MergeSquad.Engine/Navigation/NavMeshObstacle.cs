using System.Numerics;

namespace MergeSquad.Engine.Navigation;

/// <summary>
/// A box that agents walk around, in its object's frame (turned and scaled with it). Surfaces
/// read obstacles when they bake, so an obstacle moved later counts after the next bake.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local frame.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Edge lengths of the box in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Obstacle size on '{SceneObjectOrNull?.Name}' must be finite and not negative.");
            }

            _size = value;
        }
    }

    internal ObstacleFootprint Footprint() => ObstacleFootprint.FromBox(Transform.LocalToWorldMatrix, Center, _size);
}
