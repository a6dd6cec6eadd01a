namespace MergeSquad.Game;

/// <summary>The game's layers: what collides with what, and what a ray or overlap looks for.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Soldier = 9;
    public const int Socket = 10;
    public const int Enemy = 11;
    public const int Bullet = 12;
    public const int Effect = 13;

    /// <summary>The same layers by name.</summary>
    public static readonly LayerNames Names = new(new Dictionary<string, int>
    {
        ["Default"] = Default,
        ["TransparentFX"] = TransparentFX,
        ["Ignore Raycast"] = IgnoreRaycast,
        ["Water"] = Water,
        ["UI"] = UI,
        ["Ground"] = Ground,
        ["Soldier"] = Soldier,
        ["Socket"] = Socket,
        ["Enemy"] = Enemy,
        ["Bullet"] = Bullet,
        ["Effect"] = Effect,
    });
}
