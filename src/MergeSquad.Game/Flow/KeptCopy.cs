namespace MergeSquad.Game.Flow;

/// <summary>
/// The rule of a behaviour that lives across scene loads with one copy per world: the first copy
/// takes the slot and is kept, a later copy in the same world removes itself.
/// </summary>
internal static class KeptCopy
{
    /// <summary>Takes <paramref name="slot"/> for <paramref name="self"/>, or destroys it when another live copy of the world holds it.</summary>
    /// <returns>Whether <paramref name="self"/> is the copy that is kept.</returns>
    public static bool Claim<T>(ref T? slot, T self)
        where T : Behaviour
    {
        if (slot.IsAlive() && slot != self && slot!.World == self.World)
        {
            self.SceneObject.Destroy();
            return false;
        }

        slot = self;
        self.World.DontDestroyOnLoad(self.SceneObject);
        return true;
    }

    /// <summary>Frees the slot when the kept copy goes.</summary>
    public static void Release<T>(ref T? slot, T self)
        where T : Behaviour
    {
        if (slot == self)
        {
            slot = null;
        }
    }
}
