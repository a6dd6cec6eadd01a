/*
 * Names the progression stages, which JsonlAnalyticsSink logs in lower case, so renames change its
 * output.
 */
namespace MergeSquad.Engine.Analytics;

public enum ProgressionStatus
{
    Start,
    Fail,
    Complete,
}
