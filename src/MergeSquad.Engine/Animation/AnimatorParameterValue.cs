namespace MergeSquad.Engine.Animation;

/// <summary>A parameter's current value on one animator; bools and triggers are 0 or 1, whole numbers kept exactly.</summary>
internal readonly record struct AnimatorParameterValue(string Name, AnimatorParameterType Type, double Value);
