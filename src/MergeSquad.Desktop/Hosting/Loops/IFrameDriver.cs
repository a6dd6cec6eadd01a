using MergeSquad.Engine;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>
/// Something that plays instead of a person (the built-in player, a stress run). It acts only
/// through <see cref="World.Input"/>, as a person could, before each frame.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Sets this frame's input; the world latches it in the tick that follows.</summary>
    void BeforeTick(World world);

    /// <summary>True once the driver reached its goal (say, N levels won); the program then quits.</summary>
    bool IsDone { get; }

    /// <summary>The program's exit code once the driver is done: 0, or why the run could not be played.</summary>
    int ExitCode => ExitCodes.Ok;
}
