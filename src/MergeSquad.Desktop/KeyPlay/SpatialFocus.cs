using MergeSquad.Engine.UI;

namespace MergeSquad.Desktop.KeyPlay;

/// <summary>
/// Where an arrow moves the focus: to the nearest place lying that way. Places in line with the
/// current one (overlapping it across the move) come before places off to the side; among equals
/// the nearer edge wins, then the smaller sideways offset, then the earlier place. Tab walks the
/// places in reading order, top row first, wrapping round.
/// </summary>
public static class SpatialFocus
{
    /// <summary>Weight of the distance along the move against the offset across it.</summary>
    public const float AlongWeight = 13f;

    /// <summary>
    /// The place an arrow reaches from <paramref name="from"/>: <paramref name="dx"/>,
    /// <paramref name="dy"/> one of the four directions, y up. -1 when nothing lies that way.
    /// </summary>
    public static int Step(IReadOnlyList<FocusTarget> places, int from, int dx, int dy, bool cellsOnly)
    {
        ScreenRect cur = places[from].Rect;
        int best = -1;
        bool bestInLine = false;
        float bestScore = float.PositiveInfinity;
        for (int j = 0; j < places.Count; j++)
        {
            if (j == from || (cellsOnly && !places[j].IsCell))
            {
                continue;
            }

            ScreenRect r = places[j].Rect;
            float along = (r.Center.X - cur.Center.X) * dx + (r.Center.Y - cur.Center.Y) * dy;
            if (along <= 1f)
            {
                continue;
            }

            // The gap between the facing edges along the move, and the offset of the centres across it.
            float gap = dx > 0 ? r.X - cur.Max.X : dx < 0 ? cur.X - r.Max.X : dy > 0 ? r.Y - cur.Max.Y : cur.Y - r.Max.Y;
            float across = dx != 0 ? MathF.Abs(r.Center.Y - cur.Center.Y) : MathF.Abs(r.Center.X - cur.Center.X);
            bool inLine = dx != 0
                ? r.Y < cur.Max.Y && r.Max.Y > cur.Y
                : r.X < cur.Max.X && r.Max.X > cur.X;
            float g = MathF.Max(gap, 0f);
            float score = AlongWeight * g * g + across * across;
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                best = j;
                bestInLine = inLine;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>Reading order: by the top edge, highest first (within half a row's height), then from the left.</summary>
    public static int ReadingOrder(ScreenRect a, ScreenRect b)
    {
        float rowTolerance = MathF.Min(a.Height, b.Height) * 0.5f;
        if (MathF.Abs(a.Max.Y - b.Max.Y) > rowTolerance)
        {
            return b.Max.Y.CompareTo(a.Max.Y);
        }

        return a.X.CompareTo(b.X);
    }
}
