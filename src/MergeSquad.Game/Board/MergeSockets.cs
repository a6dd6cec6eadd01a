namespace MergeSquad.Game.Board;

/// <summary>The board root: the ten cells in board order (list index = sibling index).</summary>
public sealed class MergeSockets : Behaviour
{
    public List<SceneObject> socket = new();
}
