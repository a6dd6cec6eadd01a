namespace MergeSquad.Game.Tutorial;

/// <summary>A finger pulsing on the Fight button once the merge hint has been followed.</summary>
public sealed class FightButtonTutorial : Behaviour
{
    public void FightTutorialStart() => StartRoutine(FightFingerScale());

    public IEnumerator<object?> FightFingerScale() => Pulse.Run(this, FightFingerScale);
}
