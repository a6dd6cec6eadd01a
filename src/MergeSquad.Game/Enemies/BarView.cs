using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Enemies;

/// <summary>A fill bar whose fill tweens to each new value in 0.2 s.</summary>
public sealed class BarView : Behaviour
{
    public Image fillImage = null!;

    public float SetBar
    {
        set => fillImage.TweenFill(value, 0.2f);
    }
}
