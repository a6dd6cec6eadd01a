using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content;

/// <summary>
/// Shows an enemy's limbs only while its body renderer is shown, so the whole enemy stays
/// hidden during the merge phase and appears at once at the fight.
/// </summary>
public sealed class LinkedVisibility : Behaviour
{
    public Renderer source = null!;
    public List<Renderer> followers = new();

    private bool _shown = true;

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
