using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Autoplay;

/// <summary>
/// What --autoplay makes of a stress fight: the built-in player plays the game's levels, and a
/// stress fight has no board, no Fight button and no Next, so it ends the run at once instead
/// of waiting for a level end that never comes.
/// </summary>
public sealed class StressRefusal : IFrameDriver
{
    public const string Message = "merge-squad: --autoplay: the built-in player plays levels, not a --stress fight (which plays itself; use --stress N --frames N)";

    public StressRefusal(TextWriter errors) => errors.WriteLine(Message);

    public bool IsDone => true;

    public int ExitCode => ExitCodes.Usage;

    public void BeforeTick(World world)
    {
    }
}
