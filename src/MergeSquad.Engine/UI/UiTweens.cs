using MergeSquad.Engine.Tweening;
using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>Tweens of UI values; each is owned by the element's object and dies with it.</summary>
public static class UiTweens
{
    public static Tween TweenFill(this Image image, float to, float duration) =>
        Tween.ToFloat(image.SceneObject, () => image.FillAmount, v => image.FillAmount = v, to, duration);

    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Tween.ToColor(graphic.SceneObject, () => graphic.Color, c => graphic.Color = c, to, duration);

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tween.ToFloat(group.SceneObject, () => group.Alpha, v => group.Alpha = v, to, duration);

    /// <summary>Moves the pivot to a screen point in pixels.</summary>
    public static Tween TweenPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tween.ToVector3(
            rect.SceneObject,
            () => new Vector3(rect.Position, 0f),
            v => rect.Position = new Vector2(v.X, v.Y),
            new Vector3(to, 0f),
            duration);

    /// <summary>Moves the pivot's screen height (pixels), keeping its x.</summary>
    public static Tween TweenPositionY(this RectTransform rect, float to, float duration) =>
        Tween.ToFloat(rect.SceneObject, () => rect.Position.Y, v => rect.Position = rect.Position with { Y = v }, to, duration);

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tween.ToVector3(
            rect.SceneObject,
            () => new Vector3(rect.AnchoredPosition, 0f),
            v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(to, 0f),
            duration);
}
