/*
 * Supplies the assigned mesh, possibly null, through the base renderer's DrawnMesh.
 */
namespace MergeSquad.Engine.Rendering;

public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Mesh? DrawnMesh => Mesh;
}
