namespace MergeSquad.Game.Flow;

/// <summary>
/// The one nearest-target rule of soldiers, enemies and the air strike: straight-line distance
/// over a list, dead entries skipped, strictly smaller wins, so the earlier entry wins a tie.
/// </summary>
public static class Nearest
{
    public static Transform? In(List<SceneObject> list, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            SceneObject o = list[i];
            if (!o.IsAlive())
            {
                continue;
            }

            // Squared lengths order points as their lengths do, without a root per entry.
            float d = Vector3.DistanceSquared(from, o.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o.Transform;
            }
        }

        return best;
    }

    /// <summary>
    /// <see cref="In"/> for several points at once, each answer in <paramref name="nearest"/> at
    /// the point's index: the list is read once, whatever the number of points (a whole squad aiming).
    /// </summary>
    public static void InEach(List<SceneObject> list, ReadOnlySpan<Vector3> from, Span<Transform?> nearest, Span<float> distances)
    {
        int n = from.Length;
        nearest[..n].Clear();
        distances[..n].Fill(float.PositiveInfinity);
        for (int i = 0; i < list.Count; i++)
        {
            SceneObject o = list[i];
            if (!o.IsAlive())
            {
                continue;
            }

            Vector3 p = o.Transform.Position;
            for (int k = 0; k < n; k++)
            {
                float d = Vector3.DistanceSquared(from[k], p);
                if (d < distances[k])
                {
                    distances[k] = d;
                    nearest[k] = o.Transform;
                }
            }
        }

        for (int k = 0; k < n; k++)
        {
            distances[k] = MathF.Sqrt(distances[k]);
        }
    }
}
