namespace MergeSquad.Engine.Animation.Clips;

/// <summary>A named moment of a clip, at a fraction of its length (0 = start, 1 = end).</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Name);
