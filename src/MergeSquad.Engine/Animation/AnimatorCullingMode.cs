namespace MergeSquad.Engine.Animation;

/// <summary>What an animator does while its model is out of the main camera's view.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses its parts every frame, seen or not.</summary>
    AlwaysAnimate,

    /// <summary>
    /// Keeps time, takes transitions and fires events as always, but writes no pose while the
    /// model is out of view; the pose of the moment is written as soon as it comes into view.
    /// </summary>
    CullUpdateTransforms,
}
