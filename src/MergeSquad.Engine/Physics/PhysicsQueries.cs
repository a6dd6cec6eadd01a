using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>Rays and spheres against the synced colliders, answered in a repeatable order.</summary>
internal sealed class PhysicsQueries
{
    private readonly ColliderRegistry _registry;
    private readonly BroadPhase _broadPhase;
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _scratch = new();

    public PhysicsQueries(ColliderRegistry registry, BroadPhase broadPhase)
    {
        _registry = registry;
        _broadPhase = broadPhase;
    }

    /// <summary>
    /// Nearest collider on the ray. A collider the ray starts inside is not hit; of two hits at the
    /// same distance the collider created first wins.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (!PrepareRay(ray, maxDistance, out Vector3 dir))
        {
            return false;
        }

        _broadPhase.Sync();
        List<Collider> colliders = _registry.Colliders;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!Queryable(c, layerMask, includeTriggers))
            {
                continue;
            }

            ref readonly WorldShape s = ref c.Shape;
            if (!ShapeMath.RayHitsAabb(ray.Origin, dir, best, s.Min, s.Max)
                || !ShapeMath.Raycast(s, ray.Origin, dir, best, out float t, out Vector3 n))
            {
                continue;
            }

            if (hit.Collider == null || t < best)
            {
                best = t;
                hit = new RaycastHit { Collider = c, Distance = t, Point = ray.Origin + dir * t, Normal = n };
            }
        }

        return hit.Collider != null;
    }

    /// <summary>Every collider the ray enters, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, int layerMask, bool includeTriggers)
    {
        results.Clear();
        if (!PrepareRay(ray, maxDistance, out Vector3 dir))
        {
            return 0;
        }

        _broadPhase.Sync();
        List<Collider> colliders = _registry.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!Queryable(c, layerMask, includeTriggers))
            {
                continue;
            }

            ref readonly WorldShape s = ref c.Shape;
            if (ShapeMath.RayHitsAabb(ray.Origin, dir, maxDistance, s.Min, s.Max)
                && ShapeMath.Raycast(s, ray.Origin, dir, maxDistance, out float t, out Vector3 n))
            {
                results.Add(new RaycastHit { Collider = c, Distance = t, Point = ray.Origin + dir * t, Normal = n });
            }
        }

        CreationOrder.SortByDistance(results);
        return results.Count;
    }

    /// <summary>
    /// Colliders on a layer of the mask that touch the sphere, triggers included, in creation
    /// order, into <paramref name="results"/> (cleared first). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        if (!(radius >= 0f))
        {
            return 0;
        }

        WorldShape probe = WorldShape.Sphere(center, radius);
        if ((layerMask & _registry.TriggerLayers) == 0)
        {
            // No trigger can answer: the few solids are all that need to stand where they are now.
            _broadPhase.SyncSolids();
            _broadPhase.GatherSolids(probe.Min, probe.Max, _candidates);
        }
        else
        {
            _broadPhase.Sync();
            _broadPhase.GatherAll(probe.Min, probe.Max, _candidates, _scratch);
        }

        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider c = _candidates[i];
            if (Queryable(c, layerMask, true) && ShapeMath.Overlaps(probe, c.Shape))
            {
                results.Add(c);
            }
        }

        CreationOrder.Sort(results);
        return results.Count;
    }

    private static bool PrepareRay(Ray ray, float maxDistance, out Vector3 dir)
    {
        dir = default;
        float len = ray.Direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f) || !float.IsFinite(len))
        {
            return false;
        }

        dir = ray.Direction / len;
        return true;
    }

    private static bool Queryable(Collider c, int layerMask, bool includeTriggers) =>
        c.IsRegistered && (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0;
}
