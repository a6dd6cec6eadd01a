using MergeSquad.Engine.Physics;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Board;

/// <summary>
/// Sits on the board: while it shows, a press into the scene picks the soldier drawn under the
/// pointer or standing on the cell there, before the physics ray tries the colliders.
/// </summary>
public sealed class BoardPress : Behaviour, IPressPicker
{
    /// <summary>The board's manager, set by the scene.</summary>
    public GameManager? gm;

    protected override void OnEnable() => World.Ui.AddPicker(this);

    protected override void OnDisable() => World.Ui.RemovePicker(this);

    public SceneObject? Pick(Ray ray)
    {
        return gm != null ? BoardPicking.PressTarget(gm, ray)?.SceneObject : null;
    }
}
