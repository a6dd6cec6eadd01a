using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.UI;

/// <summary>
/// Decides what a press into the scene reaches before the physics ray does: a game whose drawn
/// figures are larger than their colliders picks by what is drawn.
/// </summary>
public interface IPressPicker
{
    /// <summary>The object a press along this ray reaches, or null to leave it to the physics ray.</summary>
    SceneObject? Pick(Ray ray);
}
