namespace MergeSquad.Engine.Rendering;

/// <summary>
/// Text in the world. It lies in its object's local xy plane, read from behind (a viewer looking
/// along the object's forward), unless <see cref="Billboard"/> turns it to the camera. Glyphs are
/// <see cref="FontSize"/> world units tall, times the object's scale in y.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Glyph height in world units before the object's scale.</summary>
    public float FontSize { get; set; } = 1f;

    /// <summary>Always faces the camera instead of following the object's rotation.</summary>
    public bool Billboard { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Width of a contrasting outline round the glyphs, as a share of the glyph height; 0 draws none.</summary>
    public float Outline { get; set; }

    /// <summary>The outline's colour; null picks black or white, whichever stands out from <see cref="Color"/>.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Drawn over everything in the scene, never hidden behind a model.</summary>
    public bool OnTop { get; set; }

    /// <summary>Glyph height in the world as drawn.</summary>
    public float WorldFontSize => FontSize * Transform.LossyScale.Y;

    internal override void OnEngineEnable() => World.Rendering.Register(this);

    internal override void OnEngineDisable() => World.Rendering.Unregister(this);
}
