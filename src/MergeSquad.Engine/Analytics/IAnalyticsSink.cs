namespace MergeSquad.Engine.Analytics;

/// <summary>Where progression events and SDK start-ups are recorded.</summary>
public interface IAnalyticsSink
{
    void Progression(ProgressionStatus status, string name);

    /// <summary>A line saying an outside SDK was initialised (name, application id, locale).</summary>
    void SdkInitialised(string sdk, string? applicationId, string? locale);
}
