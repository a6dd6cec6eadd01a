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
        set => Change(ref _color, value);
    }

    /// <summary>Added after lighting, so the surface shows it even in shade.</summary>
    public Color Emission
    {
        get => _emission;
        set => Change(ref _emission, value);
    }

    /// <summary>Drawn in its colour alone, without light or shade (effects, markers).</summary>
    public bool Unlit
    {
        get => _unlit;
        set => Change(ref _unlit, value);
    }

    /// <summary>Grows whenever a property changes.</summary>
    public long Version { get; private set; }

    public Material Clone() => new(_color, Name) { Emission = _emission, Unlit = _unlit };

    public override string ToString() => Name.Length > 0 ? Name : $"Material {_color}";

    private void Change<T>(ref T field, T value)
        where T : struct, IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Version++;
        }
    }
}
