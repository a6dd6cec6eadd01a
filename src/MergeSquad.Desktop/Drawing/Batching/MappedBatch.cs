using Raylib_cs;
using System.Numerics;
using System.Runtime.InteropServices;
using MergeSquad.Desktop.Drawing.Shading;

namespace MergeSquad.Desktop.Drawing.Batching;

/// <summary>
/// The library's batch of textured triangles and quads, kept in a mapped buffer instead of the
/// library's own: the same calls in the same order (begin with a mode and a texture, colour and
/// texture coordinate as state, corners, end), drawn with the library's program and matrices as
/// its batch draws them, so what comes out is the same to the pixel. The library's batch hands its
/// corners over by a call per flush, which makes a driver running the commands on its own thread
/// catch up with the whole scene first; this one hands nothing over. Where the driver keeps no
/// buffer mapped, or a frame holds more corners than its region, the calls go to the library's
/// batch as before (and the region is made bigger for the next frame).
/// </summary>
public sealed unsafe class MappedBatch : IDisposable
{
    private const int GlUnsignedByte = 0x1401;
    private const int PositionLocation = 0;
    private const int TexCoordLocation = 1;
    private const int ColorLocation = 3;

    /// <summary>The depth the library gives 2D corners after each flush, and its step at each end.</summary>
    private const float FirstDepth = -1f;
    private const float DepthStep = 1f / 20000f;

    /// <summary>Quads one indexed call draws: as many corners as 16-bit indices reach.</summary>
    public const int QuadsPerCall = (ushort.MaxValue + 1) / 4;

    private const int FirstCapacity = 32 * 1024;

    private readonly StreamBuffer? _stream;
    private readonly List<Draw> _draws = new();
    private Corner* _corners;
    private long _regionAt = -1;
    private int _capacity = FirstCapacity;
    private int _count;
    private int _flushedTo;
    private int _peak;
    private bool _overflowed;
    private bool _library = true;
    private bool _open;
    private DrawMode _mode;
    private uint _texture;
    private float _depth = FirstDepth;
    private Vector2 _texCoord;
    private uint _color = 0xFFFFFFFF;
    private uint _vertexArray;
    private uint _indexBuffer;

    public MappedBatch()
        : this(mapped: true)
    {
    }

    private MappedBatch(bool mapped)
    {
        _stream = mapped ? StreamBuffer.TryCreate() : null;
    }

    /// <summary>The same calls straight to the library's batch, for a drawer outside the frame's (the pause panel, say).</summary>
    public static MappedBatch Library { get; } = new(mapped: false);

    [StructLayout(LayoutKind.Sequential)]
    private struct Corner
    {
        public const int Size = 24;

        public Vector3 Position;
        public Vector2 TexCoord;
        public uint Color;
    }

    /// <summary>A run begun at corner <paramref name="First"/>; it holds the corners up to the next run's first (the last, up to the count).</summary>
    private record struct Draw(DrawMode Mode, uint Texture, int First);

    /// <summary>Just after the swap, before anything of the frame is drawn: takes the frame's region.</summary>
    public void BeginFrame()
    {
        if (_stream == null)
        {
            _library = true;
            return;
        }

        if (_overflowed || _peak * 2 > _capacity)
        {
            _capacity = Math.Max(_capacity, _peak * 2);
        }

        _stream.BeginFrame();
        _regionAt = _stream.Take((long)_capacity * Corner.Size);
        _corners = _regionAt >= 0 ? (Corner*)_stream.At(_regionAt) : null;
        _library = _regionAt < 0;
        _count = 0;
        _flushedTo = 0;
        _peak = 0;
        _overflowed = false;
        _draws.Clear();
        _depth = FirstDepth;
    }

    public void Begin(DrawMode mode, uint texture)
    {
        if (_library)
        {
            Batch.Begin(mode, texture);
            return;
        }

        _mode = mode;
        _texture = texture;
        _open = true;
        _draws.Add(new Draw(mode, texture, _count));
    }

    public void End()
    {
        if (_library)
        {
            Batch.End();
            return;
        }

        _open = false;
        _depth += DepthStep;
    }

