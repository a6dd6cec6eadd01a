/*
 * Recounts the living enemies every late update, but rewrites the label only when that count or
 * the fight's opening total has changed.
 */
using System.Globalization;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Presentation.Hud;

/// <summary>The enemy bar's words: enemies still standing out of those the fight began with, "7 / 12".</summary>
public sealed class EnemyCountLabel : Behaviour
{
    public GameManager gm = null!;
    public Label label = null!;

    /// <summary>
    /// No count of the living equals -1, so the first pass gets past the comparison and writes the
    /// label.
    /// </summary>
    private int _left = -1;
    private int _total = -1;

    protected override void LateUpdate()
    {
        int total = gm.firstEnemyCount;
        int left = GameManager.CountLiving(gm.enemies);
        if (left == _left && total == _total)
        {
            return;
        }

        _left = left;
        _total = total;
        label.Text = total > 0 ? string.Format(CultureInfo.CurrentCulture, "{0} / {1}", left, total) : "";
    }
}
