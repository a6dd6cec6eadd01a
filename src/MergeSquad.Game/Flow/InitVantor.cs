namespace MergeSquad.Game.Flow;

/// <summary>A host that keeps itself, and what shares its object (the analytics wrapper), alive for the whole run.</summary>
public sealed class InitVantor : Behaviour
{
    private static InitVantor? _instance;

    public static InitVantor? Instance => _instance;

    protected override void Awake() => KeptCopy.Claim(ref _instance, this);

    protected override void OnDestroy() => KeptCopy.Release(ref _instance, this);
}
