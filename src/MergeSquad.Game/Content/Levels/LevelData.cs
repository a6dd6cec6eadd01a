using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Content.Levels;

/// <summary>One level as its data file describes it.</summary>
public sealed record LevelData(
    string FileName,
    string Name,
    float Length,
    float Width,
    IReadOnlyList<EnemyData> Enemies,
    IReadOnlyList<ObstacleData> Obstacles,
    IReadOnlyList<DecorationData> Decoration,
    LevelFogData? Fog,
    SceneryKind Scenery = SceneryKind.Forest);
