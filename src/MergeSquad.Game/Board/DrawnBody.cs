using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Board;

/// <summary>
/// What of a soldier is drawn, for presses: the box around each visible part as it stands in the
/// world. The drawn body is grown around the game's colliders, so a press by collider alone
/// misses the legs, the gear and the badge.
/// </summary>
public sealed class DrawnBody : Behaviour
{
    private readonly List<Renderer> _parts = new();
    private Vector3[] _min = Array.Empty<Vector3>();
    private Vector3[] _max = Array.Empty<Vector3>();

    /// <summary>How far along the ray it first meets a drawn part; false when it meets none.</summary>
    public bool Hit(Ray ray, out float distance)
    {
        Collect();
        distance = float.PositiveInfinity;
        for (int i = 0; i < _parts.Count; i++)
        {
            Renderer r = _parts[i];
            if (!r.Enabled || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            WorldBox(r.Transform.LocalToWorldMatrix, _min[i], _max[i], out Vector3 min, out Vector3 max);
            if (RayBox(ray, min, max, out float t) && t < distance)
            {
                distance = t;
            }
        }

        return distance < float.PositiveInfinity;
    }

    /// <summary>The parts are known once: a soldier's look is built whole with it and never changes.</summary>
    private void Collect()
    {
        if (_parts.Count > 0)
        {
            return;
        }

        SceneObject.GetComponentsInChildren(_parts, includeInactive: true);
        _parts.RemoveAll(r => r.DrawnMesh == null);
        _min = new Vector3[_parts.Count];
        _max = new Vector3[_parts.Count];
        for (int i = 0; i < _parts.Count; i++)
        {
            _parts[i].DrawnMesh!.GetBounds(out _min[i], out _max[i]);
        }
    }

    private static void WorldBox(Matrix4x4 m, Vector3 lo, Vector3 hi, out Vector3 min, out Vector3 max)
    {
        // The box of the eight corners: a turned part gets a slightly larger box, which fills the
        // small gaps between parts that a player would not aim around.
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
            Vector3 p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>The slab test: where the ray enters the box (0 when it starts inside).</summary>
    internal static bool RayBox(Ray ray, Vector3 min, Vector3 max, out float t)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Axis(ray.Origin, axis), d = Axis(ray.Direction, axis);
            float lo = Axis(min, axis), hi = Axis(max, axis);
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi)
                {
                    t = 0f;
                    return false;
                }

                continue;
            }

            float a = (lo - o) / d, b = (hi - o) / d;
            near = MathF.Max(near, MathF.Min(a, b));
            far = MathF.Min(far, MathF.Max(a, b));
            if (near > far)
            {
                t = 0f;
                return false;
            }
        }

        t = near;
        return true;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
