/*
 * Names the curves; Easing.Evaluate needs a formula for each value.
 */
namespace MergeSquad.Engine.Tweening;

public enum Ease
{
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
}
