namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// Counts what a frame hands to the graphics card: every mesh drawn, and every group of batched
/// quads (a text, an emitter's particles, a UI element) as one.
/// </summary>
public sealed class DrawCounter
{
    public int ThisFrame { get; private set; }

    public void BeginFrame() => ThisFrame = 0;

    public void Add(int n = 1) => ThisFrame += n;
}
