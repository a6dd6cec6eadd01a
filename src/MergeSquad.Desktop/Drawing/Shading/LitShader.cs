using MergeSquad.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;
using EngineMaterial = MergeSquad.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;
using MergeSquad.Desktop.Drawing.Batching;

namespace MergeSquad.Desktop.Drawing.Shading;

/// <summary>
/// The one shader of the 3D picture: flat faces (each lit once by its baked normal) lit by up to four directional lights and an
/// ambient term, plus the material's emission, under linear distance fog. Every mesh is drawn
/// instanced, with each copy's transform, tint and emission in a per-frame buffer. Meshes without
/// blend shapes go through a build of the program that reads no shape slots at all.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    /// <summary>Attribute slots of the per-copy data, clear of the library's own (0 to 7).</summary>
    public const int InstanceTransformLocation = 8;
    public const int InstanceTintLocation = 12;
    public const int InstanceEmissionLocation = 13;
    public const int InstanceShapeLocation = 14;

    /// <summary>Blend shapes the shader can add by itself; a mesh with more blends on the processor.</summary>
    public const int MaxShapes = 3;

    /// <summary>
    /// Where a mesh's shape offsets go: slots the library keeps for texture coordinates, normals
    /// and tangents, which this shader never reads.
    /// </summary>
    public static readonly int[] ShapeOffsetLocations = { 1, 2, 4 };

    public const int GlFloat = 0x1406;

    /// <summary>Where each corner's face normal goes, and how each blend shape turns it: slots the library leaves free.</summary>
    public const int NormalLocation = 5;

    public static readonly int[] ShapeNormalLocations = { 6, 7, 15 };

    // The model matrix, tint, emission and blend weights come per copy, so one call draws every
    // copy of a mesh, each in its own blend of the mesh's shapes. Each face is lit once, at the
    // corner that carries its baked normal, and that corner's lit colour is handed unchanged to
    // every pixel of the face (the game's faces are one colour each); only the fog, which grows
    // with each pixel's own distance, is worked out per pixel. The lights are summed in straight
    // code, as many as the scene has: the program is built for that count. A software renderer
    // fetches every input a program declares for every corner it draws, used or not, so the shape
    // slots are declared only in the build for meshes that have shapes.
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        layout(location = 5) in vec3 faceNormal;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceTint;
        layout(location = 13) in vec4 instanceEmission;
        SHAPE_INPUTS
        uniform mat4 viewProjection;
        uniform int unlit;
        uniform vec3 viewPosition;
        uniform vec3 ambient;
        uniform vec3 lightDirection[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        out vec3 fragView;
        flat out vec4 fragColor;
        void main()
        {
            vec3 local = vertexPosition;
            vec3 normal = faceNormal;
            SHAPE_BLEND
            vec4 world = instanceTransform * vec4(local, 1.0);
            fragView = world.xyz - viewPosition;
            vec3 light = vec3(1.0);
            if (unlit == 0)
            {
                // Normals go to the world by the cofactors of the copy's matrix (its inverse
                // transpose but for the scale), so squashed parts light right; a drawn face
                // looks at the eye, whichever way its copy is mirrored.
                mat3 m = mat3(instanceTransform);
                vec3 n = normal.x * cross(m[1], m[2]) + normal.y * cross(m[2], m[0]) + normal.z * cross(m[0], m[1]);
                n = normalize(n);
                if (dot(n, fragView) > 0.0)
                {
                    n = -n;
                }
                light = ambient LIGHTS;
            }
            vec4 color = vertexColor * instanceTint;
            fragColor = vec4(color.rgb * light + instanceEmission.rgb, color.a);
            gl_Position = viewProjection * world;
        }
        """;

    // The fog is always mixed (off is a share of nothing): straight-line code, which a software
    // renderer runs fastest.
    private const string FragmentSource =
        """
        #version 330
        in vec3 fragView;
        flat in vec4 fragColor;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogScale;
        out vec4 finalColor;
        void main()
        {
            float f = clamp((length(fragView) - fogStart) * fogScale, 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;

    /// <summary>
    /// The fog's start and growth per unit of distance as the shader takes them: a linear ramp
    /// from start to end, a wall at the end when they meet or cross, none when it is off.
    /// </summary>
    public static (float Start, float Scale) FogRamp(bool enabled, float start, float end)
    {
        if (!enabled)
        {
            return (float.MaxValue, 0f);
        }

        return end > start ? (start, 1f / (end - start)) : (end, 1e30f);
    }

    /// <summary>A build of the shader for one number of lights, with where its uniforms live.</summary>
    private sealed class Program
    {
        public unsafe Program(int lights, bool shapes)
        {
            Shader = Raylib.LoadShaderFromMemory(Source(lights, shapes), FragmentSource);
            if (!Raylib.IsShaderValid(Shader))
            {
                throw new InvalidOperationException("The 3D shader did not compile; the graphics driver needs OpenGL 3.3.");
            }

            ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            ShapeCount = Raylib.GetShaderLocation(Shader, "shapeCount");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogStart = Raylib.GetShaderLocation(Shader, "fogStart");
            FogScale = Raylib.GetShaderLocation(Shader, "fogScale");

            // Where the library looks for the per-copy transform, should its own instanced call ever draw with this shader.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceTransformLocation;
        }

        public Shader Shader { get; }

        public int ViewProjection { get; }

        public int Unlit { get; }

        public int ShapeCount { get; }

        public int Ambient { get; }

        public int LightDirection { get; }

        public int LightColor { get; }

        public int ViewPosition { get; }

        public int FogColor { get; }

        public int FogStart { get; }

        public int FogScale { get; }
    }

    private const string ShapeInputs =
        """
        layout(location = 1) in vec3 shapeOffset0;
        layout(location = 2) in vec3 shapeOffset1;
        layout(location = 4) in vec3 shapeOffset2;
        layout(location = 6) in vec3 shapeNormal0;
        layout(location = 7) in vec3 shapeNormal1;
        layout(location = 15) in vec3 shapeNormal2;
        layout(location = 14) in vec4 instanceShape;
        uniform int shapeCount;
        """;

    private const string ShapeBlend =
        """
            // This build draws only meshes with a shape; slots past their shapes may carry anything.
            local += shapeOffset0 * instanceShape.x;
            normal += shapeNormal0 * instanceShape.x;
            if (shapeCount > 1)
            {
                local += shapeOffset1 * instanceShape.y;
                normal += shapeNormal1 * instanceShape.y;
            }
            if (shapeCount > 2)
            {
                local += shapeOffset2 * instanceShape.z;
                normal += shapeNormal2 * instanceShape.z;
            }
        """;

    /// <summary>
    /// The vertex shader summing exactly <paramref name="lights"/> lights (an array of at least one,
    /// so it always compiles), with the blend shape inputs or without them.
    /// </summary>
    public static string Source(int lights, bool shapes)
    {
        var sum = new System.Text.StringBuilder();
        for (int i = 0; i < lights; i++)
        {
            sum.Append($"+ lightColor[{i}] * max(dot(n, -lightDirection[{i}]), 0.0) ");
        }

        return VertexSource
            .Replace("SHAPE_INPUTS", shapes ? ShapeInputs : "")
            .Replace("SHAPE_BLEND", shapes ? ShapeBlend : "")
            .Replace("MAX_LIGHTS", Math.Max(1, lights).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("LIGHTS", sum.ToString());
    }

    private readonly Program?[] _programs = new Program?[2 * (MaxLights + 1)];
    // The frame's two builds, for meshes without and with blend shapes, and the one bound now.
    private Program _program;
    private Program _shaped;
    private Program? _bound;
    private Matrix4x4 _viewProjection;
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];
    private uint _instanceBuffer;
    private int _instanceCapacity;

    // Where this frame's copies are read from: the stream's region, or the buffer of its own
    // (sent by a call) where the driver keeps no buffer mapped.
    private readonly StreamBuffer? _stream = StreamBuffer.TryCreate();
    private uint _drawBuffer;
    private long _drawBase;
    private int _lastUnlit = -1;
    private int _lastShapeCount = -1;

    public LitShader()
    {
        _program = ProgramFor(1, shapes: false);
        _shaped = ProgramFor(1, shapes: true);
    }

    /// <summary>Scene-wide values, once a frame.</summary>
    public void SetFrame(RenderSettings settings, IReadOnlyList<DirectionalLight> lights, Vector3 viewPosition)
    {
        int count = 0;
        for (int i = 0; i < lights.Count && count < MaxLights; i++)
        {
            DirectionalLight light = lights[i];
            _directions[count] = light.Direction;
            EngineColor c = light.Color * light.Intensity;
            _colors[count] = new Vector3(c.R, c.G, c.B);
            count++;
        }

        _program = ProgramFor(count, shapes: false);
        _shaped = ProgramFor(count, shapes: true);
        SetFrame(_program, settings, count, viewPosition);
        SetFrame(_shaped, settings, count, viewPosition);
    }

    private void SetFrame(Program p, RenderSettings settings, int count, Vector3 viewPosition)
    {
        if (count > 0)
        {
            Raylib.SetShaderValueV(p.Shader, p.LightDirection, _directions, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(p.Shader, p.LightColor, _colors, ShaderUniformDataType.Vec3, count);
        }

        Raylib.SetShaderValue(p.Shader, p.Ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.ViewPosition, viewPosition, ShaderUniformDataType.Vec3);
        (float fogStart, float fogScale) = FogRamp(settings.FogEnabled, settings.FogStart, settings.FogEnd);
        Raylib.SetShaderValue(p.Shader, p.FogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogStart, fogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.Shader, p.FogScale, fogScale, ShaderUniformDataType.Float);
    }

    private Program ProgramFor(int lights, bool shapes) => _programs[2 * lights + (shapes ? 1 : 0)] ??= new Program(lights, shapes);

    /// <summary>The per-copy data of the whole frame, handed over in one go; the buffers grow as needed.</summary>
    public unsafe void Upload(ReadOnlySpan<InstanceData> instances)
    {
        if (instances.IsEmpty)
        {
            return;
        }

        long at = _stream?.Take((long)instances.Length * InstanceData.SizeInBytes) ?? -1;
        if (at >= 0)
        {
            instances.CopyTo(_stream!.Items<InstanceData>(at, instances.Length));
            _drawBuffer = _stream.Id;
            _drawBase = at;
            return;
        }

        _drawBuffer = _instanceBuffer;
        _drawBase = 0;
        if (instances.Length > _instanceCapacity)
        {
            if (_instanceBuffer != 0)
            {
                Rlgl.UnloadVertexBuffer(_instanceBuffer);
            }

            _instanceCapacity = Math.Max(1024, instances.Length * 2);
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceData.SizeInBytes, true);
            _drawBuffer = _instanceBuffer;
        }

        fixed (InstanceData* data = instances)
        {
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, instances.Length * InstanceData.SizeInBytes, 0);
        }

        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Binds the shader for a run of instanced calls, with the camera's combined matrix (library layout).</summary>
    public void Begin(in Matrix4x4 viewProjection)
    {
        _viewProjection = viewProjection;
        Bind(_program);
    }

    private void Bind(Program p)
    {
        Rlgl.EnableShader(p.Shader.Id);
        Rlgl.SetUniformMatrix(p.ViewProjection, _viewProjection);
        _bound = p;
        _lastUnlit = -1;
        _lastShapeCount = -1;
    }

    /// <summary>One call for every copy in the run; the instance data must have been uploaded this frame.</summary>
    public unsafe void Draw(in DrawBatch batch)
    {
        int shapes = batch.Mesh.ShapeCount;
        Program p = shapes > 0 ? _shaped : _program;
        if (p != _bound)
        {
            Bind(p);
        }

        int unlit = batch.Unlit ? 1 : 0;
        if (unlit != _lastUnlit)
        {
            Rlgl.SetUniform(p.Unlit, &unlit, (int)ShaderUniformDataType.Int, 1);
            _lastUnlit = unlit;
        }

        if (p == _shaped && shapes != _lastShapeCount)
        {
            Rlgl.SetUniform(p.ShapeCount, &shapes, (int)ShaderUniformDataType.Int, 1);
            _lastShapeCount = shapes;
        }

        ref readonly RlMesh mesh = ref batch.Mesh.Mesh;
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            throw new InvalidOperationException("Instanced drawing needs vertex array objects (OpenGL 3.3).");
        }

        // The copy attributes point into the frame's buffer at this run's first instance.
        Rlgl.EnableVertexBuffer(_drawBuffer);
        int offset = checked((int)(_drawBase + (long)batch.Start * InstanceData.SizeInBytes));
        for (int column = 0; column < 4; column++)
        {
            Attribute(InstanceTransformLocation + column, offset + column * 16);
        }

        Attribute(InstanceTintLocation, offset + 64);
        Attribute(InstanceEmissionLocation, offset + 80);
        if (p == _shaped)
        {
            Attribute(InstanceShapeLocation, offset + 96);
        }
        else
        {
            Rlgl.DisableVertexAttribute(InstanceShapeLocation);
        }

        if (batch.Mesh.IndexCount > 0)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, batch.Mesh.IndexCount, null, batch.Count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        }
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    /// <summary>Just after the swap, before anything of the frame is drawn.</summary>
    public void BeginFrame() => _stream?.BeginFrame();

    public void Dispose()
    {
        _stream?.Dispose();
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceBuffer = 0;
        }

        foreach (Program? p in _programs)
        {
            if (p != null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
    }

    /// <summary>
    /// Packs a material (or its absence: plain white, lit) with a transform in the engine's
    /// convention, and the copy's blend weights as shares of the full shape (0 to 1).
    /// </summary>
    public static InstanceData Instance(EngineMaterial? material, in Matrix4x4 transform, Vector4 shape = default)
    {
        EngineColor color = material?.Color ?? EngineColor.White;
        EngineColor emission = material?.Emission ?? EngineColor.Black;
        return new InstanceData
        {
            Model = transform,
            Tint = new Vector4(color.R, color.G, color.B, color.A),
            Emission = new Vector4(emission.R, emission.G, emission.B, 0f),
            Shape = shape,
        };
    }

    private static void Attribute(int location, int offset)
    {
        uint index = (uint)location;
        Rlgl.SetVertexAttribute(index, 4, GlFloat, false, InstanceData.SizeInBytes, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
