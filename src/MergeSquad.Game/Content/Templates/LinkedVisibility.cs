using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Templates;

/// <summary>
/// Shows an enemy's limbs only while its body renderer is shown, so the whole enemy stays
/// hidden during the merge phase and appears at once at the fight.
/// </summary>
public sealed class LinkedVisibility : Behaviour
{
    public Renderer source = null!;
    public List<Renderer> followers = new();

    // Unknown until the first look: the body may be shown before it (the stress fight reveals its
    // crowd at once), and the parts must follow whichever way it went.
    private bool? _shown;

    protected override void LateUpdate()
    {
        bool shown = source.Enabled;
        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        foreach (Renderer r in followers)
        {
            r.Enabled = shown;
        }
    }
}
