using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using EngineCamera = MergeSquad.Engine.Rendering.Camera;
using EngineColor = MergeSquad.Engine.Color;
using EngineMaterial = MergeSquad.Engine.Rendering.Material;
using EngineMesh = MergeSquad.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using Transform = MergeSquad.Engine.Transform;
using MergeSquad.Desktop.Drawing.Batching;
using MergeSquad.Desktop.Drawing.Meshes;
using MergeSquad.Desktop.Drawing.Shading;
using MergeSquad.Desktop.Drawing.Text;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// The 3D picture: every renderer through the lit shader with the engine camera's own matrices,
/// copies of one mesh in one instanced call (solid ones near to far, copies seen small through
/// their mesh's coarser stand-ins, blend shapes mixed on the card), then see-through surfaces far
/// to near, particles as soft round billboards and world text as glyph quads in the scene.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    /// <summary>
    /// The fewest solid faces sent before the queue is handed to the driver mid-frame. A software
    /// renderer starts filling only once handed the queue, but every hand-over costs this thread a
    /// fresh queue and the renderer a pass of its own over the screen's tiles. So a big frame is
    /// handed over once, halfway through its solid faces (its threads fill the first half while the
    /// second is sent), and a small one only at its end.
    /// </summary>
    public const int FacesPerFlush = 20_000;

    /// <summary>Solid faces to send before the one mid-frame hand-over, for a frame of <paramref name="solidFaces"/>.</summary>
    public static int FlushAfter(int solidFaces) => Math.Max(FacesPerFlush, solidFaces / 2 + 1);

    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly GameFont _font;
    private readonly DrawCounter _counter;
    private readonly MappedBatch _batch;
    private readonly Texture2D _particleTexture;
    private readonly InstanceBatcher _batcher = new();
    private readonly ShadowPass _shadows = new();
    private Matrix4x4 _viewProjection;
    private Vector3 _eye;
    private Vector3 _viewAxis;
    private float _focalPixels;

    // A copy whose bounds span more than twice the window (or hold the eye) is ground or scenery the rest stands on.
    private float _backdropPixels;
    private ViewFrustum _frustum;
    private readonly FigureCuller _figures = new();
    private readonly List<(float Depth, Renderer Renderer, int Figure, float Scale)> _transparent = new();
    private readonly Comparison<(float Depth, Renderer Renderer, int Figure, float Scale)> _farFirst =
        static (a, b) => b.Depth.CompareTo(a.Depth);

    public SceneRenderer(GameFont font, DrawCounter counter, MappedBatch batch)
    {
        _font = font;
        _counter = counter;
        _batch = batch;
        Image disc = Raylib.GenImageGradientRadial(64, 64, 0.35f, RlColor.White, new RlColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    public MeshCache Meshes => _meshes;

    public void Draw(World world, EngineCamera camera)
    {
        RenderSystem rendering = world.Rendering;
        _shader.BeginFrame();
        _meshes.BeginFrame(world.FrameCount);
        Matrix4x4 view = ShakenView(camera.ViewMatrix, rendering.ViewShake);
        Vector3 eye = camera.Transform.Position + Vector3.Transform(rendering.ViewShake.Offset, camera.Transform.Rotation);
        Vector3 viewAxis = camera.Transform.Forward;
        Vector3 up = camera.Transform.Up;
        if (rendering.ViewFocus.IsFocusing)
        {
            view = rendering.ViewFocus.Apply(view, camera.ScreenCentreSlope);
            (eye, viewAxis, up) = Placement(view, eye, viewAxis, up);
        }

        _eye = eye;
        _viewAxis = viewAxis;
        _focalPixels = camera.ProjectionMatrix.M22 * world.Screen.Height * 0.5f;
        _backdropPixels = 2f * MathF.Max(world.Screen.Width, world.Screen.Height);

        // Enter 3D the library's way (depth test, batch flushed), then swap in our matrices.
        Raylib.BeginMode3D(new Camera3D(eye, eye + viewAxis, up, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.EnableBackfaceCulling();
        _shader.SetFrame(rendering.RenderSettings, rendering.Lights, eye);

        _viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        _frustum = new ViewFrustum(_viewProjection);
        ReadOnlySpan<Renderer?> renderers = rendering.RendererSlots;
        _figures.BeginFrame(world.FrameCount, _frustum, eye, viewAxis, _focalPixels, renderers.Length, world.HierarchyVersion);
        _transparent.Clear();
        _batcher.Clear();
        for (int i = 0; i < renderers.Length; i++)
        {
            // A blank left by a renderer gone since the list was last closed up.
            if (renderers[i] is not { } r)
            {
                continue;
            }

            // A figure out of view is passed over whole, its parts untouched.
            int hidden = _figures.HiddenRun(i, renderers);
            if (hidden > 0)
            {
                i += hidden - 1;
                continue;
            }

            if (_figures.Skip(r, i, out int figure, out float scale))
            {
                continue;
            }

            EngineMaterial? material = r.Material;
            if (material != null && material.Color.A < 0.999f)
            {
                _transparent.Add((Vector3.Dot(r.Transform.Position - eye, viewAxis), r, figure, scale));
                continue;
            }

            Add(r, material, figure, scale, transparent: false);
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farFirst);
            foreach ((float _, Renderer r, int figure, float scale) in _transparent)
            {
                Add(r, r.Material, figure, scale, transparent: true);
            }
        }

        _batcher.Build();
        DrawBatches();

        // Quads from here on: seen from either side, and not hiding what lies behind their edges.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _shadows.Draw(rendering.Shadows, _frustum, _batch, _counter);
        DrawParticles(rendering.ParticleEmitters, camera);
        DrawTexts(rendering.TextMeshes, camera);
        _batch.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>Where a view matrix puts the eye, and its forward and up axes in the world.</summary>
    public static (Vector3 Eye, Vector3 Forward, Vector3 Up) Placement(in Matrix4x4 view, Vector3 eye, Vector3 forward, Vector3 up)
    {
        if (!Matrix4x4.Invert(view, out Matrix4x4 inverse))
        {
            return (eye, forward, up);
        }

        return (inverse.Translation, Vector3.Normalize(new Vector3(inverse.M31, inverse.M32, inverse.M33)), Vector3.Normalize(new Vector3(inverse.M21, inverse.M22, inverse.M23)));
    }

    /// <summary>The camera's view moved by the picture's shake: shifted in the camera's own axes and rolled about its view axis.</summary>
    public static Matrix4x4 ShakenView(in Matrix4x4 view, ViewShake shake)
    {
        if (!shake.IsShaking)
        {
            return view;
        }

        return view * Matrix4x4.CreateTranslation(-shake.Offset) * Matrix4x4.CreateRotationZ(shake.Roll * MathUtil.Deg2Rad);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        _shadows.Dispose();
        Raylib.UnloadTexture(_particleTexture);
    }

    private void Add(Renderer r, EngineMaterial? material, int figure, float scale, bool transparent)
    {
        if (r.DrawnMesh is not { } mesh)
        {
            return;
        }

        var skinned = r as SkinnedMeshRenderer;
        GpuMesh? gpu;
        bool cardShapes = false;
        if (skinned != null && mesh.BlendShapeCount > 0)
        {
            // Shapes the card can blend keep every copy on the one shared upload.
            cardShapes = _meshes.TryGetWithShapes(mesh, out gpu);
            if (!cardShapes && !_meshes.TryGet(skinned, out gpu))
            {
                return;
            }
        }
        else if (!_meshes.TryGet(mesh, out gpu))
        {
            return;
        }

        if (gpu == null)
        {
            return;
        }

        float reach = gpu.BoundsRadius + (cardShapes ? gpu.ShapeReach : 0f);
        if (_figures.Tiny(figure, scale, reach))
        {
            return;
        }

        Matrix4x4 model = r.Transform.LocalToWorldMatrix;
        (Vector3 center, float radius) = ViewFrustum.Bounds(model, gpu.BoundsCenter, reach);
        _figures.Drawn(figure, center, radius);
        if (!_frustum.MayShow(center, radius))
        {
            return;
        }

        float depth = Vector3.Dot(center - _eye, _viewAxis);
        float pixels = DetailLevels.PixelsAcross(radius, depth, _focalPixels);

        // A copy blended on the processor has an upload of its own, so it keeps its full detail.
        if (mesh.Coarser != null && (cardShapes || skinned == null || !skinned.IsBlended))
        {
            EngineMesh picked = DetailLevels.Pick(mesh, pixels);
            if (picked != mesh && (cardShapes ? _meshes.TryGetWithShapes(picked, out GpuMesh? coarse) : _meshes.TryGet(picked, out coarse)))
            {
                gpu = coarse;
            }
        }

        Vector4 shape = cardShapes ? Weights(skinned!, gpu.ShapeCount) : default;

        // A mirroring scale turns the faces' winding inside out, so those copies get runs of their own.
        bool mirrored = model.GetDeterminant() < 0f;
        bool unlit = material is { Unlit: true };
        InstanceData data = LitShader.Instance(material, model, shape);
        if (transparent)
        {
            _batcher.AddTransparent(gpu, unlit, mirrored, data);
        }
        else
        {
            _batcher.AddOpaque(gpu, unlit, mirrored, data, depth, backdrop: pixels > _backdropPixels);
        }
    }

    private static int Faces(in DrawBatch batch) => batch.Mesh.Mesh.TriangleCount * batch.Count;

    /// <summary>A renderer's weights as shares of the full shapes, in the order of the mesh's shapes.</summary>
    private static Vector4 Weights(SkinnedMeshRenderer r, int count)
    {
        Vector4 w = default;
        for (int i = 0; i < count; i++)
        {
            w[i] = r.GetBlendShapeWeight(i) / 100f;
        }

        return w;
    }

    private void DrawBatches()
    {
        ReadOnlySpan<DrawBatch> batches = _batcher.Batches;
        if (batches.IsEmpty)
        {
            return;
        }

        // Whatever the library has queued goes first, then the frame's copies in one upload.
        Rlgl.DrawRenderBatchActive();
        _shader.Upload(_batcher.Instances);
        _shader.Begin(_viewProjection);
        bool depthWrites = true;
        int solidFaces = 0;
        foreach (ref readonly DrawBatch batch in batches)
        {
            if (!batch.Transparent)
            {
                solidFaces += Faces(batch);
            }
        }

        int flushAfter = FlushAfter(solidFaces);
        int unflushed = 0;
        foreach (ref readonly DrawBatch batch in batches)
        {
            // See-through surfaces test against the depth but leave it as the solid ones made it.
            if (batch.Transparent && depthWrites)
            {
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }

            if (batch.Mirrored)
            {
                Rlgl.SetCullFace(CullFaceFront);
            }

            _shader.Draw(batch);
            _counter.Add();

            if (!batch.Transparent)
            {
                unflushed += Faces(batch);
                if (unflushed >= flushAfter)
                {
                    GlCalls.Flush();
                    unflushed = 0;
                }
            }

            if (batch.Mirrored)
            {
                Rlgl.SetCullFace(CullFaceBack);
            }
        }

        _shader.End();
        if (!depthWrites)
        {
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawParticles(IReadOnlyList<ParticleEmitter> emitters, EngineCamera camera)
    {
        Vector3 right = camera.Transform.Right;
        Vector3 up = camera.Transform.Up;
        for (int e = 0; e < emitters.Count; e++)
        {
            ReadOnlySpan<Particle> particles = emitters[e].Particles;
            if (particles.IsEmpty)
            {
                continue;
            }

            _batch.Begin(DrawMode.Quads, _particleTexture.Id);
            foreach (ref readonly Particle p in particles)
            {
                float half = p.Size * 0.5f;
                Vector3 dx = right * half, dy = up * half;
                RlColor c = RaylibConvert.ToRaylib(p.Color);
                _batch.Reserve(4);
                _batch.Color(c.R, c.G, c.B, c.A);
                Vertex(p.Position - dx + dy, 0f, 0f);
                Vertex(p.Position - dx - dy, 0f, 1f);
                Vertex(p.Position + dx - dy, 1f, 1f);
                Vertex(p.Position + dx + dy, 1f, 0f);
            }

            _batch.End();
            _counter.Add();
        }
    }

    private void DrawTexts(IReadOnlyList<TextMesh> texts, EngineCamera camera)
    {
        // Texts in the scene first, depth-tested; then the ones kept on top, newest last so it reads over the rest.
        bool anyOnTop = false;
        for (int i = 0; i < texts.Count; i++)
        {
            if (texts[i].OnTop)
            {
                anyOnTop = true;
            }
            else
            {
                DrawText(texts[i], camera);
            }
        }

        if (!anyOnTop)
        {
            return;
        }

        _batch.Flush();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < texts.Count; i++)
        {
            if (texts[i].OnTop)
            {
                DrawText(texts[i], camera);
            }
        }

        _batch.Flush();
        Rlgl.EnableDepthTest();
    }

    private void DrawText(TextMesh text, EngineCamera camera)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0f)
        {
            return;
        }

        Transform face = text.Billboard ? camera.Transform : text.Transform;
        float size = text.WorldFontSize;
        if (size <= 0f)
        {
            return;
        }

        Vector2 block = _font.Measure(text.Text, size);
        (float alignX, float alignY) = Align(text.Alignment);
        var sink = new Glyph3DSink
        {
            Origin = text.Transform.Position,
            Right = face.Right,
            Up = face.Up,
            Anchor = new Vector2(block.X * alignX, block.Y * alignY),
            Scale = 1f,
            TextureSize = new Vector2(_font.Texture.Width, _font.Texture.Height),
            Color = RaylibConvert.ToRaylib(text.Color),
            Batch = _batch,
        };
        _batch.Begin(DrawMode.Quads, _font.Texture.Id);
        if (text.Outline > 0f)
        {
            // The outline: the glyphs in the contrasting colour, pushed out in eight directions behind the face.
            EngineColor outline = text.OutlineColor ?? Contrast(text.Color);
            var ring = sink;
            ring.Color = RaylibConvert.ToRaylib(outline.WithAlpha(outline.A * text.Color.A));
            float reach = size * text.Outline;
            for (int k = 0; k < 8; k++)
            {
                (float dx, float dy) = OutlineDirections[k];
                ring.Origin = sink.Origin + (face.Right * dx + face.Up * dy) * reach;
                _font.Layout(text.Text, size, alignX, ref ring);
            }
        }

        _font.Layout(text.Text, size, alignX, ref sink);
        if (_font.IsBuiltIn && text.Outline > 0f)
        {
            // The built-in face is thin: a second pass a hair to the right makes it bold.
            sink.Origin += face.Right * (size * 0.04f);
            _font.Layout(text.Text, size, alignX, ref sink);
        }

        _batch.End();
        _counter.Add();
    }

    private static readonly (float X, float Y)[] OutlineDirections =
    [
        (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f),
        (0.7071f, 0.7071f), (-0.7071f, 0.7071f), (0.7071f, -0.7071f), (-0.7071f, -0.7071f),
    ];

    /// <summary>White round dark text, near-black round light text.</summary>
    public static EngineColor Contrast(EngineColor c)
    {
        float luminance = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        return luminance < 0.5f ? EngineColor.White : new EngineColor(0.05f, 0.12f, 0.05f);
    }

    /// <summary>Share of the block's width and height that sits left of and above the anchor.</summary>
    public static (float X, float Y) Align(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private void Vertex(Vector3 p, float u, float v)
    {
        _batch.TexCoord(u, v);
        _batch.Vertex(p.X, p.Y, p.Z);
    }
}
