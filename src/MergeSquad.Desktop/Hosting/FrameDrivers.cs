using MergeSquad.Engine;

namespace MergeSquad.Desktop.Hosting;

/// <summary>Makes the frame driver the options ask for, or none for a person at the keyboard.</summary>
public static class FrameDrivers
{
    /// <summary>
    /// The built-in player's maker; null while this build has none. Set once at start-up by the
    /// file that provides the player.
    /// </summary>
    public static Func<DriverRequest, World, IFrameDriver>? Autoplay { get; set; }

    public static IFrameDriver? Create(DriverRequest request, World world, TextWriter notices)
    {
        if (!request.Autoplay)
        {
            return null;
        }

        if (Autoplay == null)
        {
            notices.WriteLine("merge-squad: --autoplay: this build has no built-in player yet; running without one");
            return null;
        }

        return Autoplay(request, world);
    }
}
