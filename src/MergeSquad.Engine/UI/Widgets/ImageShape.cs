namespace MergeSquad.Engine.UI.Widgets;

/// <summary>The outline drawn when an image has no sprite (and the mask over one that has).</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the box.</summary>
    Ellipse,

    /// <summary>An elliptical band <see cref="Image.RingThickness"/> of the radius wide (a loading ring).</summary>
    Ring,
}
