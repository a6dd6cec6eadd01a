namespace MergeSquad.Game.Content.Levels;

/// <summary>Scenery with no effect on play.</summary>
public sealed record DecorationData(string Kind, float X, float Z, float Scale);
