namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>What the command line asks of a frame driver.</summary>
/// <param name="Details">With autoplay: each level line also tells the board the level was played with.</param>
public sealed record DriverRequest(bool Autoplay, int? Levels, int? Stress, int Seed, bool Details = false);
