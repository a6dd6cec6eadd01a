/*
 * Fog of one level; LevelLoader requires EndDistance to be above StartDistance.
 */
namespace MergeSquad.Game.Content.Levels;

public sealed record LevelFogData(string ColorCode, int StartDistance, int EndDistance);
