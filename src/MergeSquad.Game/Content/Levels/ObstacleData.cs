namespace MergeSquad.Game.Content.Levels;

/// <summary>A solid block the paths go around.</summary>
public sealed record ObstacleData(float X, float Z, float Width, float Depth, float Height, float RotationY, string Color);
