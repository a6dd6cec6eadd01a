namespace MergeSquad.Game.Flow;

/// <summary>
/// A behaviour the objects of one world reach through that world (its manager, analytics, overlay).
/// Two worlds in one process each have their own; the static names only read the world whose frame runs.
/// </summary>
public static class SceneService
{
    /// <summary>The world's live <typeparamref name="T"/>, or null.</summary>
    public static T? Of<T>(World world)
        where T : Behaviour => world.GetService<T>() is { } s && s.IsAlive() ? s : null;

    /// <summary>The <typeparamref name="T"/> of the world whose frame runs on this thread, or null between frames.</summary>
    public static T? OfCurrent<T>()
        where T : Behaviour => World.Current is { } w ? Of<T>(w) : null;

    /// <summary>What <paramref name="c"/>'s world holds as <typeparamref name="T"/>; an impossible state when there is none.</summary>
    public static T Require<T>(Component c)
        where T : Behaviour =>
        Of<T>(c.World) ?? throw new InvalidOperationException($"'{c.SceneObject.Name}' needs this world's {typeof(T).Name}, and there is none.");

    /// <summary>Makes <paramref name="self"/> its world's <typeparamref name="T"/>.</summary>
    public static void Take<T>(T self)
        where T : Behaviour => self.World.SetService(self);

    /// <summary>Frees the world's slot when <paramref name="self"/> still holds it.</summary>
    public static void Release<T>(T self)
        where T : Behaviour => self.World.RemoveService(self);
}
