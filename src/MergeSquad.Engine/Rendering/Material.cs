namespace MergeSquad.Engine.Rendering;

/// <summary>How a surface looks: a main colour, an optional glow, and whether light affects it.</summary>
public sealed class Material
{
    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private bool _unlit;

    public Material()
    {
    }

    public Material(Color color, string name = "")
    {
        _color = color;
        Name = name;
    }

    public string Name { get; set; } = "";

    /// <summary>Main colour; tweens drive it (a hit flash may push channels above 1).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                Version++;
            }
        }
    }

    /// <summary>Added after lighting, so the surface shows it even in shade.</summary>
    public Color Emission
    {
        get => _emission;
        set
        {
            if (_emission != value)
            {
                _emission = value;
                Version++;
            }
        }
    }

    /// <summary>Drawn in its colour alone, without light or shade (effects, markers).</summary>
    public bool Unlit
    {
        get => _unlit;
        set
        {
            if (_unlit != value)
            {
                _unlit = value;
                Version++;
            }
        }
    }

    /// <summary>Grows whenever a property changes.</summary>
    public long Version { get; private set; }

    public Material Clone() => new(_color, Name) { Emission = _emission, Unlit = _unlit };

    public override string ToString() => Name.Length > 0 ? Name : $"Material {_color}";
}
