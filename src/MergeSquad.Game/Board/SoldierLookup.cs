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
}
