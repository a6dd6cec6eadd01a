using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Tutorial;

/// <summary>A finger pulsing on the recruit button until the first soldier is bought.</summary>
public sealed class RecruitTutorial : Behaviour
{
    public void RecruitTutorialStart()
    {
        GameManager gm = GameManager.Of(World)!;
        gm.fightButton.SetActive(false);
        gm.fightButtonTutorial.SceneObject.SetActive(false);
        StartRoutine(RecruitFingerScale());
    }

    public IEnumerator<object?> RecruitFingerScale() => Pulse.Run(this, RecruitFingerScale);
}
