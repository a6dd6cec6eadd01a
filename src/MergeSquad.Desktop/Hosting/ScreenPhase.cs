namespace MergeSquad.Desktop.Hosting;

/// <summary>What the player is looking at, for the first-use figures of --stats.</summary>
public enum ScreenPhase
{
    /// <summary>The loading overlay, or a frame that built a scene.</summary>
    Loading,

    /// <summary>The board, under the overlay while it fades out.</summary>
    Merge,

    /// <summary>The board with the overlay gone: the player can act.</summary>
    MergeReady,

    Fight,

    /// <summary>From the last kill (or the defeat) until the next scene is asked for.</summary>
    LevelEnd,
}
