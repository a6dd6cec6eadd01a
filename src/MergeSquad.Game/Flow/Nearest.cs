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

            float d = Vector3.Distance(from, o.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o.Transform;
            }
        }

        return best;
    }
}
