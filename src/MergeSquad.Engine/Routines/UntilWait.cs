namespace MergeSquad.Engine.Routines;

/// <summary>Resumes in the first routine pass in which the condition holds.</summary>
public sealed class UntilWait
{
    public UntilWait(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
