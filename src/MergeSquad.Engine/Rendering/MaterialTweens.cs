using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Rendering;

public static class MaterialTweens
{
    /// <summary>Tweens the material's main colour; the tween dies with <paramref name="owner"/>.</summary>
    public static Tween TweenColor(this Material material, SceneObject owner, Color to, float duration) =>
        Tween.ToColor(owner, () => material.Color, c => material.Color = c, to, duration);
}
