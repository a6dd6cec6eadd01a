/*
 * Fixes the layer numbers as constants and translates between number and name through one table,
 * so a new constant stays unknown to both lookups until it is added there.
 */
namespace MergeSquad.Engine;

/// <summary>The named layers of the game. Numbers not named here exist too (0..31), nameless.</summary>
public static class Layers
{
    /// <summary>
    /// Keep numbers within 0..31, since SceneObject.Layer throws outside that range, and distinct,
    /// since each is also a mask bit: Ground = 8 is 1 &lt;&lt; 8 = 256.
    /// </summary>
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

    /// <summary>
    /// Ordinal keys make lookups case-sensitive, so "ground" gives -1; "Ignore Raycast" has a space
    /// that its constant lacks.
    /// </summary>
    private static readonly Dictionary<string, int> s_byName = new(StringComparer.Ordinal)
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
    };

    /// <summary>The layer's number, or -1 for a name that is not a layer.</summary>
    public static int NameToLayer(string name) => s_byName.TryGetValue(name, out int n) ? n : -1;

    public static string LayerToName(int layer)
    {
        foreach (KeyValuePair<string, int> kv in s_byName)
        {
            if (kv.Value == layer)
            {
                return kv.Key;
            }
        }

        // A number without a name, such as 3, gives an empty string rather than an exception.
        return string.Empty;
    }
}
