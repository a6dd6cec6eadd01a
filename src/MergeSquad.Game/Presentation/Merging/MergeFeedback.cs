using MergeSquad.Game.Board;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Presentation.Merging;

/// <summary>Answers every merge on the board with a <see cref="MergePop"/> at the merged cell, in the frame the merge sound starts.</summary>
public sealed class MergeFeedback : Behaviour
{
    private GameFeedback? _feedback;
    private Palette? _palette;

    public void Init(Palette palette) => _palette = palette;

    protected override void Start()
    {
        _feedback = GameManager.Of(World)?.Feedback;
        if (_feedback != null)
        {
            _feedback.Merged += OnMerged;
        }
    }

    protected override void OnDestroy()
    {
        if (_feedback != null)
        {
            _feedback.Merged -= OnMerged;
        }
    }

    private void OnMerged(SceneObject soldier, Vector3 cell, SoldierType tier)
    {
        Color colour = _palette != null ? _palette.Tier[(int)tier].Color : Color.White;
        MergePop.Spawn(World, soldier, cell, colour);
    }
}
