using Raylib_cs;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Batching;

namespace MergeSquad.Desktop.Drawing.Text;

/// <summary>Writes glyph quads into a batch, on a plane given by an origin and right/up axes.</summary>
public struct Glyph3DSink : IGlyphSink
{
    public Vector3 Origin;
    public Vector3 Right;
    public Vector3 Up;

    /// <summary>Text-space point that lands on <see cref="Origin"/> (alignment).</summary>
    public Vector2 Anchor;

    /// <summary>World units per text unit.</summary>
    public float Scale;
    public Vector2 TextureSize;
    public Color Color;

    /// <summary>Where the quads go: the frame's batch, or (null) the library's own.</summary>
    public MappedBatch? Batch;

    public void Glyph(Rectangle box, Rectangle source)
    {
        Vector3 topLeft = Point(box.X, box.Y);
        Vector3 bottomLeft = Point(box.X, box.Y + box.Height);
        Vector3 bottomRight = Point(box.X + box.Width, box.Y + box.Height);
        Vector3 topRight = Point(box.X + box.Width, box.Y);
        float u0 = source.X / TextureSize.X, v0 = source.Y / TextureSize.Y;
        float u1 = (source.X + source.Width) / TextureSize.X, v1 = (source.Y + source.Height) / TextureSize.Y;

        MappedBatch batch = Batch ?? MappedBatch.Library;
        batch.Reserve(4);
        batch.Color(Color.R, Color.G, Color.B, Color.A);
        batch.TexCoord(u0, v0);
        batch.Vertex(topLeft.X, topLeft.Y, topLeft.Z);
        batch.TexCoord(u0, v1);
        batch.Vertex(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        batch.TexCoord(u1, v1);
        batch.Vertex(bottomRight.X, bottomRight.Y, bottomRight.Z);
        batch.TexCoord(u1, v0);
        batch.Vertex(topRight.X, topRight.Y, topRight.Z);
    }

    private readonly Vector3 Point(float x, float y) =>
        Origin + Right * ((x - Anchor.X) * Scale) - Up * ((y - Anchor.Y) * Scale);
}
