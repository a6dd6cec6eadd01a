namespace MergeSquad.Game.Tutorial;

/// <summary>The hints' pulse: up to 1.5 in half a second, back to 1, then a fresh pulse; it ends only when its object hides.</summary>
internal static class Pulse
{
    public static IEnumerator<object?> Run(Behaviour owner, Func<IEnumerator<object?>> again)
    {
        owner.Transform.TweenScale(new Vector3(1.5f), 0.5f);
        yield return Wait.Seconds(0.5f);
        owner.Transform.TweenScale(Vector3.One, 0.5f);
        yield return Wait.Seconds(0.5f);
        owner.StartRoutine(again());
    }
}
