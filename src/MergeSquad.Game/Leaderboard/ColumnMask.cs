using MergeSquad.Engine.UI;

namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// Shows only the eight slots of the column: a card fades out over one slot step beyond the
/// bottom or top slot, so cards waiting above the column and cards scrolled away below it stay
/// out of sight while the column moves.
/// </summary>
public sealed class ColumnMask : Behaviour
{
    public Leaderboard leaderboard = null!;

    protected override void LateUpdate()
    {
        RectTransform holder = leaderboard.cardHolder;
        float bottom = CanvasSpace.GetPosition(holder).Y - 0.5f * holder.Size.Y;
        float lowest = bottom + Leaderboard.SlotStep;
        float highest = bottom + Leaderboard.SlotStep * (Leaderboard.RestCount + 1);
        List<Card> cards = leaderboard.cards;
        for (int i = 0; i < cards.Count; i++)
        {
            SceneObject? obj = cards[i].cardObject;
            if (!obj.IsAlive() || obj!.GetComponent<CanvasGroup>() is not { } group || obj.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            float y = CanvasSpace.GetPosition(rect).Y;
            float outside = MathF.Max(0f, MathF.Max(lowest - y, y - highest));
            group.Alpha = 1f - outside / Leaderboard.SlotStep;
        }
    }
}
