using MergeSquad.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;
using EngineMaterial = MergeSquad.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// The one shader of the 3D picture: flat faces (whatever the vertices share) lit by up to four directional lights and an
/// ambient term, plus the material's emission, under linear distance fog. Every mesh is drawn
/// instanced, with each copy's transform, tint and emission in a per-frame buffer.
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

    // The model matrix, tint, emission and blend weights come per copy, so one call draws every
    // copy of a mesh, each in its own blend of the mesh's shapes. The copy's tint is folded into
    // the vertex colour here (it is the same across a face), and positions go on relative to the
    // eye: less for the software renderer to carry to every pixel.
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        layout(location = 1) in vec3 shapeOffset0;
        layout(location = 2) in vec3 shapeOffset1;
        layout(location = 4) in vec3 shapeOffset2;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceTint;
        layout(location = 13) in vec4 instanceEmission;
        layout(location = 14) in vec4 instanceShape;
        uniform mat4 viewProjection;
        uniform int shapeCount;
        uniform vec3 viewPosition;
        out vec3 fragView;
        out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            vec3 local = vertexPosition;
            // Only slots that hold a shape are read: the others may carry anything.
            if (shapeCount > 0)
            {
                local += shapeOffset0 * instanceShape.x;
                if (shapeCount > 1)
                {
                    local += shapeOffset1 * instanceShape.y;
                }
                if (shapeCount > 2)
                {
                    local += shapeOffset2 * instanceShape.z;
                }
            }
            vec4 world = instanceTransform * vec4(local, 1.0);
            fragView = world.xyz - viewPosition;
            fragColor = vertexColor * instanceTint;
            fragEmission = instanceEmission.rgb;
            gl_Position = viewProjection * world;
        }
        """;

    // Every light slot is always summed (an unused one is black) and the fog always mixed (off
    // is a share of nothing): straight-line code, which a software renderer runs fastest.
    private const string FragmentSource =
        """
        #version 330
        in vec3 fragView;
        in vec4 fragColor;
        flat in vec3 fragEmission;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogScale;
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = fragColor.rgb;
            if (unlit == 0)
            {
                // The face's own normal from how the position changes across the screen: flat
                // shading without a copy of each vertex per face. A drawn face looks at the eye.
                vec3 n = normalize(cross(dFdx(fragView), dFdy(fragView)));
                if (dot(n, fragView) > 0.0)
                {
                    n = -n;
                }
                vec3 light = ambient
                    + lightColor[0] * max(dot(n, -lightDirection[0]), 0.0)
                    + lightColor[1] * max(dot(n, -lightDirection[1]), 0.0)
                    + lightColor[2] * max(dot(n, -lightDirection[2]), 0.0)
                    + lightColor[3] * max(dot(n, -lightDirection[3]), 0.0);
                rgb *= light;
            }
            rgb += fragEmission;
            float f = clamp((length(fragView) - fogStart) * fogScale, 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, f), fragColor.a);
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

    private readonly int _viewProjection;
    private readonly int _unlit;
    private readonly int _shapeCount;
    private readonly int _ambient;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogStart;
    private readonly int _fogScale;
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];
    private uint _instanceBuffer;
    private int _instanceCapacity;
    private int _lastUnlit = -1;
    private int _lastShapeCount = -1;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The 3D shader did not compile; the graphics driver needs OpenGL 3.3.");
        }

        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _shapeCount = Raylib.GetShaderLocation(Shader, "shapeCount");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _fogScale = Raylib.GetShaderLocation(Shader, "fogScale");

        // Where the library looks for the per-copy transform, should its own instanced call ever draw with this shader.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceTransformLocation;
    }

    public Shader Shader { get; }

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

        for (int i = count; i < MaxLights; i++)
        {
            _directions[i] = Vector3.UnitY;
            _colors[i] = Vector3.Zero;
        }

        Raylib.SetShaderValueV(Shader, _lightDirection, _directions, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightColor, _colors, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        (float fogStart, float fogScale) = FogRamp(settings.FogEnabled, settings.FogStart, settings.FogEnd);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogStart, fogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogScale, fogScale, ShaderUniformDataType.Float);
    }

    /// <summary>The per-copy data of the whole frame, sent in one go; the buffer grows as needed.</summary>
    public unsafe void Upload(ReadOnlySpan<InstanceData> instances)
    {
        if (instances.IsEmpty)
        {
            return;
        }

        if (instances.Length > _instanceCapacity)
        {
            if (_instanceBuffer != 0)
            {
                Rlgl.UnloadVertexBuffer(_instanceBuffer);
            }

            _instanceCapacity = Math.Max(1024, instances.Length * 2);
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceData.SizeInBytes, true);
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
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, viewProjection);
        _lastUnlit = -1;
        _lastShapeCount = -1;
    }

    /// <summary>One call for every copy in the run; the instance data must have been uploaded this frame.</summary>
    public unsafe void Draw(in DrawBatch batch)
    {
        int unlit = batch.Unlit ? 1 : 0;
        if (unlit != _lastUnlit)
        {
            Rlgl.SetUniform(_unlit, &unlit, (int)ShaderUniformDataType.Int, 1);
            _lastUnlit = unlit;
        }

        int shapes = batch.Mesh.ShapeCount;
        if (shapes != _lastShapeCount)
        {
            Rlgl.SetUniform(_shapeCount, &shapes, (int)ShaderUniformDataType.Int, 1);
            _lastShapeCount = shapes;
        }

        ref readonly RlMesh mesh = ref batch.Mesh.Mesh;
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            throw new InvalidOperationException("Instanced drawing needs vertex array objects (OpenGL 3.3).");
        }

        // The copy attributes point into the frame's buffer at this run's first instance.
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        int offset = batch.Start * InstanceData.SizeInBytes;
        for (int column = 0; column < 4; column++)
        {
            Attribute(InstanceTransformLocation + column, offset + column * 16);
        }

        Attribute(InstanceTintLocation, offset + 64);
        Attribute(InstanceEmissionLocation, offset + 80);
        Attribute(InstanceShapeLocation, offset + 96);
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

    public void Dispose()
    {
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceBuffer = 0;
        }

        Raylib.UnloadShader(Shader);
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