    public void Color(byte r, byte g, byte b, byte a)
    {
        if (_library)
        {
            Rlgl.Color4ub(r, g, b, a);
            return;
        }

        _color = r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
    }

    public void TexCoord(float u, float v)
    {
        if (_library)
        {
            Rlgl.TexCoord2f(u, v);
            return;
        }

        _texCoord = new Vector2(u, v);
    }

    /// <summary>Room for <paramref name="corners"/> more in one go, as the library's limit check; past the region's end the rest of the frame goes to the library.</summary>
    public void Reserve(int corners)
    {
        if (_library)
        {
            Rlgl.CheckRenderBatchLimit(corners);
            return;
        }

        if (_count + corners <= _capacity)
        {
            return;
        }

        // The region is full: what it holds is drawn, and the library's batch takes over, state and all.
        _overflowed = true;
        _peak = Math.Max(_peak, _count + corners);
        bool open = _open;
        Flush();
        _library = true;
        if (open)
        {
            Batch.Begin(_mode, _texture);
        }

        Rlgl.Color4ub((byte)_color, (byte)(_color >> 8), (byte)(_color >> 16), (byte)(_color >> 24));
        Rlgl.TexCoord2f(_texCoord.X, _texCoord.Y);
        Rlgl.CheckRenderBatchLimit(corners);
    }

    /// <summary>A 2D corner, at the library's current 2D depth.</summary>
    public void Vertex(float x, float y)
    {
        if (_library)
        {
            Rlgl.Vertex2f(x, y);
            return;
        }

        Vertex(x, y, _depth);
    }

    public void Vertex(float x, float y, float z)
    {
        if (_library)
        {
            Rlgl.Vertex3f(x, y, z);
            return;
        }

        if (_count >= _capacity)
        {
            Reserve(1);
            Rlgl.Vertex3f(x, y, z);
            return;
        }

        _corners[_count++] = new Corner { Position = new Vector3(x, y, z), TexCoord = _texCoord, Color = _color };
    }

    /// <summary>Draws what was added since the last flush, as the library's flush does (and flushes the library's batch first).</summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (_library || _count == _flushedTo)
        {
            return;
        }

        _peak = Math.Max(_peak, _count);
        PrepareIndices();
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
        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.EnableVertexBuffer(_stream!.Id);
        for (int i = 0; i < _draws.Count; i++)
        {
            Draw d = _draws[i];
            int count = (i + 1 < _draws.Count ? _draws[i + 1].First : _count) - d.First;
            if (count == 0 || d.First < _flushedTo)
            {
                continue;
            }

            Rlgl.EnableTexture(d.Texture);
            if (d.Mode == DrawMode.Quads)
            {
                int quads = count / 4;
                for (int first = 0; first < quads; first += QuadsPerCall)
                {
                    Point(d.First + first * 4);
                    Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerCall, quads - first) * 6, null);
                }
            }
            else
            {
                Point(d.First);
                Rlgl.DrawVertexArray(0, count);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        // A run still open goes on after the flush as a fresh draw, as in the library's batch.
        _flushedTo = _count;
        _draws.Clear();
        if (_open)
        {
            _draws.Add(new Draw(_mode, _texture, _count));
        }

        _depth = FirstDepth;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        if (_vertexArray != 0)
        {
            Rlgl.UnloadVertexArray(_vertexArray);
            Rlgl.UnloadVertexBuffer(_indexBuffer);
        }
    }

    /// <summary>The attributes read from <paramref name="corner"/> of this frame's region on.</summary>
    private void Point(int corner)
    {
        int offset = checked((int)(_regionAt + (long)corner * Corner.Size));
        Rlgl.SetVertexAttribute(PositionLocation, 3, LitShader.GlFloat, false, Corner.Size, offset);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, LitShader.GlFloat, false, Corner.Size, offset + 12);
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, Corner.Size, offset + 20);
        Rlgl.EnableVertexAttribute(ColorLocation);
    }

    /// <summary>The batch's own vertex array, with the indices of a full call's quads: corners 0 1 2 and 0 2 3 of each.</summary>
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
}
