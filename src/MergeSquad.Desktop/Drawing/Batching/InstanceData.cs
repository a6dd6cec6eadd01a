using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Drawing.Batching;

/// <summary>
/// One drawn copy of a mesh as the vertex shader reads it: the model matrix in the engine's
/// row-vector layout (which is the column layout the shader's mat4 attribute wants), the tint as
/// floats (a hit flash goes past 1), the emission and the weights of up to three blend shapes.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public const int SizeInBytes = 112;

    public Matrix4x4 Model;
    public Vector4 Tint;
    public Vector4 Emission;
    public Vector4 Shape;
}
