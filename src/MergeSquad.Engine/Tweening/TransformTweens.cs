/*
 * Starts tweens that move, scale, turn or shake a transform, handing each to Tween.Register, which
 * adds it to the world's tweens and kills it at once if the object is already destroyed. Most pass
 * a getter and a setter over the transform; the getter supplies the start value at the first
 * update, not at the call. The look-at and shake tweens hold the transform itself and reuse a
 * spent tween when the pool has one.
 */
using System.Numerics;

namespace MergeSquad.Engine.Tweening;

/// <summary>Tweens of a transform; each is owned by the transform's object.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes the whole world position each update, so it overrides a single-axis move running on
    /// the same transform.
    /// </summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.ToVector3(t.SceneObject, () => t.Position, v => t.Position = v, to, duration);

    /// <summary>
    /// Rereads the position at each write and replaces only X, so tweens of the other axes, or code
    /// moving them, can run alongside.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.Position.X, v => t.Position = t.Position with { X = v }, to, duration);

    public static Tween TweenMoveY(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, to, duration);

    public static Tween TweenMoveZ(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.Position.Z, v => t.Position = t.Position with { Z = v }, to, duration);

    /// <summary>
    /// Works relative to the parent, so the object still follows a parent that moves meanwhile.
    /// </summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.ToVector3(t.SceneObject, () => t.LocalPosition, v => t.LocalPosition = v, to, duration);

    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, to, duration);

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, to, duration);

    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, to, duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.ToVector3(t.SceneObject, () => t.LocalScale, v => t.LocalScale = v, to, duration);

    /// <summary>
    /// Sets all three axes to one value: a scale of (1, 2, 1) tweened to 2 ends at (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static Tween TweenScaleX(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, to, duration);

    public static Tween TweenScaleY(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, to, duration);

    public static Tween TweenScaleZ(this Transform t, float to, float duration) =>
        Tween.ToFloat(t.SceneObject, () => t.LocalScale.Z, v => t.LocalScale = t.LocalScale with { Z = v }, to, duration);

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tween TweenRotate(this Transform t, Quaternion to, float duration) =>
        Tween.ToRotation(t.SceneObject, () => t.Rotation, q => t.Rotation = q, () => to, duration);

    /// <summary>
    /// The angles become a quaternion at the call, so full turns are lost: from no rotation, 270
    /// degrees about one axis turns 90 the other way, and 360 does not turn.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.TweenRotate(MathUtil.Euler(eulerDegrees), duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion to, float duration) =>
        Tween.ToRotation(t.SceneObject, () => t.LocalRotation, q => t.LocalRotation = q, () => to, duration);

    /// <summary>Turns +z toward a world point; the goal is fixed when the tween starts.</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration) =>
        Tween.Register(t.SceneObject, Tween.Pooled<LookAtTween>(t.SceneObject)?.Reuse(t, point, duration) ?? new LookAtTween(t, point, duration));

    /// <summary>
    /// Vibrato times duration gives the number of shakes, at least 2: 10 over 0.5 seconds makes 5,
    /// with sizes fading as 1, 0.8, 0.6, 0.4 and 0.2 of strength. The resting scale is read at the
    /// first update, so a shake started while another tween is scaling settles on that in-between
    /// scale.
    /// </summary>
    public static Tween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Register(t.SceneObject, Tween.Pooled<ShakeScaleTween>(t.SceneObject)?.Reuse(t, duration, strength, vibrato, randomness, fadeOut) ?? new ShakeScaleTween(t, duration, strength, vibrato, randomness, fadeOut));
}
