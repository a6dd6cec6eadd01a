namespace MergeSquad.Game.Flow;

/// <summary>The fog look by stored level: the farther the player has come, the other the light.</summary>
public readonly record struct FogPreset(string ColorCode, float Start, float End)
{
    /// <summary>The preset row for a stored "Level", or null where the table leaves the scene's fog alone.</summary>
    public static FogPreset? ForLevel(int level) => level switch
    {
        >= 0 and <= 2 => new FogPreset("#96DB93", 20f, 50f),
        >= 3 and <= 6 => new FogPreset("#FDAA78", 25f, 60f),
        >= 7 and <= 10 => new FogPreset("#592629", 35f, 80f),
        >= 11 and <= 14 => new FogPreset("#2A346C", 20f, 30f),
        15 => new FogPreset("#96DB93", 20f, 30f),
        _ => null,
    };
}
