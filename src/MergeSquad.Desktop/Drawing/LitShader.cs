using MergeSquad.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;
using EngineMaterial = MergeSquad.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// The one shader of the 3D picture: flat faces lit by up to four directional lights and an
/// ambient term, plus the material's emission, under linear distance fog.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform vec3 viewPosition;
        uniform int fogEnabled;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * tint;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
                }
                rgb *= light;
            }
            rgb += emission;
            if (fogEnabled != 0)
            {
                float d = length(fragPosition - viewPosition);
                float f = fogEnd > fogStart ? clamp((d - fogStart) / (fogEnd - fogStart), 0.0, 1.0) : step(fogEnd, d);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly int _tint;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _ambient;
    private readonly int _lightCount;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _viewPosition;
    private readonly int _fogEnabled;
    private readonly int _fogColor;
    private readonly int _fogStart;
    private readonly int _fogEnd;
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];
    private readonly RlMaterial _material;
    private EngineColor _lastEmission = new(-1f, -1f, -1f);
    private int _lastUnlit = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The 3D shader did not compile; the graphics driver needs OpenGL 3.3.");
        }

        _tint = Raylib.GetShaderLocation(Shader, "tint");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogEnabled = Raylib.GetShaderLocation(Shader, "fogEnabled");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _fogEnd = Raylib.GetShaderLocation(Shader, "fogEnd");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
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

        Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightDirection, _directions, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, _lightColor, _colors, ShaderUniformDataType.Vec3, count);
        }

        Raylib.SetShaderValue(Shader, _ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogEnabled, settings.FogEnabled ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogStart, settings.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogEnd, settings.FogEnd, ShaderUniformDataType.Float);
    }

    /// <summary>Draws one uploaded mesh with a material; transform in the engine's convention.</summary>
    public void Draw(in RlMesh mesh, EngineMaterial? material, in Matrix4x4 transform)
    {
        EngineColor color = material?.Color ?? EngineColor.White;
        EngineColor emission = material?.Emission ?? EngineColor.Black;
        int unlit = material is { Unlit: true } ? 1 : 0;
        if (emission != _lastEmission)
        {
            Raylib.SetShaderValue(Shader, _emission, Rgb(emission), ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }

        if (unlit != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, unlit, ShaderUniformDataType.Int);
            _lastUnlit = unlit;
        }

        // As floats, so a flash past 1 still brightens the lit result.
        Raylib.SetShaderValue(Shader, _tint, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(mesh, _material, RaylibConvert.ToRaylib(transform));
    }

    /// <summary>Unloading the material unloads its shader with it.</summary>
    public void Dispose() => Raylib.UnloadMaterial(_material);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
