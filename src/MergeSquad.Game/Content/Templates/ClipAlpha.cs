using MergeSquad.Engine.Animation;
using MergeSquad.Engine.UI;
using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Game.Content.Templates;

/// <summary>Fades a UI group by its clip player's alpha curve.</summary>
public sealed class ClipAlpha : Behaviour
{
    public ClipPlayer player = null!;
    public CanvasGroup group = null!;

    protected override void LateUpdate() => group.Alpha = player.Alpha;

    // A group hidden at the end of a fade-out would come back see-through until its next late
    // update: it comes back opaque, and the clip it plays then takes over.
    protected override void OnDisable() => group.Alpha = 1f;
}
