/*
 * Holds a level's fog settings; the loader ensures EndDistance exceeds StartDistance.
 */
namespace MergeSquad.Game.Content;

public sealed record LevelFogData(string ColorCode, int StartDistance, int EndDistance);
