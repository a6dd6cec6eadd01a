namespace MergeSquad.Engine;

/// <summary>
/// A game's names for its layers. The engine knows layers only as numbers 0..31; the names, and
/// which numbers carry one, are the game's. A number left unnamed exists too, nameless.
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;

    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly string[] _byNumber = new string[Count];

    public LayerNames(IEnumerable<KeyValuePair<string, int>> names)
    {
        Array.Fill(_byNumber, string.Empty);
        foreach ((string name, int layer) in names)
        {
            if (layer is < 0 or >= Count)
            {
                throw new ArgumentOutOfRangeException(nameof(names), layer, $"Layer '{name}' is numbered outside 0..{Count - 1}.");
            }

            if (!_byName.TryAdd(name, layer) || _byNumber[layer].Length > 0)
            {
                throw new ArgumentException($"Layer '{name}' ({layer}) is named twice.", nameof(names));
            }

            _byNumber[layer] = name;
        }
    }

    /// <summary>The layer's number, or -1 for a name that is not a layer.</summary>
    public int NameToLayer(string name) => _byName.TryGetValue(name, out int n) ? n : -1;

    /// <summary>The mask of the named layers; a name that is not a layer is a fault.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"'{name}' is not a layer.", nameof(names));
            }

            mask |= 1 << layer;
        }

        return mask;
    }
}
