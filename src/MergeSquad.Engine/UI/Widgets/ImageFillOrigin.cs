namespace MergeSquad.Engine.UI.Widgets;

/// <summary>Where a fill starts: for a radial fill the edge its first ray points at.</summary>
public enum ImageFillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
