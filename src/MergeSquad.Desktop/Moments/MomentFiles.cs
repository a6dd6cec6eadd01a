/*
 * Maps moments to picture file names and back: MomentsDriver builds paths with FileName, then
 * finds a written path's moment by searching All for the same name, so two moments must not share
 * a name.
 */
namespace MergeSquad.Desktop.Moments;

/// <summary>The file name each moment is written under.</summary>
public static class MomentFiles
{
    public static readonly Moment[] All = Enum.GetValues<Moment>();

    /// <summary>
    /// A new Moment value needs its own arm here, or the lookup over All can throw when it reaches
    /// it.
    /// </summary>
    public static string FileName(this Moment moment) => moment switch
    {
        Moment.Loading => "loading.png",
        Moment.Merge => "merge.png",
        Moment.Drag => "drag.png",
        Moment.MergePop => "merge-pop.png",
        Moment.FightStart => "fight-start.png",
        Moment.Shooting => "shooting.png",
        Moment.Hit => "hit.png",
        Moment.Boss => "boss.png",
        Moment.Pickup => "pickup.png",
        Moment.AirStrike => "air-strike.png",
        Moment.LevelEnd => "level-end.png",
        Moment.Defeat => "defeat.png",
        _ => throw new ArgumentOutOfRangeException(nameof(moment), moment, "No file for this moment."),
    };
}
