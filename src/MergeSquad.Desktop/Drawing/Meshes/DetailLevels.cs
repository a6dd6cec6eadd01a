using MergeSquad.Engine.Rendering;

namespace MergeSquad.Desktop.Drawing.Meshes;

/// <summary>
/// Picks how finely a copy is drawn from how big it shows: a mesh seen small is swapped for its
/// coarser stand-ins, whose fewer faces look the same at that size but cost the renderer less.
/// </summary>
public static class DetailLevels
{
    /// <summary>
    /// Below the first width (in pixels, of the copy's bounding sphere) the first coarser
    /// stand-in is drawn; below the second, the one after that, and so on down the chain. The last
    /// step is for the smallest round parts (an enemy's eyes), a few pixels across in any crowd.
    /// </summary>
    public static ReadOnlySpan<float> CoarserBelow => [32f, 12f, 8f];

    /// <summary>
    /// The width on screen of a sphere <paramref name="depth"/> ahead of the eye along the view, for
    /// a projection that maps one unit at distance one to <paramref name="focalPixels"/> pixels.
    /// One the eye may be inside counts as unbounded.
    /// </summary>
    public static float PixelsAcross(float radius, float depth, float focalPixels) =>
        depth <= radius ? float.PositiveInfinity : 2f * radius * focalPixels / depth;

    /// <summary>The mesh to draw for a copy this many pixels across: the mesh itself or one of its coarser stand-ins.</summary>
    public static Mesh Pick(Mesh mesh, float pixelsAcross)
    {
        Mesh chosen = mesh;
        ReadOnlySpan<float> below = CoarserBelow;
        for (int level = 0; level < below.Length && pixelsAcross < below[level] && chosen.Coarser is { } next; level++)
        {
            chosen = next;
        }

        return chosen;
    }
}
