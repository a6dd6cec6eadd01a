using System.Numerics;

namespace MergeSquad.Desktop.Autoplay;

/// <summary>
/// How the player steers the squad in a fight, on the ground plane (x, z): close in on the
/// nearest enemy while it is out of reach, stand and shoot inside the band, back off from any
/// enemy that comes too close, and slide sideways along whatever blocks the way.
/// </summary>
public static class Steering
{
    /// <summary>Farther than this, the squad walks toward the nearest enemy (the guns reach a little over 8).</summary>
    public const float ApproachDistance = 7f;

    /// <summary>Nearer than this, the squad backs away.</summary>
    public const float RetreatDistance = 3f;

    // Tried in this order when the way is blocked: 45, 90 and 135 degrees to the chosen side, then the other.
    private static readonly float[] s_turns = { 45f, 90f, 135f };

    /// <summary>The wanted direction: unit length, or zero to stand still.</summary>
    public static Vector2 Desired(Vector2 mover, ReadOnlySpan<Vector2> enemies)
    {
        if (enemies.Length == 0)
        {
            return Vector2.Zero;
        }

        Vector2 nearest = enemies[0];
        float nearestDistance = float.PositiveInfinity;
        Vector2 away = Vector2.Zero;
        bool threatened = false;
        for (int i = 0; i < enemies.Length; i++)
        {
            Vector2 d = mover - enemies[i];
            float len = d.Length();
            if (len < nearestDistance)
            {
                nearestDistance = len;
                nearest = enemies[i];
            }

            if (len < RetreatDistance)
            {
                threatened = true;
                // Closer enemies push harder; one standing on the squad pushes in some fixed way.
                Vector2 dir = len > 1e-3f ? d / len : Vector2.UnitY * -1f;
                away += dir * (RetreatDistance - len + 0.25f);
            }
        }

        if (threatened)
        {
            if (away.LengthSquared() < 1e-6f)
            {
                // Surrounded evenly: step out across the line to the nearest one.
                Vector2 toNearest = nearest - mover;
                return toNearest.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-toNearest.Y, toNearest.X)) : Vector2.UnitX;
            }

            return Vector2.Normalize(away);
        }

        if (nearestDistance > ApproachDistance)
        {
            return Vector2.Normalize(nearest - mover);
        }

        return Vector2.Zero;
    }

    /// <summary>
    /// The wanted direction if it is free, else the nearest free turn from it, first to
    /// <paramref name="side"/> (1 or -1), then to the other side, which becomes the side
    /// for next time. Zero when every way is blocked.
    /// </summary>
    public static Vector2 AroundObstacles(Vector2 wanted, Func<Vector2, bool> blocked, ref int side)
    {
        if (wanted == Vector2.Zero || !blocked(wanted))
        {
            return wanted;
        }

        foreach (float turn in s_turns)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                int s = pass == 0 ? side : -side;
                Vector2 d = Rotate(wanted, s * turn);
                if (!blocked(d))
                {
                    side = s;
                    return d;
                }
            }
        }

        return Vector2.Zero;
    }

    /// <summary>Turns a ground direction (x, z) by degrees; a positive turn takes +x toward +z.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
