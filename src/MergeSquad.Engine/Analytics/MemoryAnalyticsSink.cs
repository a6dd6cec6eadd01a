/*
 * Appends each call's data to public lists in call order, keeping only the name of an SDK and
 * dropping its application id and locale.
 */
namespace MergeSquad.Engine.Analytics;

/// <summary>Keeps events in memory, for tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<(ProgressionStatus Status, string Name)> Events { get; } = new();

    public List<string> Sdks { get; } = new();

    public void Progression(ProgressionStatus status, string name) => Events.Add((status, name));

    public void SdkInitialised(string sdk, string? applicationId, string? locale) => Sdks.Add(sdk);
}
