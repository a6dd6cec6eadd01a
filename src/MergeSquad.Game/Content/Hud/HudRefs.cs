/*
 * Gathers references to the built level screen's labels, buttons, panels and tutorial hints in one
 * object, so code that drives the screen need not search the scene for them. Each property is
 * required and init-only: the compiler rejects an object initializer that leaves one out, and no
 * reference can be swapped afterwards.
 */
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Tutorial;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Content.Hud;

/// <summary>The pieces of the level screen that the manager and the mover hold.</summary>
public sealed class HudRefs
{
    public required Label Level { get; init; }

    public required Label Money { get; init; }

    public required Label RecruitPrice { get; init; }

    public required Label IncomePrice { get; init; }

    /// <summary>
    /// Held as a whole scene object, unlike the labels, so a caller that needs one of its
    /// components must ask the object for it.
    /// </summary>
    public required SceneObject RecruitButton { get; init; }

    public required SceneObject IncomeButton { get; init; }

    public required SceneObject FightButton { get; init; }

    public required SceneObject FailButton { get; init; }

    public required SceneObject NextButton { get; init; }

    public required SceneObject LevelEndPanel { get; init; }

    public required BarView EnemyBar { get; init; }

    public required Joystick Joystick { get; init; }

    public required SceneObject Finger { get; init; }

    public required RecruitTutorial RecruitHint { get; init; }

    public required FightButtonTutorial FightHint { get; init; }

    public required SceneObject InfinityHand { get; init; }

    public required Leaderboard.Leaderboard Leaderboard { get; init; }

    public required HudLayout Layout { get; init; }
}
