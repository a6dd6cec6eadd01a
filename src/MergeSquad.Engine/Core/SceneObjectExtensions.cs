namespace MergeSquad.Engine;

public static class SceneObjectExtensions
{
    /// <summary>Null-safe: false for null and for objects that have been removed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && c.SceneObjectOrNull is { IsDestroyed: false };

    public static bool IsAlive(this Transform? t) => t != null && !t.SceneObject.IsDestroyed;
}
