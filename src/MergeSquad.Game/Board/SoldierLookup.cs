using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Board;

internal static class SoldierLookup
{
    /// <summary>The soldier a collider belongs to: on the object itself or on one of its parents.</summary>
    public static Soldier? GetComponentInParentSoldier(this SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            Soldier? s = t.SceneObject.GetComponent<Soldier>();
            if (s != null)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether a soldier other than <paramref name="except"/> belongs to the cell. A cell's trigger
    /// flag drops while its soldier glides back from a refused drop, so the flag alone can offer a
    /// cell that is about to be taken again.
    /// </summary>
    public static bool IsClaimed(GameManager gm, int cell, Soldier? except = null)
    {
        foreach (SceneObject o in gm.currentSoldiersInGame)
        {
            Soldier? s = o.IsAlive() ? o.GetComponent<Soldier>() : null;
            if (s != null && s != except && s.currentSocket == cell)
            {
                return true;
            }
        }

        return false;
    }
}
