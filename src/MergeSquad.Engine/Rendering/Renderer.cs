namespace MergeSquad.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with one material per sub-mesh (the first for a plain mesh).</summary>
public abstract class Renderer : Component
{
    /// <summary>The materials in use; a highlight swaps entries here.</summary>
    public List<Material> Materials { get; } = new();

    /// <summary>The first material; setting it replaces the first entry (or adds one).</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value == null)
            {
                Materials.Clear();
            }
            else if (Materials.Count == 0)
            {
                Materials.Add(value);
            }
            else
            {
                Materials[0] = value;
            }
        }
    }

    /// <summary>The geometry to draw (for a skinned renderer, its shared mesh before blending).</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>Where the render system keeps this renderer, so leaving needs no search; -1 when not kept.</summary>
    internal int RegistryIndex { get; set; } = -1;

    internal override void OnEngineEnable() => World.Rendering.Register(this);

    internal override void OnEngineDisable() => World.Rendering.Unregister(this);
}
