namespace MergeSquad.Game.Flow;

/// <summary>
/// The rule of a behaviour that lives across scene loads with one copy per world: the first copy
/// takes the world's slot and is kept, a later copy in the same world removes itself.
/// </summary>
internal static class KeptCopy
{
    /// <summary>Takes the world's slot for <paramref name="self"/>, or destroys it when another live copy holds it.</summary>
    /// <returns>Whether <paramref name="self"/> is the copy that is kept.</returns>
    public static bool Claim<T>(T self, bool keepAcrossLoads = true)
        where T : Behaviour
    {
        T? held = SceneService.Of<T>(self.World);
        if (held != null && held != self)
        {
            self.SceneObject.Destroy();
            return false;
        }

        SceneService.Take(self);
        if (keepAcrossLoads)
        {
            self.World.DontDestroyOnLoad(self.SceneObject);
        }

        return true;
    }
}
