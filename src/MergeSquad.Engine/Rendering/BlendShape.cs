using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>A named set of per-vertex offsets that a weight of 100 adds in full.</summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] deltas)
    {
        Name = name;
        Deltas = deltas;
    }

    public string Name { get; }

    internal Vector3[] Deltas { get; }

    public ReadOnlySpan<Vector3> DeltaVertices => Deltas;
}
