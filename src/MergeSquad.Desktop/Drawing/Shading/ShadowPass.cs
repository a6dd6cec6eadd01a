using MergeSquad.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using System.Runtime.InteropServices;
using MergeSquad.Desktop.Drawing.Batching;
using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Drawing.Shading;

/// <summary>
/// Soft round shadows: one flat quad per <see cref="BlobShadow"/> with a dark radial fade, drawn
/// after every mesh (so the ground is already there) and before the particles. They test the depth
/// but leave it alone, so a body standing in its own shadow still shows its feet. A crowd's
/// shadows are written straight into a mapped buffer and drawn in one call, with the library's own
/// program and matrices, so they come out as its batch would draw them; where the driver keeps no
/// buffer mapped they go through the library's batch.
/// </summary>
public sealed unsafe class ShadowPass : IDisposable
{
    private const int GlUnsignedByte = 0x1401;
    private const int PositionLocation = 0;
    private const int TexCoordLocation = 1;
    private const int ColorLocation = 3;

    /// <summary>Quads one indexed call draws: as many corners as 16-bit indices reach.</summary>
    public const int QuadsPerCall = (ushort.MaxValue + 1) / 4;

    private readonly Texture2D _texture;
    private readonly StreamBuffer? _stream;
    private readonly List<Corner> _corners = new();
    private uint _vertexArray;
    private uint _indexBuffer;

    /// <summary>A quad's corner as the library's batch keeps it: place, texture coordinate, colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Corner
    {
        public const int Size = 24;

        public Vector3 Position;
        public Vector2 TexCoord;
        public uint Color;
    }

    public ShadowPass()
    {
        Image blob = Raylib.GenImageGradientRadial(64, 64, 0.15f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _texture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _stream = StreamBuffer.TryCreate();
    }

    /// <summary>Just after the swap, before anything of the frame is drawn.</summary>
    public void BeginFrame() => _stream?.BeginFrame();

    /// <summary>Call with back-face culling and depth writes off.</summary>
    public void Draw(IReadOnlyList<BlobShadow> shadows, in ViewFrustum frustum, DrawCounter counter)
    {
        if (shadows.Count == 0)
        {
            return;
        }

        _corners.Clear();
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
            uint color = 12u | (20u << 8) | (16u << 16) | ((uint)a << 24);
            Add(centre - dx + dz, 0f, 0f, color);
            Add(centre - dx - dz, 0f, 1f, color);
            Add(centre + dx - dz, 1f, 1f, color);
            Add(centre + dx + dz, 1f, 0f, color);
        }

        if (_corners.Count > 0 && !DrawMapped())
        {
            DrawBatched();
        }

        counter.Add();
    }

    public void Dispose()
    {
        _stream?.Dispose();
        if (_vertexArray != 0)
        {
            Rlgl.UnloadVertexArray(_vertexArray);
            Rlgl.UnloadVertexBuffer(_indexBuffer);
        }

        Raylib.UnloadTexture(_texture);
    }

    private void Add(Vector3 p, float u, float v, uint color) =>
        _corners.Add(new Corner { Position = p, TexCoord = new Vector2(u, v), Color = color });

    /// <summary>The quads in one call from the stream, as the library's batch draws quads: two triangles each, through its own program.</summary>
    private bool DrawMapped()
    {
        if (_stream == null)
        {
            return false;
        }

        int quads = _corners.Count / 4;
        long at = _stream.Take((long)_corners.Count * Corner.Size);
        if (at < 0)
        {
            return false;
        }

        CollectionsMarshal.AsSpan(_corners).CopyTo(_stream.Items<Corner>(at, _corners.Count));
        PrepareIndices();

        // Whatever the library has queued is drawn first, then the quads with the uniforms its batch sets.
        Rlgl.DrawRenderBatchActive();
        uint program = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(program);
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture.Id);

        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.EnableVertexBuffer(_stream.Id);

        // 16-bit indices (the library's indexed call takes no other) reach so many quads; more go in further calls.
        for (int first = 0; first < quads; first += QuadsPerCall)
        {
            int offset = checked((int)(at + (long)first * 4 * Corner.Size));
            Rlgl.SetVertexAttribute(PositionLocation, 3, LitShader.GlFloat, false, Corner.Size, offset);
            Rlgl.EnableVertexAttribute(PositionLocation);
            Rlgl.SetVertexAttribute(TexCoordLocation, 2, LitShader.GlFloat, false, Corner.Size, offset + 12);
            Rlgl.EnableVertexAttribute(TexCoordLocation);
            Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, Corner.Size, offset + 20);
            Rlgl.EnableVertexAttribute(ColorLocation);
            Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerCall, quads - first) * 6, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return true;
    }

    /// <summary>The pass's own vertex array, with the indices of a full call's quads: corners 0 1 2 and 0 2 3 of each, as the library's batch draws them.</summary>
    private void PrepareIndices()
    {
        if (_vertexArray != 0)
        {
            return;
        }

        ushort[] indices = new ushort[QuadsPerCall * 6];
        for (int q = 0; q < QuadsPerCall; q++)
        {
            int c = q * 4;
            int k = q * 6;
            indices[k] = (ushort)c;
            indices[k + 1] = (ushort)(c + 1);
            indices[k + 2] = (ushort)(c + 2);
            indices[k + 3] = (ushort)c;
            indices[k + 4] = (ushort)(c + 2);
            indices[k + 5] = (ushort)(c + 3);
        }

        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        fixed (ushort* data = indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>The quads through the library's batch.</summary>
    private void DrawBatched()
    {
        Batch.Begin(DrawMode.Quads, _texture.Id);
        ReadOnlySpan<Corner> corners = CollectionsMarshal.AsSpan(_corners);
        for (int q = 0; q < corners.Length; q += 4)
        {
            uint color = corners[q].Color;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub((byte)color, (byte)(color >> 8), (byte)(color >> 16), (byte)(color >> 24));
            for (int k = q; k < q + 4; k++)
            {
                Rlgl.TexCoord2f(corners[k].TexCoord.X, corners[k].TexCoord.Y);
                Rlgl.Vertex3f(corners[k].Position.X, corners[k].Position.Y, corners[k].Position.Z);
            }
        }

        Batch.End();
    }
}
