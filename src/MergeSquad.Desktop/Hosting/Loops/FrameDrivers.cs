using MergeSquad.Engine;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>Makes the frame driver the options ask for, or none for a person at the keyboard.</summary>
public static class FrameDrivers
{
    /// <param name="player">The built-in player's maker; null while the build has none.</param>
    public static IFrameDriver? Create(DriverRequest request, World world, TextWriter notices, Func<DriverRequest, World, IFrameDriver>? player)
    {
        if (!request.Autoplay)
        {
            return null;
        }

        if (player == null)
        {
            notices.WriteLine("merge-squad: --autoplay: this build has no built-in player yet; running without one");
            return null;
        }

        return player(request, world);
    }
}
