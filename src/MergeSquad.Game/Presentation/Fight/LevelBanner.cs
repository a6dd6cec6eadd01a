using System.Globalization;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// "Level 7 · The Big One" on the fight's banner as the Fight press sends the squad out; it is
/// gone before the camera settles, when a boss's entrance may take the banner. It takes no press
/// and waits for nothing the game does; the horde has no such name.
/// </summary>
public sealed class LevelBanner : Behaviour
{
    public const float Hold = 1f;

    public static readonly Color Ribbon = Color.FromHex("#1E3A8A");
    public static readonly Color Rim = Color.FromHex("#0B1640");

    public GameManager gm = null!;
    public BannerPop banner = null!;

    private bool _shown;

    /// <summary>The words for a level number and name.</summary>
    public static string Text(int number, string name) =>
        string.IsNullOrWhiteSpace(name)
            ? string.Format(CultureInfo.CurrentCulture, "Level {0}", number)
            : string.Format(CultureInfo.CurrentCulture, "Level {0} \u00B7 {1}", number, name);

    protected override void LateUpdate()
    {
        // The enemy bar's panel comes up with the Fight press.
        if (_shown || gm.endless || !gm.enemyCountBar.Transform.Parent!.SceneObject.ActiveInHierarchy || gm.levelEnd)
        {
            return;
        }

        _shown = true;
        string name = gm.currentLevel?.GetComponent<LevelTitle>()?.Name ?? "";
        banner.Show(Text(gm.LevelNumber, name), Ribbon, Rim, Hold);
    }
}
