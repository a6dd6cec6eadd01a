using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// One drawn copy of a mesh as the vertex shader reads it: the model matrix in the engine's
/// row-vector layout (which is the column layout the shader's mat4 attribute wants), the tint as
/// floats (a hit flash goes past 1), and the columns of the normal matrix with the emission in
/// their fourth components. The normal matrix is worked out here once per copy rather than once
/// per vertex, which the software renderer would pay for.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public const int SizeInBytes = 128;

    public Matrix4x4 Model;
    public Vector4 Tint;
    public Vector4 Normal0;
    public Vector4 Normal1;
    public Vector4 Normal2;

    public readonly Vector3 Emission => new(Normal0.W, Normal1.W, Normal2.W);

    /// <summary>
    /// Normals turn by the inverse transpose of the model's linear part; in the shader's column
    /// layout that is the engine-layout inverse itself, read by columns.
    /// </summary>
    public static InstanceData Create(in Matrix4x4 model, Vector4 tint, Vector3 emission)
    {
        Matrix4x4.Invert(model, out Matrix4x4 inv);
        return new InstanceData
        {
            Model = model,
            Tint = tint,
            Normal0 = new Vector4(inv.M11, inv.M21, inv.M31, emission.X),
            Normal1 = new Vector4(inv.M12, inv.M22, inv.M32, emission.Y),
            Normal2 = new Vector4(inv.M13, inv.M23, inv.M33, emission.Z),
        };
    }
}
