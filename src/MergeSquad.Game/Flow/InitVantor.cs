namespace MergeSquad.Game.Flow;

/// <summary>A host that keeps itself, and what shares its object (the analytics wrapper), alive for the whole run.</summary>
public sealed class InitVantor : Behaviour
{
    /// <summary>The host of the world whose frame runs on this thread; objects use <see cref="Of"/> with their own world.</summary>
    public static InitVantor? Instance => SceneService.OfCurrent<InitVantor>();

    /// <summary>The kept host of <paramref name="world"/>, or null.</summary>
    public static InitVantor? Of(World world) => SceneService.Of<InitVantor>(world);

    protected override void Awake() => KeptCopy.Claim(this);

    protected override void OnDestroy() => SceneService.Release(this);
}
