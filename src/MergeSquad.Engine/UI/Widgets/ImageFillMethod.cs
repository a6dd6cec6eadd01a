namespace MergeSquad.Engine.UI.Widgets;

public enum ImageFillMethod
{
    /// <summary>The whole image shows.</summary>
    None,

    /// <summary>A share of the width shows, from the left (or the right with a right origin).</summary>
    Horizontal,

    /// <summary>A share of the height shows, from the bottom (or the top with a top origin).</summary>
    Vertical,

    /// <summary>A pie slice about the centre, from <see cref="Image.FillOrigin"/> round.</summary>
    Radial360,
}
