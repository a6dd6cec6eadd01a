using MergeSquad.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Batching;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Drawing.Shading;

/// <summary>
/// Soft round shadows: one flat quad per <see cref="BlobShadow"/> with a dark radial fade, drawn
/// after every mesh (so the ground is already there) and before the particles. They test the depth
/// but leave it alone, so a body standing in its own shadow still shows its feet. They go into
/// the frame's mapped batch ahead of the particles.
/// </summary>
public sealed class ShadowPass : IDisposable
{
    private readonly Texture2D _texture;

    public ShadowPass()
    {
        Image blob = Raylib.GenImageGradientRadial(64, 64, 0.15f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _texture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    /// <summary>Call with back-face culling and depth writes off.</summary>
    public void Draw(IReadOnlyList<BlobShadow> shadows, in ViewFrustum frustum, MappedBatch batch, DrawCounter counter)
    {
        if (shadows.Count == 0)
        {
            return;
        }

        batch.Begin(DrawMode.Quads, _texture.Id);
        for (int i = 0; i < shadows.Count; i++)
        {
            BlobShadow s = shadows[i];
            MergeSquad.Engine.Transform t = s.Transform;
            Vector3 scale = t.LossyScale;
            float across = s.Size.X * MathF.Abs(scale.X) * 0.5f;
            float along = s.Size.Y * MathF.Abs(scale.Z) * 0.5f;
            Vector3 centre = s.Centre;

            // Out of view first: in a crowd most shadows are, and the caster is another object to read.
            if (!frustum.MayShow(centre, MathF.Max(across, along)) || !s.Shows)
            {
                continue;
            }

            // The patch turns with the object's heading only; a tilted body still casts a flat shadow.
            Vector3 f = t.Forward;
            var forward = new Vector3(f.X, 0f, f.Z);
            float len = forward.Length();
            forward = len > 1e-4f ? forward / len : Vector3.UnitZ;
            var right = new Vector3(forward.Z, 0f, -forward.X);
            Vector3 dx = right * across, dz = forward * along;
            byte a = (byte)(Math.Clamp(s.Darkness, 0f, 1f) * 255f);
            batch.Reserve(4);
            batch.Color(12, 20, 16, a);
            Vertex(batch, centre - dx + dz, 0f, 0f);
            Vertex(batch, centre - dx - dz, 0f, 1f);
            Vertex(batch, centre + dx - dz, 1f, 1f);
            Vertex(batch, centre + dx + dz, 1f, 0f);
        }

        batch.End();
        counter.Add();
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);

    private static void Vertex(MappedBatch batch, Vector3 p, float u, float v)
    {
        batch.TexCoord(u, v);
        batch.Vertex(p.X, p.Y, p.Z);
    }
}
