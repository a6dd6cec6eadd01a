using System.Numerics;
using System.Runtime.CompilerServices;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Closest points, signed distances and ray hits for the three collider shapes. Everything is in
/// world space; a signed distance is negative when the shapes overlap (its size is then the
/// penetration depth) and its normal points from the second shape toward the first.
/// </summary>
internal static class ShapeMath
{
    private const float Epsilon = 1e-6f;

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 1e-12f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2; returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float tiny = 1e-12f;
        if (a <= tiny && e <= tiny)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;

                // Parallel segments: any s works, start from p1 and let the clamps below settle t.
                s = denom > 1e-9f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        Vector3 local = Vector3.Clamp(box.ToBoxLocal(p), -box.HalfExtents, box.HalfExtents);
        return box.FromBoxLocal(local);
    }

    /// <summary>The nearest point of the shape's volume to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            return ClosestPointOnBox(s, p);
        }

        Vector3 q = ClosestPointOnSegment(p, s.P0, s.P1);
        Vector3 v = p - q;
        float d2 = v.LengthSquared();
        if (d2 <= s.Radius * s.Radius)
        {
            return p;
        }

        return q + v * (s.Radius / MathF.Sqrt(d2));
    }

    /// <summary>Closest points between a segment and a box; returns the squared distance (0 when they meet).</summary>
    public static float ClosestSegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        Vector3 la = box.ToBoxLocal(a);
        Vector3 h = box.HalfExtents;
        if (a == b)
        {
            // A sphere's core: a plain clamp.
            Vector3 clamped = Vector3.Clamp(la, -h, h);
            onSegment = a;
            onBox = box.FromBoxLocal(clamped);
            return Vector3.DistanceSquared(la, clamped);
        }

        Vector3 lb = box.ToBoxLocal(b);
        if (SegmentHitsAabb(la, lb, -h, h, out float tHit))
        {
            onSegment = a + (b - a) * tHit;
            onBox = onSegment;
            return 0f;
        }

        // Apart: the nearest pair has an end of the segment on one side, or a box edge on the other.
        Vector3 bestSeg = la;
        Vector3 bestBox = Vector3.Clamp(la, -h, h);
        float best = Vector3.DistanceSquared(bestSeg, bestBox);
        Vector3 cb = Vector3.Clamp(lb, -h, h);
        float db = Vector3.DistanceSquared(lb, cb);
        if (db < best)
        {
            best = db;
            bestSeg = lb;
            bestBox = cb;
        }

        // A segment over the middle of a face (a body standing on the ground): every edge is
        // further off than the nearer end, by more than rounding could hide, so the ends decide.
        int axes = OverFace(la, lb, h) ? 0 : 3;
        for (int axis = 0; axis < axes; axis++)
        {
            for (int corner = 0; corner < 4; corner++)
            {
                float u = (corner & 1) == 0 ? -1f : 1f;
                float w = (corner & 2) == 0 ? -1f : 1f;
                Vector3 e0, e1;
                switch (axis)
                {
                    case 0:
                        e0 = new Vector3(-h.X, u * h.Y, w * h.Z);
                        e1 = new Vector3(h.X, u * h.Y, w * h.Z);
                        break;
                    case 1:
                        e0 = new Vector3(u * h.X, -h.Y, w * h.Z);
                        e1 = new Vector3(u * h.X, h.Y, w * h.Z);
                        break;
                    default:
                        e0 = new Vector3(u * h.X, w * h.Y, -h.Z);
                        e1 = new Vector3(u * h.X, w * h.Y, h.Z);
                        break;
                }

                float d = ClosestSegmentSegment(la, lb, e0, e1, out Vector3 c1, out Vector3 c2);
                if (d < best)
                {
                    best = d;
                    bestSeg = c1;
                    bestBox = c2;
                }
            }
        }

        onSegment = box.FromBoxLocal(bestSeg);
        onBox = box.FromBoxLocal(bestBox);
        return best;
    }

    /// <summary>Both ends lie inside the box's extent on two axes, clear of its edges by a margin that scales with the box.</summary>
    private static bool OverFace(Vector3 la, Vector3 lb, Vector3 h)
    {
        float margin = MathF.Max(0.05f, 0.01f * MathF.Max(h.X, MathF.Max(h.Y, h.Z)));
        int inside = 0;
        if (MathF.Abs(la.X) <= h.X - margin && MathF.Abs(lb.X) <= h.X - margin)
        {
            inside++;
        }

        if (MathF.Abs(la.Y) <= h.Y - margin && MathF.Abs(lb.Y) <= h.Y - margin)
        {
            inside++;
        }

        if (MathF.Abs(la.Z) <= h.Z - margin && MathF.Abs(lb.Z) <= h.Z - margin)
        {
            inside++;
        }

        return inside >= 2;
    }

    /// <summary>Whether segment a-b meets the box [min, max]; <paramref name="t"/> is where it first does (0 if a is inside).</summary>
    public static bool SegmentHitsAabb(Vector3 a, Vector3 b, Vector3 min, Vector3 max, out float t) =>
        SlabEntry(a, b - a, 1f, min, max, out t, out _);

    public static bool AabbOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X
        && minA.Y <= maxB.Y && maxA.Y >= minB.Y
        && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    public static bool Overlaps(in WorldShape a, in WorldShape b) => SignedDistance(a, b, out _) <= 0f;

    /// <summary>
    /// Distance between the surfaces of two shapes (negative: penetration depth). The normal points
    /// from <paramref name="b"/> toward <paramref name="a"/>: moving a by -distance along it separates them.
    /// </summary>
    public static float SignedDistance(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        if (a.IsRound && b.IsRound)
        {
            if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere)
            {
                Vector3 ab = a.Center - b.Center;
                float len = ab.Length();
                if (len > Epsilon)
                {
                    normal = ab / len;
                    return len - a.Radius - b.Radius;
                }
            }

            return RoundRound(a, b, out normal);
        }

        if (a.IsRound)
        {
            return RoundBox(a, b, out normal);
        }

        if (b.IsRound)
        {
            float d = RoundBox(b, a, out normal);
            normal = -normal;
            return d;
        }

        return BoxBox(a, b, out normal);
    }

    /// <summary>Nearest entry of a ray into the shape. A ray that starts inside does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, direction, out distance, out normal),
            ShapeKind.Sphere => RaySphereFromOutside(origin, direction, s.Center, s.Radius, out distance, out normal),
            _ => RayCapsule(s, origin, direction, out distance, out normal),
        };
        return hit && distance <= maxDistance;
    }

    /// <summary>Whether a ray meets the box [min, max] before <paramref name="maxDistance"/> (a start inside counts).</summary>
    public static bool RayHitsAabb(Vector3 origin, Vector3 direction, float maxDistance, Vector3 min, Vector3 max) =>
        SlabEntry(origin, direction, maxDistance, min, max, out _, out _);

    /// <summary>
    /// The slab test of an axis-aligned box: whether origin + direction * t meets [min, max] for
    /// some t in [0, <paramref name="tEnd"/>], and the first such t (0 when it misses).
    /// <paramref name="entryAxis"/> is the axis whose face that first t lies on, -1 when the start
    /// is already inside on every axis (or it misses); callers that do not want it discard it and
    /// the inlined copy drops the bookkeeping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SlabEntry(Vector3 origin, Vector3 direction, float tEnd, Vector3 min, Vector3 max, out float entry, out int entryAxis)
    {
        float tMin = 0f;
        float tMax = tEnd;
        entryAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i];
            float d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i])
                {
                    entry = 0f;
                    return false;
                }

                continue;
            }

            float inv = 1f / d;
            float t1 = (min[i] - o) * inv;
            float t2 = (max[i] - o) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tMin)
            {
                entryAxis = i;
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                entry = 0f;
                return false;
            }
        }

        entry = tMin;
        return true;
    }

    private static float RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        float d2 = ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 c1, out Vector3 c2);
        float d = MathF.Sqrt(d2);
        if (d > Epsilon)
        {
            normal = (c1 - c2) / d;
        }
        else
        {
            // The cores cross: push apart across both of them.
            Vector3 n = Vector3.Cross(a.P1 - a.P0, b.P1 - b.P0);
            Vector3 away = a.Center - b.Center;
            if (n.LengthSquared() > 1e-10f)
            {
                n = Vector3.Normalize(n);
                normal = Vector3.Dot(n, away) < 0f ? -n : n;
            }
            else
            {
                normal = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitY;
            }
        }

        return d - a.Radius - b.Radius;
    }

    private static float RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal)
    {
        float d2 = ClosestSegmentBox(box, round.P0, round.P1, out Vector3 onSegment, out Vector3 onBox);
        if (d2 > Epsilon * Epsilon)
        {
            float d = MathF.Sqrt(d2);
            normal = (onSegment - onBox) / d;
            return d - round.Radius;
        }

        // The core reaches into the box: take the separating axis that needs the shortest push.
        float best = float.PositiveInfinity;
        normal = Vector3.UnitY;
        Vector3 segDir = round.P1 - round.P0;
        bool hasDir = segDir.LengthSquared() > 1e-10f;

        // Cross axes only matter for a segment; a point core needs the three faces.
        for (int i = 0; i < 6; i++)
        {
            Vector3 axis;
            float bias = 1f;
            if (i < 3)
            {
                axis = box.BoxAxis(i);
            }
            else
            {
                if (!hasDir)
                {
                    break;
                }

                axis = Vector3.Cross(segDir, box.BoxAxis(i - 3));
                if (axis.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                axis = Vector3.Normalize(axis);

                // Prefer a face when an edge axis is just as short, so resting contacts stay flat.
                bias = 1.001f;
            }

            float boxC = Vector3.Dot(box.Center, axis);
            float boxR = BoxReach(box, axis);
            float s0 = Vector3.Dot(round.P0, axis);
            float s1 = Vector3.Dot(round.P1, axis);
            float sMin = MathF.Min(s0, s1) - round.Radius;
            float sMax = MathF.Max(s0, s1) + round.Radius;
            float pushPlus = boxC + boxR - sMin;
            float pushMinus = sMax - (boxC - boxR);
            float push = MathF.Min(pushPlus, pushMinus);
            if (push * bias < best)
            {
                best = push * bias;
                normal = pushPlus <= pushMinus ? axis : -axis;
            }
        }

        return -best;
    }

    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        Vector3 t = a.Center - b.Center;
        float minOverlap = float.PositiveInfinity;
        float maxSeparation = float.NegativeInfinity;
        Vector3 overlapNormal = Vector3.UnitY;
        Vector3 separationNormal = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            float bias = 1f;
            if (i < 3)
            {
                axis = a.BoxAxis(i);
            }
            else if (i < 6)
            {
                axis = b.BoxAxis(i - 3);
            }
            else
            {
                int k = i - 6;
                axis = Vector3.Cross(a.BoxAxis(k / 3), b.BoxAxis(k % 3));
                if (axis.LengthSquared() < 1e-8f)
                {
                    continue;
                }

                axis = Vector3.Normalize(axis);
                bias = 1.001f;
            }

            float dist = Vector3.Dot(t, axis);
            float overlap = BoxReach(a, axis) + BoxReach(b, axis) - MathF.Abs(dist);
            Vector3 n = dist >= 0f ? axis : -axis;
            if (overlap < 0f)
            {
                if (-overlap > maxSeparation)
                {
                    maxSeparation = -overlap;
                    separationNormal = n;
                }
            }
            else if (overlap * bias < minOverlap)
            {
                minOverlap = overlap * bias;
                overlapNormal = n;
            }
        }

        if (maxSeparation > float.NegativeInfinity)
        {
            normal = separationNormal;
            return maxSeparation;
        }

        normal = overlapNormal;
        return -minOverlap;
    }

    private static float BoxReach(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(axis, box.AxisX))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(axis, box.AxisY))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(axis, box.AxisZ));

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        normal = default;
        Vector3 o = box.ToBoxLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        Vector3 h = box.HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            distance = 0f;
            return false;
        }

        // From outside, a hit enters through a face at some t > 0, so there is always an entry axis.
        if (!SlabEntry(o, d, float.PositiveInfinity, -h, h, out distance, out int axis) || axis < 0)
        {
            distance = 0f;
            return false;
        }

        normal = box.BoxAxis(axis) * (d[axis] > 0f ? -1f : 1f);
        return true;
    }

    private static bool RaySphereFromOutside(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, direction);
        if (b > 0f)
        {
            return false;
        }

        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }

        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        Vector3 p = origin + direction * distance;
        normal = radius > 0f ? (p - center) / radius : -direction;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        float r = s.Radius;
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(origin, s.P0, s.P1)) <= r * r)
        {
            return false;
        }

        // The capsule is two end balls and the side of a cylinder; the first entry into any part is the hit.
        if (RaySphereFromOutside(origin, direction, s.P0, r, out float t0, out Vector3 n0))
        {
            distance = t0;
            normal = n0;
        }

        if (RaySphereFromOutside(origin, direction, s.P1, r, out float t1, out Vector3 n1) && t1 < distance)
        {
            distance = t1;
            normal = n1;
        }

        Vector3 axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            axis /= len;
            Vector3 m = origin - s.P0;
            Vector3 mPerp = m - axis * Vector3.Dot(m, axis);
            Vector3 dPerp = direction - axis * Vector3.Dot(direction, axis);
            float a = dPerp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t < distance)
                    {
                        float along = Vector3.Dot(m + direction * t, axis);
                        if (along >= 0f && along <= len)
                        {
                            distance = t;
                            Vector3 p = origin + direction * t;
                            normal = (p - (s.P0 + axis * along)) / r;
                        }
                    }
                }
            }
        }

        return distance < float.PositiveInfinity;
    }
}
