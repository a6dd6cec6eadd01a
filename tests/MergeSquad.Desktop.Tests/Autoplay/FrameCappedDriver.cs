using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Tests.Autoplay;

/// <summary>A driver that may act for so many frames at the most: past them the run fails with a message, rather than hanging the test.</summary>
public sealed class FrameCappedDriver(IFrameDriver inner, int cap) : IFrameDriver
{
    private int _frames;

    public bool IsDone => inner.IsDone;

    public int ExitCode => inner.ExitCode;

    public void BeforeTick(World world)
    {
        if (++_frames > cap)
        {
            throw new Xunit.Sdk.XunitException($"the built-in player was not done after {cap} frames ({world.Time:0} s of play)");
        }

        inner.BeforeTick(world);
    }
}
