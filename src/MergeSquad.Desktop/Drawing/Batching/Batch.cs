using Raylib_cs;

namespace MergeSquad.Desktop.Drawing.Batching;

/// <summary>Starts and ends textured primitives in the library's batch.</summary>
public static class Batch
{
    /// <summary>
    /// The texture is set on both sides of Begin: Begin with a new mode resets the batch's texture,
    /// and a texture change alone opens a batch entry that may still carry another mode.
    /// </summary>
    public static void Begin(DrawMode mode, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
