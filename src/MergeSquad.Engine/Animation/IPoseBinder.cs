namespace MergeSquad.Engine.Animation;

/// <summary>Maps part names to the slots of a model's bound parts.</summary>
internal interface IPoseBinder
{
    /// <summary>The slot of the named part, binding it on first use; -1 when the model has no such part.</summary>
    int ResolvePart(string name);
}
