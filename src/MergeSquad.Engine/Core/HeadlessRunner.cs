namespace MergeSquad.Engine;

/// <summary>Drives a world with a fixed step, like a play session without a window.</summary>
public sealed class HeadlessRunner
{
    public const float FixedDt = 1f / 60f;

    public HeadlessRunner(World world) => World = world;

    public World World { get; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(FixedDt);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = World.Time + seconds - 1e-9;
        while (World.Time < end)
        {
            World.Tick(FixedDt);
        }
    }

    /// <summary>Runs frames until the condition holds; fails with a message when the frames run out.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            World.Tick(FixedDt);
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"{what ?? "The condition"} did not hold within {maxFrames} frames ({maxFrames * FixedDt:0.##} s of game time).");
    }
}
