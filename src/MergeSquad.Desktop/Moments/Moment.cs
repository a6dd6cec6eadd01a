namespace MergeSquad.Desktop.Moments;

/// <summary>The pictures a moments run takes, one file each.</summary>
public enum Moment
{
    Loading,
    Merge,
    Drag,
    MergePop,
    FightStart,
    Shooting,
    Hit,
    Boss,
    Pickup,
    AirStrike,
    LevelEnd,
    Defeat,
}
