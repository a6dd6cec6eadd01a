namespace MergeSquad.Engine;

/// <summary>The size of the picture in pixels; the front end keeps it up to date.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
