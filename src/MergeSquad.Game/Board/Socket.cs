using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Board;

/// <summary>One board cell: whether a soldier stands in it, and the mesh that shows its highlight.</summary>
public sealed class Socket : Behaviour
{
    public bool filled;
    public MeshRenderer meshRenderer = null!;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.GetComponent<Soldier>() != null)
        {
            filled = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponent<Soldier>() != null)
        {
            filled = false;
        }
    }
}
