namespace MergeSquad.Engine.Tests;

/// <summary>Layers as a game would name them, for the tests of masks, rays, overlaps and triggers.</summary>
internal static class Layers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int Soldier = 9;
    public const int Socket = 10;
    public const int Enemy = 11;
    public const int Bullet = 12;

    public static readonly LayerNames Names = new(new Dictionary<string, int>
    {
        ["Default"] = Default,
        ["Ground"] = Ground,
        ["Soldier"] = Soldier,
        ["Socket"] = Socket,
        ["Enemy"] = Enemy,
        ["Bullet"] = Bullet,
    });
}
