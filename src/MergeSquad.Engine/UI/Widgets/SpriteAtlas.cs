namespace MergeSquad.Engine.UI.Widgets;

/// <summary>A named set of sprites, handed out in the order they were added.</summary>
public sealed class SpriteAtlas
{
    private readonly List<Sprite> _sprites = new();

    public SpriteAtlas(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites != null)
        {
            _sprites.AddRange(sprites);
        }
    }

    public string Name { get; }

    public int SpriteCount => _sprites.Count;

    public IReadOnlyList<Sprite> Sprites => _sprites;

    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites.Add(sprite);
    }

    /// <summary>Copies the sprites, in order, into as much of <paramref name="into"/> as they fill; returns how many were copied.</summary>
    public int GetSprites(Sprite[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, _sprites.Count);
        _sprites.CopyTo(0, into, 0, n);
        return n;
    }

    /// <summary>The first sprite with this name, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        foreach (Sprite s in _sprites)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }
}
