using MergeSquad.Engine.Tweening;
using System.Numerics;
using MergeSquad.Engine.UI.Widgets;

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
        ToVector2(rect.SceneObject, () => rect.Position, v => rect.Position = v, to, duration);

    /// <summary>Moves the pivot's screen height (pixels), keeping its x.</summary>
    public static Tween TweenPositionY(this RectTransform rect, float to, float duration) =>
        Tween.ToFloat(rect.SceneObject, () => rect.Position.Y, v => rect.Position = rect.Position with { Y = v }, to, duration);

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        ToVector2(rect.SceneObject, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration);

    /// <summary>A point on the screen plane, eased as a vector with a zero depth.</summary>
    private static Tween ToVector2(SceneObject owner, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Tween.ToVector3(owner, () => new Vector3(get(), 0f), v => set(new Vector2(v.X, v.Y)), new Vector3(to, 0f), duration);
}
