namespace MergeSquad.Game.Flow;

/// <summary>A host that keeps itself, and what shares its object (the analytics wrapper), alive for the whole run.</summary>
public sealed class InitVantor : Behaviour
{
    private static InitVantor? _instance;

    public static InitVantor? Instance => _instance;

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this && _instance!.World == World)
        {
            SceneObject.Destroy();
            return;
        }

        _instance = this;
        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
