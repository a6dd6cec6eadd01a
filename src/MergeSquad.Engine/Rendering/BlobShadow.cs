using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object: an ellipse <see cref="Size"/> across (x, z in
/// the object's heading, times its scale) lying flat at <see cref="Height"/>, or just under the
/// object when no height is given. It shows only while <see cref="Caster"/> (if set) is drawn, so
/// a hidden body leaves no shadow. Drawing only: it touches nothing the game reads.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Width across and length along the object's heading, in world units before scale.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>Opacity at the centre, 0 to 1.</summary>
    public float Darkness { get; set; } = 0.35f;

    /// <summary>World height the patch lies at; null lays it a little above the object's own position.</summary>
    public float? Height { get; set; }

    /// <summary>The renderer the shadow belongs to; while it is off, so is the shadow.</summary>
    public Renderer? Caster { get; set; }

    /// <summary>Whether the shadow is to be drawn this frame.</summary>
    public bool Shows => Caster == null || Caster.IsActiveAndEnabled;

    /// <summary>Centre of the patch in the world.</summary>
    public Vector3 Centre
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector3(p.X, Height ?? p.Y + 0.02f, p.Z);
        }
    }

    internal override void OnEngineEnable() => World.Rendering.Register(this);

    internal override void OnEngineDisable() => World.Rendering.Unregister(this);
}
