namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>What the command line asks of a frame driver.</summary>
public sealed record DriverRequest(bool Autoplay, int? Levels, int? Stress, int Seed);
